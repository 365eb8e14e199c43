using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Desktop.Feedback;
using Desktop.Hosting.Platform;
using Desktop.Rendering;
using Raylib_cs;

namespace Brindlecove.Benchmarks;

/// <summary>
/// The host's drawing of the restaurant against a bare Raylib-cs loop that draws the very same primitives,
/// in one window and one run: blocks of frames alternate between the two so that both see the same load
/// on the machine. A host frame is what the game does to draw: the presentation's look at the scene, the
/// renderers recording the frame, the painter issuing it with the game's materials. A bare frame replays
/// the list the host recorded for that same frame (recorded outside the timed part) with plain calls and
/// raylib's default material: the floor. Both run uncapped (no vsync, no frame limit); the scene steps the
/// same way in both (autoplayer, 1/60 s), outside the timed part.
/// </summary>
public static class DrawComparison
{
    private const int Blocks = 20;
    private const int FramesPerBlock = 60;

    /// <summary><paramref name="pictures"/>: a folder for a PNG of the last host and bare frames, or null.</summary>
    public static int Run(string? pictures)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("--draw needs a display (run it under xvfb-run)");
            return 1;
        }

        using var fixture = RestaurantFixture.Create();
        var scene = fixture.Scene;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // MSAA as the host asks for it: only where a GPU draws the window.
        var msaa = Multisampling.IsCheapHere(out var asking);
        Raylib.SetConfigFlags((msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(1280, 800, "draw comparison");
        Multisampling.Release(asking);
        Raylib.SetTargetFPS(0);
        scene.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        var shapes = new ShapeLibrary();
        var fonts = new FontSet(scene.Log);
        var painter = new SpritePainter(fonts, scene.Log, RestaurantFixture.ContentFolder);
        var presentation = new Presentation();
        presentation.UseFonts(fonts);
        var host = new HostFrame(presentation, new SceneRenderer(shapes, presentation), new CanvasRenderer(painter, fonts, presentation), new FramePainter(shapes));
        host.Prime(fonts.Regular);
        var bare = new BareLoop(shapes);
        var hostTimes = new Timings();
        var bareTimes = new Timings();
        var hostCounts = new DrawCounts();
        var recorded = new DrawCounts();
        var replayed = new DrawCounts();
        var recordTimes = new List<double>(Blocks * FramesPerBlock);
        long hostBytes = 0;
        long hostFrames = 0;
        try
        {
            for (var block = -1; block < Blocks; block++)
            {
                // Block −1 warms both up (fonts, label texts, shader, capsule meshes) and is not counted.
                for (var round = 0; round < 2; round++)
                {
                    var useHost = (block + round) % 2 == 0;
                    for (var f = 0; f < FramesPerBlock; f++)
                    {
                        fixture.Frame();
                        var lastOfRun = block == Blocks - 1 && f == FramesPerBlock - 1;
                        if (useHost)
                        {
                            var start = Stopwatch.GetTimestamp();
                            Raylib.BeginDrawing();
                            Raylib.ClearBackground(Colors.ToRaylib(scene.MainCamera!.background with { A = 1 }));
                            var before = GC.GetAllocatedBytesForCurrentThread();
                            host.Draw(scene);
                            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                            var issued = Stopwatch.GetTimestamp();
                            Picture(pictures, lastOfRun, "host.png");
                            Raylib.EndDrawing();
                            if (block >= 0)
                            {
                                hostBytes += bytes;
                                hostFrames++;
                                hostTimes.Add(start, issued, Stopwatch.GetTimestamp());
                                hostCounts.Add(host.List);
                            }
                        }
                        else
                        {
                            var recordStart = Stopwatch.GetTimestamp();
                            host.Record(scene);
                            var start = Stopwatch.GetTimestamp();
                            if (block >= 0)
                            {
                                recordTimes.Add(Stopwatch.GetElapsedTime(recordStart, start).TotalMilliseconds);
                            }

                            Raylib.BeginDrawing();
                            Raylib.ClearBackground(Colors.ToRaylib(scene.MainCamera!.background with { A = 1 }));
                            bare.Play(host.List, block >= 0 ? replayed : null);
                            var issued = Stopwatch.GetTimestamp();
                            Picture(pictures, lastOfRun, "bare.png");
                            Raylib.EndDrawing();
                            if (block >= 0)
                            {
                                bareTimes.Add(start, issued, Stopwatch.GetTimestamp());
                                recorded.Add(host.List);
                            }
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

        Console.WriteLine(fixture.Describe());
        Console.WriteLine("host drew per frame: " + hostCounts.Describe());
        Console.WriteLine("bare frames, recorded per frame: " + recorded.Describe());
        Console.WriteLine("bare frames, drawn per frame:    " + replayed.Describe());
        if (recorded.Describe() != replayed.Describe())
        {
            Console.Error.WriteLine("the bare loop did not draw what was recorded");
            return 1;
        }

        recordTimes.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"host watching and recording a frame (timed in the bare frames, outside their timing): median {recordTimes[recordTimes.Count / 2]:0.000} ms, p90 {recordTimes[recordTimes.Count * 9 / 10]:0.000} ms"));
        Console.WriteLine(hostTimes.Describe("host"));
        Console.WriteLine(bareTimes.Describe("bare"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio of medians host/bare: {hostTimes.Median / bareTimes.Median:0.00}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"host drawing allocated {hostBytes} bytes in {hostFrames} frames"));
        return 0;
    }

    private static void Picture(string? folder, bool lastOfRun, string name)
    {
        if (folder is null || !lastOfRun)
        {
            return;
        }

        Directory.CreateDirectory(folder);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.Combine(folder, name));
        Raylib.UnloadImage(image);
    }
}
