using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Desktop;
using Engine;
using Raylib_cs;

namespace Brindlecove.Benchmarks;

/// <summary>
/// The host's drawing of the restaurant against a bare Raylib-cs loop over the same scene, in one window and
/// one run: blocks of frames alternate between the two so that both see the same load on the machine. The
/// bare loop draws one mesh per visible renderer (the host's meshes, raylib's default material), one
/// rectangle per image and one text per label with raylib's default font; the host adds its lighting
/// shader, outlines, face dots, blob shadows, sprites and its own fonts. Both run uncapped (no vsync, no
/// frame limit); the scene steps the same way in both (autoplayer, 1/60 s), outside the timed part.
/// </summary>
public static unsafe class DrawComparison
{
    private const int Blocks = 20;
    private const int FramesPerBlock = 60;

    public static int Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("--draw needs a display (run it under xvfb-run)");
            return 1;
        }

        using var fixture = RestaurantFixture.Create();
        var scene = fixture.Scene;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(1280, 800, "draw comparison");
        Raylib.SetTargetFPS(0);
        scene.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        var shapes = new ShapeLibrary();
        var fonts = new FontSet(scene.Log);
        var painter = new SpritePainter(fonts, scene.Log, RestaurantFixture.ContentFolder);
        var host = (Scene: new SceneRenderer(shapes), Canvas: new CanvasRenderer(painter, fonts));
        var bare = new BareLoop();
        var hostTimes = new List<double>();
        var bareTimes = new List<double>();
        long hostBytes = 0;
        long hostFrames = 0;
        try
        {
            for (var block = -1; block < Blocks; block++)
            {
                // Block −1 warms both up (fonts, label texts, shader) and is not counted.
                for (var round = 0; round < 2; round++)
                {
                    var useHost = (block + round) % 2 == 0;
                    for (var f = 0; f < FramesPerBlock; f++)
                    {
                        fixture.Frame();
                        var start = Stopwatch.GetTimestamp();
                        Raylib.BeginDrawing();
                        Raylib.ClearBackground(Colors.ToRaylib(scene.MainCamera!.background with { A = 1 }));
                        if (useHost)
                        {
                            var before = GC.GetAllocatedBytesForCurrentThread();
                            host.Scene.Draw(scene);
                            host.Canvas.Draw(scene);
                            if (block >= 0)
                            {
                                hostBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                                hostFrames++;
                            }
                        }
                        else
                        {
                            bare.Draw(scene);
                        }

                        Raylib.EndDrawing();
                        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                        if (block >= 0)
                        {
                            (useHost ? hostTimes : bareTimes).Add(ms);
                        }
                    }
                }
            }
        }
        finally
        {
            bare.Dispose();
            painter.Dispose();
            fonts.Dispose();
            shapes.Dispose();
            Raylib.CloseWindow();
        }

        var hostMedian = Median(hostTimes);
        var bareMedian = Median(bareTimes);
        Console.WriteLine(fixture.Describe());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drawn per frame: {bare.Meshes} meshes, {bare.Rects} rectangles, {bare.Texts} texts"));
        Console.WriteLine(Line("host", hostTimes));
        Console.WriteLine(Line("bare", bareTimes));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio of medians host/bare: {hostMedian / bareMedian:0.00}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"host drawing allocated {hostBytes} bytes in {hostFrames} frames"));
        return 0;
    }

    private static string Line(string name, List<double> times)
    {
        var sorted = times.Order().ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"{name}: {times.Count} frames, median {Median(times):0.000} ms (p10 {sorted[sorted.Count / 10]:0.000}, p90 {sorted[sorted.Count * 9 / 10]:0.000}, min {sorted[0]:0.000}, max {sorted[^1]:0.000})");
    }

    private static double Median(List<double> times)
    {
        var sorted = times.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>The floor: the same meshes and texts with nothing of the host's own around them.</summary>
    private sealed class BareLoop : IDisposable
    {
        private static readonly Matrix4x4 CentreUpright = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        private static readonly Matrix4x4 LayFlat = Matrix4x4.CreateRotationX(MathF.PI / 2);

        private readonly Mesh _cube = Raylib.GenMeshCube(1, 1, 1);
        private readonly Mesh _sphere = Raylib.GenMeshSphere(0.5f, 12, 20);
        private readonly Mesh _cylinder = Raylib.GenMeshCylinder(0.5f, 1, 20);
        private readonly Mesh _cone = Raylib.GenMeshCone(0.5f, 1, 20);
        private readonly Mesh _torus = Raylib.GenMeshTorus(0.45f, 1f / 1.45f, 24, 12);
        private readonly Mesh _plane = Raylib.GenMeshPlane(1, 1, 1, 1);
        private Raylib_cs.Material _material = Raylib.LoadMaterialDefault();

        public int Meshes { get; private set; }

        public int Rects { get; private set; }

        public int Texts { get; private set; }

        public void Draw(Scene scene)
        {
            Meshes = Rects = Texts = 0;
            var camera = scene.MainCamera!;
            Rlgl.SetClipPlanes(Math.Max(0.01f, camera.nearClip), Math.Max(camera.nearClip + 1, camera.farClip));
            Raylib.BeginMode3D(SceneRenderer.ToRaylib(camera));
            var objects = scene.Objects;
            var now = scene.Time.TimeSinceStart;
            for (var i = 0; i < objects.Count; i++)
            {
                var obj = objects[i];
                if (!obj.ActiveInHierarchy || obj.IsDestroyed || obj.GetComponent<MeshRenderer>() is not { Enabled: true } renderer
                    || renderer.shape == PrimitiveShape.None)
                {
                    continue;
                }

                var m = SceneRenderer.ShapeToWorld(renderer, now);
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(renderer.MainMaterial?.color ?? Engine.Color.White);
                var (mesh, local) = renderer.shape switch
                {
                    PrimitiveShape.Cube => (_cube, Matrix4x4.Identity),
                    PrimitiveShape.Cylinder => (_cylinder, CentreUpright),
                    PrimitiveShape.Cone => (_cone, CentreUpright),
                    PrimitiveShape.Torus => (_torus, LayFlat),
                    PrimitiveShape.Plane => (_plane, Matrix4x4.Identity),
                    _ => (_sphere, Matrix4x4.Identity),
                };
                Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(local * m));
                Meshes++;
            }

            Raylib.EndMode3D();
            var font = Raylib.GetFontDefault();
            for (var i = 0; i < objects.Count; i++)
            {
                var obj = objects[i];
                if (!obj.ActiveInHierarchy || obj.IsDestroyed || obj.GetComponent<RectTransform>() is not { } rect)
                {
                    continue;
                }

                var r = rect.GetScreenRect(scene.ScreenSize);
                if (obj.GetComponent<Engine.Image>() is { Enabled: true } image)
                {
                    Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), Colors.ToRaylib(image.color));
                    Rects++;
                }

                if (obj.GetComponent<TextLabel>() is { Enabled: true } label && label.text.Length > 0)
                {
                    Raylib.DrawTextEx(font, label.text, new Vector2(r.X, r.Y), label.fontSize, 1, Colors.ToRaylib(label.color));
                    Texts++;
                }
            }
        }

        public void Dispose()
        {
            Raylib.UnloadMesh(_cube);
            Raylib.UnloadMesh(_sphere);
            Raylib.UnloadMesh(_cylinder);
            Raylib.UnloadMesh(_cone);
            Raylib.UnloadMesh(_torus);
            Raylib.UnloadMesh(_plane);
            Raylib.UnloadMaterial(_material);
        }
    }
}
