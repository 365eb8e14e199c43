/*
 * Checks the conversion between screen points and world rays, alone and together with physics and
 * finger input. The constructor puts a camera at (0, 10, -10) facing the origin, above a floor
 * whose top is at y = 0. The middle of the 800 by 600 screen therefore looks along (0, -1, 1) and
 * meets the floor at the origin, which two of the tests rely on.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

public sealed class CameraRayTests : SceneTest
{
    private readonly Camera _camera;

    public CameraRayTests()
    {
        Scene.ScreenSize = new Vector2(800, 600);
        var obj = Scene.CreateObject("camera");
        obj.Transform.Position = new Vector3(0, 10, -10);
        obj.Transform.LookAt(Vector3.Zero);
        _camera = obj.AddComponent<Camera>();
        var floor = Scene.CreateObject("floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        // The box is 1 thick, so a centre at -0.5 puts its top at y = 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        Scene.Begin();
    }

    [Theory]
    [InlineData(400, 300)]
    [InlineData(0, 0)]
    [InlineData(800, 600)]
    [InlineData(123, 456)]
    [InlineData(700, 20)]
    public void AScreenPointGoesOutAlongItsRayAndProjectsBackToItself(float x, float y)
    {
        var screen = new Vector2(x, y);

        var ray = _camera.ScreenPointToRay(screen);
        // Points ahead along one ray share a screen position, so the distance of 7 does not affect
        // the result.
        Assert.True(_camera.WorldToScreenPoint(ray.GetPoint(7f), Scene.ScreenSize, out var back));

        Assert.Equal(_camera.Transform.Position, ray.Origin);
        Assert.Equal(1f, ray.Direction.Length(), 1e-4f);
        Assert.True(Vector2.Distance(screen, back) < 0.01f, $"{screen} came back as {back}");
    }

    [Fact]
    public void TheMiddleOfTheScreenLooksAtWhatTheCameraFaces()
    {
        var ray = Scene.MainCamera!.ScreenPointToRay(Scene.ScreenSize / 2);

        Assert.True(Scene.Physics.Raycast(ray, 100f, Layers.AllLayers, out var hit));
        Assert.True(Vector3.Distance(Vector3.Zero, hit.Point) < 1e-3f, $"hit at {hit.Point}");
    }

    [Fact]
    public void ScreenRightAndUpAreTheViewersRightAndUp()
    {
        // The camera looks along +z with +y up, so in this right-handed world its right is -x.
        _camera.Transform.Position = Vector3.Zero;
        _camera.Transform.Rotation = Quaternion.Identity;

        var right = _camera.ScreenPointToRay(new Vector2(800, 300));
        // Screen y counts downwards from the top edge, so y = 0 must give a ray that points up.
        var top = _camera.ScreenPointToRay(new Vector2(400, 0));

        Assert.True(right.Direction.X < -0.1f, $"{right.Direction}");
        Assert.True(top.Direction.Y > 0.1f, $"{top.Direction}");
        // A point behind the camera has no place on the screen, which is reported as false.
        Assert.False(_camera.WorldToScreenPoint(new Vector3(0, 0, -5), Scene.ScreenSize, out _));
    }

    [Fact]
    public void AFingerRayGoesThroughTheMainCamera()
    {
        Scene.Input.Press(0, new Vector2(400, 300));
        // The press has to be taken in by a frame before GetFinger can supply its position.
        Run(1);

        var ray = Scene.Input.GetRay(Scene.Input.GetFinger(0));

        Assert.NotNull(ray);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -1, 1)), ray.Value.Direction) < 1e-4f);
    }
}
