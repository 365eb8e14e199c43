using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;

namespace Desktop.Audio;

/// <summary>
/// The audio device through raylib: one stream whose samples come from the <see cref="AudioMixer"/>, called
/// on the device's own thread whenever it wants more, so the frame loop feeds nothing. The effects are
/// mixed there too, from the samples made at start. The stream starts once the music's pass is made on a
/// worker, so its first sample is music and nothing after it is silent; effects before that are not heard.
/// Without a device, <see cref="Open"/> gives none and the game plays silently.
/// </summary>
internal sealed unsafe partial class RaylibAudio : ISoundOutput, IDisposable
{
    // The device calls a plain function: it reaches the mixer through this.
    private static AudioMixer? _live;

    // How the device's thread runs, set by its first call: 0 not yet, then one of the values below.
    private static int _priority;
    private static long _firstCall;
    private static long _framesAsked;
    private static long _lastCall;
    private static long _longestWait;
    private static int _longWaits;
    private const int RealTime = 1;
    private const int Raised = 2;
    private const int Ordinary = 3;

    private readonly AudioMixer _mixer;
    private readonly Task<short[]> _musicPass;
    private readonly Log _log;
    private AudioStream _stream;
    private double _musicSeconds;
    private bool _playing;
    private int _unheard;
    private int _priorityTold;
    private bool _disposed;

    private RaylibAudio(short[][] effects, Log log)
    {
        _log = log;
        _mixer = new AudioMixer(effects);
        // The first effect would wait on the device's thread while its mixing is compiled: compiled here instead.
        var warm = new AudioMixer(effects);
        warm.SetMusic(new short[64]);
        warm.SetVolumes(1f, 1f);
        warm.Play(SoundKind.Payment, 1.5f);
        warm.Mix(new short[256]);
        _musicPass = Task.Run(() =>
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var pass = MusicLoop.MakeOnePass();
            _musicSeconds = watch.Elapsed.TotalSeconds;
            return pass;
        });
    }

    /// <summary>Opens the device and starts the stream, or logs that the game plays silently and gives none.</summary>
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

        var audio = new RaylibAudio(effects, log);
        audio._stream = Raylib.LoadAudioStream(Synth.SampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(audio._stream))
        {
            log.Warning("Audio: the device opened but gave no stream; playing silently");
            Raylib.CloseAudioDevice();
            return null;
        }

        // A new device's thread starts as the first did.
        _framesAsked = 0;
        _longestWait = 0;
        _longWaits = 0;
        Volatile.Write(ref _priority, 0);
        Volatile.Write(ref _live, audio._mixer);
        Raylib.SetAudioStreamCallback(audio._stream, &Fill);
        log.Info($"Audio: {effects.Length} sounds ready");
        return audio;
    }

    /// <summary>True once the stream plays (with the music, or without it if it could not be made).</summary>
    public bool Playing => _playing;

    public void Play(SoundKind kind, float pitch)
    {
        if (_playing)
        {
            _mixer.Play(kind, pitch);
        }
        else
        {
            // Queued, it would sound late, when the stream starts.
            _unheard++;
        }
    }

    public void SetVolumes(float effects, float music) => _mixer.SetVolumes(effects, music);

    /// <summary>Once a frame, and cheap: starts the stream with the music when its pass is made, and says how the device's thread runs.</summary>
    public void Update()
    {
        if (!_playing && _musicPass.IsCompleted)
        {
            _playing = true;
            if (_musicPass.IsCompletedSuccessfully)
            {
                _mixer.SetMusic(_musicPass.Result);
                _log.Info($"Audio: music playing ({MusicLoop.Seconds:0.#} s before it repeats, made in {_musicSeconds:0.00} s; {_unheard} effects before it not heard)");
            }
            else
            {
                _log.Warning($"Audio: the music could not be made, effects alone ({_musicPass.Exception?.InnerException?.Message})");
            }

            Raylib.PlayAudioStream(_stream);
        }

        if (Volatile.Read(ref _priority) is var priority and not 0 && priority != _priorityTold)
        {
            _priorityTold = priority;
            _log.Info(priority switch
            {
                RealTime => "Audio: mixing on the device's thread at real-time priority",
                Raised => "Audio: mixing on the device's thread at raised priority",
                _ => "Audio: mixing on the device's thread at ordinary priority",
            });
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // raylib mixes under its lock: once the stream is unloaded, the callback is not running and will not run.
        Raylib.UnloadAudioStream(_stream);
        Volatile.Write(ref _live, null);
        Raylib.CloseAudioDevice();
        _log.Info($"Audio: {_mixer.FramesMixed} frames mixed ({_mixer.FramesBeforeMusic} before the music), {_mixer.Dropped} effects dropped on a full queue; "
            + $"the device's calls came at most {System.Diagnostics.Stopwatch.GetElapsedTime(0, _longestWait).TotalMilliseconds:0.0} ms apart, {_longWaits} times over 20 ms");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<short>(buffer, (int)frames);
        try
        {
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (_priority == 0)
            {
                _firstCall = now;
                _lastCall = now;
                Volatile.Write(ref _priority, RaiseThisThread());
            }

            // A long wait between calls is where the stream may have run dry: the log says how long the longest was.
            var wait = now - _lastCall;
            _lastCall = now;
            _longestWait = Math.Max(_longestWait, wait);
            _longWaits += wait > LongWait ? 1 : 0;

            KeepToTheClock(frames);

            if (Volatile.Read(ref _live) is { } mixer)
            {
                mixer.Mix(output);
            }
            else
            {
                output.Clear();
            }
        }
        catch (Exception)
        {
            // A fault here would take the process down from a thread the game does not own: silence instead.
            output.Clear();
        }
    }

    /// <summary>Milliseconds of samples the sound server's stream holds; an effect is heard this and one request of the server's later.</summary>
    public const int ServerBufferMs = 15;

    /// <summary>
    /// A sound server (PulseAudio, or PipeWire through its client library) gives the stream about 19 ms of
    /// buffer, which puts an effect up to 35 ms after its event; asked for less, it stays within 30 ms.
    /// A player's own setting of the same variable stands. Called first thing in Main: setenv is not safe
    /// while another thread may read the environment (the GL driver does as the window opens, beside the
    /// sound's own start on a worker).
    /// </summary>
    public static void AskForAShortBuffer()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("PULSE_LATENCY_MSEC") is not null)
        {
            return;
        }

        try
        {
            // The client library reads the process's own environment, which .NET's copy does not reach.
            SetEnv("PULSE_LATENCY_MSEC", ServerBufferMs.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc by that name: the server's own buffer, and effects a little later.
        }
    }

    /// <summary>
    /// A device without a clock (a null output) asks for samples as fast as they come: far ahead of real time,
    /// the thread goes back to ordinary priority and waits a little each call, instead of holding a core.
    /// A real device is never half a second ahead.
    /// </summary>
    private static void KeepToTheClock(uint frames)
    {
        _framesAsked += frames;
        var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(_firstCall).TotalSeconds;
        if ((double)_framesAsked / Synth.SampleRate - elapsed < 0.5)
        {
            return;
        }

        if (_priority == RealTime)
        {
            var ordinary = 0;
            SetSchedParam(PthreadSelf(), SchedOther, &ordinary);
            Volatile.Write(ref _priority, Ordinary);
        }

        Thread.Sleep(5);
    }

    /// <summary>
    /// The device's thread must run within a few milliseconds of waking, or the sound server plays silence:
    /// on a busy machine that needs a priority above the busy programs. Real-time where the system allows it
    /// (a user with a real-time limit, as audio setups give), else a better nice value, else as it is.
    /// </summary>
    private static int RaiseThisThread()
    {
        if (!OperatingSystem.IsLinux())
        {
            return Ordinary;
        }

        try
        {
            var priority = 3;
            if (SetSchedParam(PthreadSelf(), SchedRoundRobin, &priority) == 0)
            {
                return RealTime;
            }

            return SetPriority(PrioProcess, GetTid(), -10) == 0 ? Raised : Ordinary;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return Ordinary;
        }
    }

    private static readonly long LongWait = System.Diagnostics.Stopwatch.Frequency / 50;

    private const int SchedOther = 0;
    private const int SchedRoundRobin = 2;
    private const int PrioProcess = 0;

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc.so.6", EntryPoint = "pthread_self")]
    private static partial nuint PthreadSelf();

    // The C struct holds the one int priority.
    [LibraryImport("libc.so.6", EntryPoint = "pthread_setschedparam")]
    private static partial int SetSchedParam(nuint thread, int policy, int* param);

    [LibraryImport("libc.so.6", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc.so.6", EntryPoint = "gettid")]
    private static partial int GetTid();
}
