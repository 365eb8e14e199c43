/*
 * Compares projections of one engine camera: its own WorldToScreenPoint or ScreenPointToRay, and
 * raylib's functions fed with the camera SceneRenderer.ToRaylib makes from it. Each test builds a
 * scene, places the camera, turns it with LookAt, then converts it, so the conversion sees the
 * final pose. Scenes register in static state, which is emptied around every test case. The raylib
 * calls used here take the screen size as arguments.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine.Core;
using Raylib_cs;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The camera the window draws through must see the world the way the engine's rays do: a point the
/// engine puts at a screen position must be drawn at that position.
/// </summary>
public sealed class CameraProjectionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so this and Dispose clear the scenes before and
    /// after every one.
    /// </summary>
    public CameraProjectionTests() => SceneManager.UnloadAll();

    public void Dispose() => SceneManager.UnloadAll();

    /// <summary>
    /// One row is the eye's position, the point looked at and the vertical field of view in
    /// degrees.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Cameras => new()
    {
        { new Vector3(0, 7.2f, -8.2f), new Vector3(0, 0.4f, 0.9f), 42f },
        { new Vector3(3, 2, 5), new Vector3(-1, 0.5f, -2), 60f },
        { new Vector3(-4, 10, 1), new Vector3(0, 0, 1.5f), 35f },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void RaylibsProjectionPutsWorldPointsWhereTheEngineDoes(Vector3 position, Vector3 lookAt, float fieldOfView)
    {
        var scene = new Scene("camera");
        var camera = scene.CreateObject("camera").AddComponent<Engine.Rendering.Camera>();
        camera.fieldOfView = fieldOfView;
        camera.Transform.Position = position;
        camera.Transform.LookAt(lookAt);
        var screen = new Vector2(1280, 800);
        var drawn = SceneRenderer.ToRaylib(camera);

        // The looked-at point lands mid-screen whatever the field of view, so it alone would prove
        // little. The points beside, above and behind or before it also test scale, the up
        // direction and depth.
        Vector3[] points = [lookAt, lookAt + new Vector3(1, 0, 0), lookAt + new Vector3(0, 1, 0), lookAt + new Vector3(-0.5f, 0.2f, 1)];
        foreach (var point in points)
        {
            Assert.True(camera.WorldToScreenPoint(point, screen, out var expected));
            var actual = Raylib.GetWorldToScreenEx(point, drawn, (int)screen.X, (int)screen.Y);

            Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"{point}: engine {expected}, drawn {actual}");
        }
    }

    [Fact]
    public void AClickRayFromTheEngineRunsAlongTheDrawnCamerasRay()
    {
        var scene = new Scene("camera");
        var camera = scene.CreateObject("camera").AddComponent<Engine.Rendering.Camera>();
        camera.Transform.Position = new Vector3(1, 6, -7);
        camera.Transform.LookAt(Vector3.Zero);
        var screen = new Vector2(1280, 800);
        // Off centre on purpose, 340 pixels left of and 220 below the middle (640, 400): a ray
        // through the middle would match even with a wrong field of view.
        var click = new Vector2(300, 620);

        var engineRay = camera.ScreenPointToRay(click, screen);
        var drawnRay = Raylib.GetScreenToWorldRayEx(click, SceneRenderer.ToRaylib(camera), (int)screen.X, (int)screen.Y);

        // Only raylib's direction is normalised here, so the engine's must already have unit
        // length. A dot product above 0.99999 allows about a quarter of a degree between them.
        Assert.True(Vector3.Dot(engineRay.Direction, Vector3.Normalize(drawnRay.Direction)) > 0.99999f, $"engine {engineRay.Direction}, drawn {drawnRay.Direction}");
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(1920, 800)]
    [InlineData(3000, 800)]
    public void AFramedCameraKeepsTheWidthItShowsOutsideItsAspectsAndRaylibDrawsItSo(int width, int height)
    {
        var scene = new Scene("camera");
        var camera = scene.CreateObject("camera").AddComponent<Engine.Rendering.Camera>();
        camera.fieldOfView = 56;
        camera.narrowestAspect = 1.6f;
        camera.widestAspect = 2.4f;
        camera.Transform.Position = new Vector3(0, 6, 6);
        camera.Transform.LookAt(Vector3.Zero);
        var screen = new Vector2(width, height);
        var aspect = (float)width / height;

        // The half-width seen one unit ahead: held at the narrowest and widest aspects, free in between.
        var halfWidth = MathF.Tan(camera.VerticalFieldOfView(screen) * MathF.PI / 360f) * aspect;
        // For 800x600 the aspect 1.33 is held at 1.6, so the vertical angle must widen from 56 to
        // about 65 degrees; for 3000x800 the aspect 3.75 is held at 2.4 and it narrows to about
        // 38.
        var held = Math.Clamp(aspect, 1.6f, 2.4f);
        Assert.Equal(MathF.Tan(56 * MathF.PI / 360f) * held, halfWidth, 4);

        var drawn = SceneRenderer.ToRaylib(camera, screen);
        var point = new Vector3(1.5f, 0.3f, -0.5f);
        Assert.True(camera.WorldToScreenPoint(point, screen, out var expected));
        var actual = Raylib.GetWorldToScreenEx(point, drawn, width, height);
        Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"engine {expected}, drawn {actual}");
    }
}
