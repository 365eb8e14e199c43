using System.Numerics;
using Raylib_cs;

namespace Desktop.Hosting.Platform;

/// <summary>
/// A small window that says one thing and closes on a click, a key, its close button or after a few
/// seconds: how a player who started the game from a desktop (no console) learns why it will not run.
/// </summary>
internal static class MessageWindow
{
    private static readonly TimeSpan ShownFor = TimeSpan.FromSeconds(8);

    public static void Show(string title, string message, long? frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(720, 160, title);
        Raylib.SetTargetFPS(30);
        Raylib.SetExitKey(KeyboardKey.Null);
        var shown = 0;
        var limit = frames ?? (long)(ShownFor.TotalSeconds * 30);
        while (!Raylib.WindowShouldClose() && shown++ < limit)
        {
            if (shown > 10 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)))
            {
                break;
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(43, 47, 56, 255));
            Raylib.DrawText(title, 24, 28, 28, new Color(255, 214, 102, 255));
            DrawWrapped(message, new Vector2(24, 72), 18, 672);
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
    }

    private static void DrawWrapped(string text, Vector2 at, int size, int width)
    {
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureText(candidate, size) > width && line.Length > 0)
            {
                Raylib.DrawText(line, (int)at.X, (int)at.Y, size, Color.RayWhite);
                at.Y += size + 6;
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        Raylib.DrawText(line, (int)at.X, (int)at.Y, size, Color.RayWhite);
    }
}
