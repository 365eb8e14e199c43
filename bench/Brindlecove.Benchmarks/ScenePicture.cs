using System.Numerics;
using Desktop.Feedback;
using Desktop.Rendering;
using Raylib_cs;

namespace Brindlecove.Benchmarks;

/// <summary>
/// One picture of the restaurant fixture as the host draws it, the same frame every run (the fixture steps
/// a fixed 1/60 s from a seed), for comparing the drawing before and after a change: `--picture FILE`
/// (1280×800, 4× MSAA as the window asks for it) or `--picture FILE --no-msaa`.
/// </summary>
public static class ScenePicture
{
    public static int Run(string file, bool msaa)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("--picture needs a display (run it under xvfb-run)");
            return 1;
        }

        using var fixture = RestaurantFixture.Create();
        var scene = fixture.Scene;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags((msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(1280, 800, "picture");
        scene.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var shapes = new ShapeLibrary();
        var fonts = new FontSet(scene.Log);
        var painter = new SpritePainter(fonts, scene.Log, RestaurantFixture.ContentFolder);
        try
        {
            var presentation = new Presentation();
            presentation.UseFonts(fonts);
            var host = new HostFrame(presentation, new SceneRenderer(shapes, presentation), new CanvasRenderer(painter, fonts, presentation), new FramePainter(shapes));
            host.Prime(fonts.Regular);
            // A few frames drawn before the picture: the presentation's motion settles from the first look.
            for (var frame = 0; frame < 30; frame++)
            {
                fixture.Frame();
                Raylib.BeginDrawing();
                FrameClear.Clear(Colors.ToRaylib(scene.MainCamera!.background with { A = 1 }));
                host.Draw(scene);
                if (frame == 29)
                {
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, file);
                    Raylib.UnloadImage(image);
                }

                Raylib.EndDrawing();
            }
        }
        finally
        {
            painter.Dispose();
            fonts.Dispose();
            shapes.Dispose();
            Raylib.CloseWindow();
        }

        Console.WriteLine($"wrote {file}");
        return 0;
    }
}
