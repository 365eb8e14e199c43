using System.Numerics;
using Desktop.Audio;
using Engine.UI;

namespace Desktop.Menu;

/// <summary>
/// The settings page of the pause menu: two volume sliders, fullscreen, the window's size, quality, vsync
/// and Back. With keys alone: up and down choose, left and right change (a slider by a twentieth, a choice
/// to its neighbour, a switch flips), Enter or Space flips a switch, steps a choice on and takes Back.
/// With the mouse: pointing chooses, a press on a slider sets it there and dragging moves it, a press on a
/// switch flips it, on a choice's left half steps back and its right half steps on. What a change does is
/// the window's business; this holds the state and the layout.
/// </summary>
internal sealed class SettingsPage
{
    public const int Count = 7;

    public const float VolumeStep = 0.05f;

    /// <summary>A row's size in the reference pixels of a 1280×800 window.</summary>
    public static readonly Vector2 RowSize = new(560, 52);

    public const float Gap = 10;

    private Vector2? _lastPointer;

    public bool IsOpen { get; private set; }

    public SettingsEntry Selected { get; private set; }

    /// <summary>The slider the mouse holds, while its button is down.</summary>
    public SettingsEntry? Dragging { get; private set; }

    public void Open(Vector2? pointer = null)
    {
        IsOpen = true;
        Selected = SettingsEntry.EffectsVolume;
        Dragging = null;
        _lastPointer = pointer;
    }

    public void Close()
    {
        IsOpen = false;
        Dragging = null;
    }

    /// <summary>
    /// One frame: changes <paramref name="audio"/> and <paramref name="display"/> as the hands ask; true when
    /// Back was taken. <paramref name="window"/> is the window's size now (shown when no size was chosen) and
    /// <paramref name="sizes"/> the sizes to step through, smallest first.
    /// </summary>
    public bool Handle(in MenuHands hands, ref AudioSettings audio, ref DisplaySettings display, (int Width, int Height) window, IReadOnlyList<(int Width, int Height)> sizes, Vector2 screen)
    {
        if (hands.Up)
        {
            Selected = (SettingsEntry)(((int)Selected + Count - 1) % Count);
        }

        if (hands.Down)
        {
            Selected = (SettingsEntry)(((int)Selected + 1) % Count);
        }

        var step = (hands.Right ? 1 : 0) - (hands.Left ? 1 : 0);
        if (step != 0 && Selected != SettingsEntry.Back)
        {
            Change(Selected, step, ref audio, ref display, window, sizes);
        }

        var back = hands.Take && Selected == SettingsEntry.Back;
        if (hands.Take && Selected is SettingsEntry.Fullscreen or SettingsEntry.Vsync or SettingsEntry.WindowSize or SettingsEntry.Quality)
        {
            Change(Selected, 1, ref audio, ref display, window, sizes);
        }

        back |= Point(hands, ref audio, ref display, window, sizes, screen);
        return back;
    }

    private bool Point(in MenuHands hands, ref AudioSettings audio, ref DisplaySettings display, (int Width, int Height) window, IReadOnlyList<(int Width, int Height)> sizes, Vector2 screen)
    {
        if (!hands.Held)
        {
            Dragging = null;
        }

        var moved = hands.Pointer != _lastPointer;
        _lastPointer = hands.Pointer;
        if (hands.Pointer is not { } at)
        {
            return false;
        }

        if (Dragging is { } held)
        {
            SetVolume(held, ValueAt(held, at.X, screen), ref audio);
            return false;
        }

        if (EntryAt(at, screen) is not { } pointed)
        {
            return false;
        }

        if (moved || hands.Pressed)
        {
            Selected = pointed;
        }

        if (!hands.Pressed)
        {
            return false;
        }

        switch (pointed)
        {
            case SettingsEntry.EffectsVolume or SettingsEntry.MusicVolume:
                Dragging = pointed;
                SetVolume(pointed, ValueAt(pointed, at.X, screen), ref audio);
                return false;
            case SettingsEntry.WindowSize or SettingsEntry.Quality:
                var value = ValueRect(pointed, screen);
                Change(pointed, at.X < value.X + (value.Width / 2) ? -1 : 1, ref audio, ref display, window, sizes);
                return false;
            case SettingsEntry.Back:
                return true;
            default:
                Change(pointed, 1, ref audio, ref display, window, sizes);
                return false;
        }
    }

    private static void Change(SettingsEntry entry, int step, ref AudioSettings audio, ref DisplaySettings display, (int Width, int Height) window, IReadOnlyList<(int Width, int Height)> sizes)
    {
        switch (entry)
        {
            case SettingsEntry.EffectsVolume:
                audio = audio with { EffectsVolume = Stepped(audio.EffectsVolume, step) };
                break;
            case SettingsEntry.MusicVolume:
                audio = audio with { MusicVolume = Stepped(audio.MusicVolume, step) };
                break;
            case SettingsEntry.Fullscreen:
                display = display with { Fullscreen = !display.Fullscreen };
                break;
            case SettingsEntry.Vsync:
                display = display with { Vsync = !display.Vsync };
                break;
            case SettingsEntry.Quality:
                display = display with { Quality = (QualityChoice)(((int)display.Quality + step + 3) % 3) };
                break;
            case SettingsEntry.WindowSize:
                var now = display.HasSize ? (display.Width, display.Height) : window;
                if (NextSize(now, step, sizes) is { } size)
                {
                    display = display with { Width = size.Width, Height = size.Height };
                }

                break;
        }
    }

    /// <summary>The listed size after (or before) <paramref name="now"/>, by area; null at the end of the list.</summary>
    public static (int Width, int Height)? NextSize((int Width, int Height) now, int step, IReadOnlyList<(int Width, int Height)> sizes)
    {
        var area = (long)now.Width * now.Height;
        if (step > 0)
        {
            foreach (var size in sizes)
            {
                if ((long)size.Width * size.Height > area)
                {
                    return size;
                }
            }

            return null;
        }

        for (var i = sizes.Count - 1; i >= 0; i--)
        {
            if ((long)sizes[i].Width * sizes[i].Height < area)
            {
                return sizes[i];
            }
        }

        return null;
    }

    /// <summary>A volume a step on, in hundredths so that steps land on round values.</summary>
    private static float Stepped(float volume, int step) => Math.Clamp(MathF.Round((volume + (step * VolumeStep)) * 100f) / 100f, 0f, 1f);

    private static void SetVolume(SettingsEntry entry, float value, ref AudioSettings audio)
    {
        audio = entry == SettingsEntry.EffectsVolume ? audio with { EffectsVolume = value } : audio with { MusicVolume = value };
    }

    /// <summary>The volume at a point along a slider's track, in hundredths.</summary>
    public static float ValueAt(SettingsEntry slider, float x, Vector2 screen)
    {
        var track = Track(slider, screen);
        return Math.Clamp(MathF.Round((x - track.X) / track.Width * 100f) / 100f, 0f, 1f);
    }

    public static float Scale(Vector2 screen) => PauseMenu.Scale(screen);

    /// <summary>The panel behind the title and the rows.</summary>
    public static ScreenRect Panel(Vector2 screen) => MenuColumn.Panel(Count, RowSize, Gap, 110, screen);

    /// <summary>Where a row lies: in a column, centred, a little below the middle.</summary>
    public static ScreenRect Rect(SettingsEntry entry, Vector2 screen) => MenuColumn.Row((int)entry, Count, RowSize, Gap, screen);

    /// <summary>The right part of a row, where its value (slider, switch, choice) is shown.</summary>
    public static ScreenRect ValueRect(SettingsEntry entry, Vector2 screen)
    {
        var row = Rect(entry, screen);
        var margin = 18 * Scale(screen);
        var left = row.X + (row.Width * 0.46f);
        return new ScreenRect(left, row.Y, row.X + row.Width - margin - left, row.Height);
    }

    /// <summary>A slider's track: the value part less room for its percentage on the right.</summary>
    public static ScreenRect Track(SettingsEntry slider, Vector2 screen)
    {
        var value = ValueRect(slider, screen);
        var scale = Scale(screen);
        var height = 8 * scale;
        return new ScreenRect(value.X, value.Y + ((value.Height - height) / 2), value.Width - (74 * scale), height);
    }

    public static SettingsEntry? EntryAt(Vector2 point, Vector2 screen) =>
        MenuColumn.RowAt(point, Count, RowSize, Gap, screen) is { } row ? (SettingsEntry)row : null;
}
