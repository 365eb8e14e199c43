using System.Numerics;
using Desktop.Rendering;
using Game;
using Raylib_cs;

namespace Desktop.Feedback;

/// <summary>
/// A short message at the bottom of the window saying what a key did: "Saved" for S, "Screenshot saved:
/// name" for F12, "Save failed" when the save could not be written. One at a time; a new one replaces
/// the old. Timed on the window's clock, so it also runs out while the scene is paused.
/// </summary>
internal sealed class Toasts
{
    public const double Seconds = 2.2;

    private static readonly byte[] SavedText = ScreenText.Bytes("Saved");
    private static readonly byte[] SaveFailedText = ScreenText.Bytes("Save failed: see the log");
    private static readonly byte[] MutedText = ScreenText.Bytes("Muted");
    private static readonly byte[] SoundOnText = ScreenText.Bytes("Sound on");

    private readonly FontSet _fonts;
    private readonly Func<double> _clock;
    private readonly Action _onAsked;
    private readonly Action _onFailed;
    private readonly Action _onSaved;
    private byte[]? _text;
    private double _start;
    private bool _failure;
    private bool _asked;

    public Toasts(FontSet fonts, Func<double> clock)
    {
        _fonts = fonts;
        _clock = clock;
        _onAsked = () => _asked = true;
        _onFailed = () =>
        {
            _asked = false;
            Show(SaveFailedText, failure: true);
        };
        _onSaved = () =>
        {
            if (_asked)
            {
                _asked = false;
                Show(SavedText, failure: false);
            }
        };
    }

    /// <summary>The message shown now, for the log and tests; null when none.</summary>
    public byte[]? Current => _text is not null && _clock() - _start < Seconds ? _text : null;

    /// <summary>Failed saves are shown whenever they happen; written ones only when the player asked (the save right after S).</summary>
    public void Listen(GameEvents events)
    {
        events.SaveAsked += _onAsked;
        events.SaveFailed += _onFailed;
        events.GameSaved += _onSaved;
    }

    /// <summary>What M just did, on the screen.</summary>
    public void Muted(bool muted) => Show(muted ? MutedText : SoundOnText, failure: false);

    public void Screenshot(string fileName) => Show(ScreenText.Bytes($"Screenshot saved: {fileName}"), failure: false);

    public void Show(byte[] text, bool failure)
    {
        _text = text;
        _start = _clock();
        _failure = failure;
    }

    /// <summary>Draws a message once, as a frame would, and leaves none shown.</summary>
    public void Prime(DrawList scratch, Vector2 screen)
    {
        Show(SavedText, failure: true);
        Record(scratch, screen, 1, screen.Y);
        _text = null;
    }

    /// <summary>
    /// Where a message of <paramref name="measured"/> text lies: centred near the bottom, sliding up from
    /// <paramref name="slide"/> 0 to 1, its lower edge above <paramref name="floor"/> (the top of the widgets
    /// along the bottom of the window) so that it never covers the buttons there.
    /// </summary>
    public static Rectangle Place(Vector2 screen, Vector2 measured, float scale, float floor, float slide)
    {
        var width = measured.X + (44 * scale);
        var height = measured.Y + (22 * scale);
        var centre = new Vector2(screen.X / 2, screen.Y - ((1.6f + (0.4f * (1 - slide))) * height) - (40 * scale));
        centre.Y = Math.Min(centre.Y, floor - (10 * scale) - (height / 2) - (0.4f * (1 - slide) * height));
        return new Rectangle(centre.X - (width / 2), centre.Y - (height / 2), width, height);
    }

    public void Record(DrawList list, Vector2 screen, float scale, float floor)
    {
        if (_text is null)
        {
            return;
        }

        var age = _clock() - _start;
        if (age >= Seconds)
        {
            _text = null;
            return;
        }

        // In quickly from below, out with a fade.
        var slide = (float)Math.Clamp(age / 0.15, 0, 1);
        var alpha = (float)Math.Clamp((Seconds - age) / 0.4, 0, 1);
        var size = 26f * scale;
        var measured = ScreenText.Measure(_fonts.Bold, _text, size);
        var box = Place(screen, measured, scale, floor, slide);
        var back = _failure ? new Engine.Rendering.Color(0.55f, 0.12f, 0.1f, 0.9f) : new Engine.Rendering.Color(0.12f, 0.1f, 0.14f, 0.82f);
        list.RoundedRectangle(box, 0.6f, 10, Colors.ToRaylib(Colors.WithAlpha(back, back.A * alpha)));
        var centre = new Vector2(box.X + (box.Width / 2), box.Y + (box.Height / 2));
        ScreenText.Centred(list, _fonts.Bold, _text, centre, size, Colors.ToRaylib(Colors.WithAlpha(Engine.Rendering.Color.White, alpha)), default);
    }
}
