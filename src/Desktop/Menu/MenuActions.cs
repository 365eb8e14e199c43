using System.Numerics;
using Desktop.Audio;
using Desktop.Hosting.Input;
using Desktop.Rendering;
using Engine.Core;
using Raylib_cs;

namespace Desktop.Menu;

/// <summary>
/// What the pause menu does with a frame of the player's hands: Esc or P opens and closes it; while it is
/// open, its keys and the mouse choose an entry, and a taken entry acts (resume, sound, music, fullscreen,
/// the picture's quality, quit). The menu's state and layout are <see cref="PauseMenu"/>'s.
/// </summary>
internal sealed class MenuActions
{
    private readonly Scene _scene;
    private readonly GameAudio _audio;
    private readonly QualityChooser _quality;

    public MenuActions(Scene scene, GameAudio audio, QualityChooser quality)
    {
        _scene = scene;
        _audio = audio;
        _quality = quality;
    }

    public PauseMenu Menu { get; } = new();

    public bool IsOpen => Menu.IsOpen;

    /// <summary>Quit was taken: the window ends after this frame.</summary>
    public bool QuitAsked { get; private set; }

    /// <summary>One frame: <paramref name="clicked"/> is a press of the left button the game was not told of.</summary>
    public void Handle(HostKeys keys, in MouseFrame mouse, bool clicked, bool fingerDown)
    {
        var toggle = (keys & HostKeys.Menu) != 0;
        if (!Menu.IsOpen)
        {
            if (toggle)
            {
                Open(mouse, fingerDown);
            }

            return;
        }

        if (toggle)
        {
            Close();
            return;
        }

        var pointer = mouse.OnScreen ? mouse.Position : (Vector2?)null;
        var taken = Menu.Handle(
            (keys & HostKeys.Up) != 0, (keys & HostKeys.Down) != 0, (keys & HostKeys.Choose) != 0,
            pointer, clicked, _scene.ScreenSize);
        switch (taken)
        {
            case MenuItem.Resume:
                Close();
                break;
            case MenuItem.Sound:
                _audio.Change(_audio.Settings with { EffectsOn = !_audio.Settings.EffectsOn });
                break;
            case MenuItem.Music:
                _audio.Change(_audio.Settings with { MusicOn = !_audio.Settings.MusicOn });
                break;
            case MenuItem.Fullscreen:
                Raylib.ToggleBorderlessWindowed();
                break;
            case MenuItem.Quality:
                // Auto, High, Low in turn; kept in the settings file.
                _quality.Setting = (RenderQuality)(((int)_quality.Setting + 1) % 3);
                QualitySetting.Save(_quality.Setting);
                _scene.Log.Info($"Menu: quality {_quality.Setting}");
                break;
            case MenuItem.Quit:
                _scene.Log.Info("Menu: quit");
                QuitAsked = true;
                break;
        }
    }

    private void Open(in MouseFrame mouse, bool fingerDown)
    {
        // A food in hand is let go: the finger's release reaches the game when it goes on.
        if (fingerDown)
        {
            _scene.Input.Release(InputMapper.MouseFinger, mouse.Position);
        }

        Menu.Open(mouse.OnScreen ? mouse.Position : null);
        _scene.Log.Info($"Menu: opened at step {_scene.Time.FrameCount}");
    }

    private void Close()
    {
        Menu.Close();
        _scene.Log.Info($"Menu: closed at step {_scene.Time.FrameCount}");
    }
}
