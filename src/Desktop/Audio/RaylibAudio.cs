using Engine.Core;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// The audio device through raylib: every effect loaded from the samples made at start, with
/// <see cref="SoundBoard.MaxVoices"/> voices each (aliases of one sound), and the music as a stream fed
/// from one pass made on a worker thread. Without a device, <see cref="Open"/> gives none and the game
/// plays silently.
/// </summary>
internal sealed unsafe class RaylibAudio : ISoundOutput, IDisposable
{
    /// <summary>Music frames handed to the stream at a time: about 0.19 s, so a slow frame does not starve it.</summary>
    private const int ChunkFrames = 8192;

    private readonly Sound[] _voices = new Sound[EffectSounds.All.Count * SoundBoard.MaxVoices];
    private readonly int[] _next = new int[EffectSounds.All.Count];
    private readonly Task<short[]> _musicPass;
    private readonly short* _chunk;
    private MusicFeeder? _feeder;
    private AudioStream _stream;
    private bool _streaming;
    private float _musicVolume;
    private bool _disposed;

    private readonly Log _log;
    private double _musicSeconds;

    private RaylibAudio(float[] seconds, Log log)
    {
        Seconds = seconds;
        _log = log;
        _musicPass = Task.Run(() =>
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var pass = MusicLoop.MakeOnePass();
            _musicSeconds = watch.Elapsed.TotalSeconds;
            return pass;
        });
        _chunk = (short*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(ChunkFrames, sizeof(short));
    }

    /// <summary>How long each effect lasts, by kind.</summary>
    public float[] Seconds { get; }

    public int Loaded { get; private set; }

    /// <summary>Effects started on the device.</summary>
    public long Played { get; private set; }

    /// <summary>Opens the device and loads every effect, or logs that the game plays silently and gives none.</summary>
    public static RaylibAudio? Open(Log log, short[][] effects)
    {
        QuietAlsa.Install();
        // raylib's own warning about a missing device would be a second line saying the same.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("Audio: no device, playing silently");
            return null;
        }

        var audio = new RaylibAudio(new float[EffectSounds.All.Count], log);
        audio.LoadEffects(effects);
        log.Info($"Audio: {audio.Loaded} sounds ready");
        return audio;
    }

    public void Play(SoundKind kind, float pitch)
    {
        var first = (int)kind * SoundBoard.MaxVoices;
        // A free voice, else the one after the last used.
        var pick = -1;
        for (var i = 0; i < SoundBoard.MaxVoices && pick < 0; i++)
        {
            if (!Raylib.IsSoundPlaying(_voices[first + i]))
            {
                pick = i;
            }
        }

        if (pick < 0)
        {
            pick = _next[(int)kind];
        }

        _next[(int)kind] = (pick + 1) % SoundBoard.MaxVoices;
        var voice = _voices[first + pick];
        Raylib.SetSoundPitch(voice, pitch);
        Raylib.PlaySound(voice);
        Played++;
    }

    public void SetVolumes(float effects, float music)
    {
        foreach (var voice in _voices)
        {
            Raylib.SetSoundVolume(voice, effects);
        }

        _musicVolume = music;
        if (_streaming)
        {
            Raylib.SetAudioStreamVolume(_stream, music);
        }
    }

    /// <summary>Once a frame: starts the music when its pass is made, and tops up the stream.</summary>
    public void Update()
    {
        if (!_streaming)
        {
            if (!_musicPass.IsCompletedSuccessfully)
            {
                return;
            }

            _feeder = new MusicFeeder(_musicPass.Result);
            Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
            _stream = Raylib.LoadAudioStream(Synth.SampleRate, 16, 1);
            _streaming = true;
            Raylib.SetAudioStreamVolume(_stream, _musicVolume);
            // Both halves of the stream's buffer start full.
            Feed();
            Feed();
            Raylib.PlayAudioStream(_stream);
            _log.Info($"Audio: music playing ({MusicLoop.Seconds:0.#} s loop, made in {_musicSeconds:0.00} s)");
        }

        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            Feed();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_streaming)
        {
            Raylib.UnloadAudioStream(_stream);
        }

        for (var kind = 0; kind < EffectSounds.All.Count; kind++)
        {
            var first = kind * SoundBoard.MaxVoices;
            for (var i = 1; i < SoundBoard.MaxVoices; i++)
            {
                Raylib.UnloadSoundAlias(_voices[first + i]);
            }

            Raylib.UnloadSound(_voices[first]);
        }

        Raylib.CloseAudioDevice();
        System.Runtime.InteropServices.NativeMemory.Free(_chunk);
    }

    private void Feed()
    {
        _feeder!.Fill(new Span<short>(_chunk, ChunkFrames));
        Raylib.UpdateAudioStream(_stream, _chunk, ChunkFrames);
    }

    private void LoadEffects(short[][] effects)
    {
        foreach (var kind in EffectSounds.All)
        {
            var samples = effects[(int)kind];
            Seconds[(int)kind] = (float)samples.Length / Synth.SampleRate;
            Sound sound;
            fixed (short* data = samples)
            {
                // raylib copies the samples into the sound.
                sound = Raylib.LoadSoundFromWave(new Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = Synth.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                });
            }

            var first = (int)kind * SoundBoard.MaxVoices;
            _voices[first] = sound;
            for (var i = 1; i < SoundBoard.MaxVoices; i++)
            {
                _voices[first + i] = Raylib.LoadSoundAlias(sound);
            }

            if (Raylib.IsSoundValid(sound))
            {
                Loaded++;
            }
        }
    }
}
