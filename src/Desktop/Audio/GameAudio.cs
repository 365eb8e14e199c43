using Engine.Core;
using Game;

namespace Desktop.Audio;

/// <summary>
/// The game's sound in the window: the device (or silence), the sound board listening to the game's
/// events, and the player's settings, read from and written to the settings file.
/// </summary>
internal sealed class GameAudio : IDisposable
{
    private readonly RaylibAudio? _device;
    private readonly SoundBoard _board;
    private readonly Log _log;

    private GameAudio(RaylibAudio? device, SoundBoard board, Log log)
    {
        _device = device;
        _board = board;
        _log = log;
    }

    public AudioSettings Settings => _board.Settings;

    public bool HasDevice => _device is not null;

    /// <summary>Opens the device with the effects' samples (<see cref="EffectSounds.MakeAll"/>), reads the
    /// settings and listens to the scene's game, if it has one.</summary>
    public static GameAudio Start(Scene scene, short[][] effects) => Start(scene, RaylibAudio.Open(scene.Log, effects), effects);

    /// <summary>The same with a device already opened (or none): the opening may run on a worker, this on
    /// the scene's thread, since it listens to the game's events.</summary>
    public static GameAudio Start(Scene scene, RaylibAudio? device, short[][] effects)
    {
        var seconds = Lengths(effects);
        var settings = AudioSettings.Load(scene.Log);
        var clock = static () => Raylib_cs.Raylib.GetTime();
        var board = new SoundBoard(device is null ? new SilentOutput() : device, seconds, clock, settings);
        var audio = new GameAudio(device, board, scene.Log);
        if (scene.FindFirst<GameManager>() is { } manager)
        {
            board.Listen(manager.Events);
            Feedback.MomentSounds.Listen(manager.Events, board, clock);
        }

        return audio;
    }

    /// <summary>Changes and keeps the settings.</summary>
    public void Change(AudioSettings settings)
    {
        if (settings == _board.Settings)
        {
            return;
        }

        _board.Settings = settings;
        settings.Save();
    }

    /// <summary>Heard at once but not yet kept: a slider while it is dragged. <see cref="Keep"/> writes it.</summary>
    public void Preview(AudioSettings settings) => _board.Settings = settings;

    /// <summary>Writes the settings as they are now to the settings file.</summary>
    public void Keep() => _board.Settings.Save();

    /// <summary>A short effect at the effects' volume, so a player hears the level being chosen; at most one every 0.15 s.</summary>
    public void Sample()
    {
        var now = Raylib_cs.Raylib.GetTime();
        if (now - _lastSample < 0.15)
        {
            return;
        }

        _lastSample = now;
        _board.Play(SoundKind.Payment);
    }

    private double _lastSample = double.NegativeInfinity;

    /// <summary>Mutes or unmutes everything (M, and the menu's Sound): one flag in the settings file, apart from the volumes. True when now muted.</summary>
    public bool ToggleMute()
    {
        var muted = !_board.Settings.Muted;
        Change(_board.Settings with { Muted = muted });
        _log.Info(muted ? "Audio: muted" : "Audio: sound on");
        return muted;
    }

    public void Update() => _device?.Update();

    public void Dispose()
    {
        _log.Info($"Audio: {_board.Played} effects played, {_board.HeldBack} held back with all their voices busy");
        _device?.Dispose();
    }

    private static float[] Lengths(short[][] effects)
    {
        var seconds = new float[EffectSounds.All.Count];
        foreach (var kind in EffectSounds.All)
        {
            seconds[(int)kind] = (float)effects[(int)kind].Length / Synth.SampleRate;
        }

        return seconds;
    }
}
