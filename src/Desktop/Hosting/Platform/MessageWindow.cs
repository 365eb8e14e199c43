using System.Numerics;
using Desktop.Rendering;
using Raylib_cs;

namespace Desktop.Hosting.Platform;

/// <summary>
/// A small window in the game's own font that says one thing and closes on a click, a key, its close
/// button or after four seconds of the clock (however slowly it draws): how a player who started the game
/// from a desktop (no console) learns why it will not run.
/// </summary>
internal static class MessageWindow
{
    public const double ShownSeconds = 4;

    public static void Show(string title, string message, long? frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(720, 160, title);
        Raylib.SetTargetFPS(30);
        Raylib.SetExitKey(KeyboardKey.Null);
        var fonts = new FontSet(new Engine.Core.Log());
        try
        {
            var opened = Raylib.GetTime();
            var shown = 0L;
            while (!Raylib.WindowShouldClose() && Raylib.GetTime() - opened < ShownSeconds && (frames is not { } limit || shown++ < limit))
            {
                if (Raylib.GetTime() - opened > 0.3 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)))
                {
                    break;
                }

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(43, 47, 56, 255));
                Raylib.DrawTextEx(fonts.Bold, title, new Vector2(24, 24), 28, 0, new Color(255, 214, 102, 255));
                DrawWrapped(fonts.Regular, message, new Vector2(24, 72), 18, 672);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void DrawWrapped(Font font, string text, Vector2 at, int size, int width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureTextEx(font, candidate, size, 0).X > width && line.Length > 0)
            {
                Raylib.DrawTextEx(font, line, at, size, 0, Color.RayWhite);
                at.Y += size + 6;
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        Raylib.DrawTextEx(font, line, at, size, 0, Color.RayWhite);
    }
}
