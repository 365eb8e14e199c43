using System.Numerics;
using Desktop.Audio;
using Desktop.Hosting.Input;
using Desktop.Hosting.Loops;
using Engine.Core;

namespace Desktop.Menu;

/// <summary>
/// What the pause menu does with a frame of the player's hands: Esc or P opens and closes it; while it is
/// open, its keys and the mouse choose an entry, and a taken entry acts (resume, sound, music, fullscreen,
/// the settings page, a new game behind its question, quit). Esc on the settings page or the question goes
/// back to the menu. The pages' state and layout are <see cref="PauseMenu"/>'s, <see cref="SettingsPage"/>'s
/// and <see cref="NewGamePage"/>'s.
/// </summary>
internal sealed class MenuActions
{
    private readonly Scene _scene;
    private readonly GameAudio _audio;
    private readonly WindowDisplay _display;

    /// <summary>A slider moved and not yet written: it is kept when the mouse lets go of it.</summary>
    private bool _audioUnkept;

    public MenuActions(Scene scene, GameAudio audio, WindowDisplay display)
    {
        _scene = scene;
        _audio = audio;
        _display = display;
    }

    public PauseMenu Menu { get; } = new();

    public SettingsPage Settings { get; } = new();

    public NewGamePage NewGame { get; } = new();

    public bool IsOpen => Menu.IsOpen;

    /// <summary>Quit was taken: the window ends after this frame.</summary>
    public bool QuitAsked { get; private set; }

    /// <summary>A new game was confirmed: the window ends after this frame and the game starts again.</summary>
    public bool NewGameAsked { get; private set; }

    /// <summary>
    /// One frame: each key press in <paramref name="presses"/> in turn (two presses of Up in one frame move
    /// two rows), the mouse with the first; <paramref name="clicked"/> is a press of the left button the game
    /// was not told of.
    /// </summary>
    public void Handle(ReadOnlySpan<HostKeys> presses, in MouseFrame mouse, bool clicked, bool fingerDown)
    {
        if (presses.Length == 0)
        {
            Handle(HostKeys.None, mouse, clicked, fingerDown);
            return;
        }

        for (var i = 0; i < presses.Length && !QuitAsked && !NewGameAsked; i++)
        {
            Handle(presses[i], mouse, clicked && i == 0, fingerDown);
        }
    }

    /// <summary>One key press (or none) and the mouse.</summary>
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

        var pointer = mouse.OnScreen ? mouse.Position : (Vector2?)null;
        var hands = new MenuHands(
            (keys & HostKeys.Up) != 0, (keys & HostKeys.Down) != 0, (keys & HostKeys.Left) != 0, (keys & HostKeys.Right) != 0,
            (keys & HostKeys.Choose) != 0, pointer, clicked, fingerDown);
        if (Settings.IsOpen)
        {
            HandleSettings(hands, toggle);
            return;
        }

        if (NewGame.IsOpen)
        {
            HandleNewGame(hands, toggle);
            return;
        }

        if (toggle)
        {
            Close();
            return;
        }

        var taken = Menu.Handle(hands.Up, hands.Down, hands.Take, pointer, clicked, _scene.ScreenSize);
        switch (taken)
        {
            case MenuItem.Resume:
                Close();
                break;
            case MenuItem.Sound:
                // The same switch as M: one mute over everything.
                _audio.ToggleMute();
                break;
            case MenuItem.Music:
                _audio.Change(_audio.Settings with { MusicOn = !_audio.Settings.MusicOn });
                break;
            case MenuItem.Fullscreen:
                _display.ToggleFullscreen();
                break;
            case MenuItem.Settings:
                Settings.Open(pointer);
                _scene.Log.Info("Menu: settings");
                break;
            case MenuItem.NewGame:
                NewGame.Open(pointer);
                _scene.Log.Info("Menu: new game asked");
                break;
            case MenuItem.ReplayGuide:
                // Back in the game with the hand showing the first step again.
                _scene.Log.Info("Menu: replay the guide");
                _scene.FindFirst<Game.Guide.Guide>()?.Replay();
                Close();
                break;
            case MenuItem.Quit:
                _scene.Log.Info("Menu: quit");
                QuitAsked = true;
                break;
        }
    }

    private void HandleSettings(in MenuHands hands, bool back)
    {
        var audio = _audio.Settings;
        var display = _display.Settings;
        back |= Settings.Handle(hands, ref audio, ref display, _display.WindowSize, _display.Sizes, _scene.ScreenSize);
        if (audio != _audio.Settings)
        {
            var effects = audio.EffectsVolume != _audio.Settings.EffectsVolume;
            _audio.Preview(audio);
            if (effects)
            {
                _audio.Sample();
            }

            _audioUnkept = true;
        }

        if (_audioUnkept && (Settings.Dragging is null || back))
        {
            _audio.Keep();
            _audioUnkept = false;
            _scene.Log.Info($"Settings: effects {audio.EffectsVolume:0.00}, music {audio.MusicVolume:0.00}");
        }

        if (display != _display.Settings)
        {
            _display.Apply(display);
        }

        if (back)
        {
            Settings.Close();
            _scene.Log.Info("Settings: closed");
        }
    }

    private void HandleNewGame(in MenuHands hands, bool cancel)
    {
        var answer = cancel ? false : NewGame.Handle(hands, _scene.ScreenSize);
        if (answer is true)
        {
            _scene.Log.Info("Menu: new game");
            NewGameAsked = true;
        }
        else if (answer is false)
        {
            NewGame.Close();
            _scene.Log.Info("Menu: new game cancelled");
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
