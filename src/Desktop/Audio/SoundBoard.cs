using Game;
using Game.Common;
using Game.Selling;
using Game.UI;
using Game.Upgrades;

namespace Desktop.Audio;

/// <summary>
/// Turns the game's events into effects: which sound, at what pitch (a payment rings higher the more it
/// brings), and never more than <see cref="MaxVoices"/> of one sound at once, so rapid payments do not
/// stack into noise. A drop that merged or was refused is heard as the merge or the refusal only.
/// Settings decide what is heard; nothing here allocates once subscribed.
/// </summary>
internal sealed class SoundBoard
{
    /// <summary>At most this many voices of one effect sound at the same time.</summary>
    public const int MaxVoices = 3;

    private readonly ISoundOutput _output;
    private readonly Func<double> _clock;
    private readonly float[] _seconds = new float[EffectSounds.All.Count];
    private readonly double[] _busyUntil = new double[EffectSounds.All.Count * MaxVoices];
    private readonly Action<Food> _onSpawned;
    private readonly Action<Food> _onPickedUp;
    private readonly Action<Food, DropPlace> _onDropped;
    private readonly Action<Food> _onCrafted;
    private readonly Action<Food, Food> _onRefused;
    private readonly Action<ClientAI, float> _onPaid;
    private readonly Action<ClientAI> _onAngry;
    private readonly Action<GenericUpgrade, int> _onBought;
    private readonly Action<UpgradeButton> _onDenied;
    private Food? _heardAlready;
    private AudioSettings _settings;

    /// <param name="seconds">How long each effect lasts, by kind: a voice is busy that long.</param>
    /// <param name="clock">Seconds on a clock that runs while sounds play (the window's, not the scene's).</param>
    public SoundBoard(ISoundOutput output, ReadOnlySpan<float> seconds, Func<double> clock, AudioSettings settings)
    {
        _output = output;
        _clock = clock;
        seconds.CopyTo(_seconds);
        Array.Fill(_busyUntil, double.NegativeInfinity);
        _settings = settings;
        _onSpawned = _ => Play(SoundKind.Spawn);
        _onPickedUp = _ => Play(SoundKind.PickUp);
        _onDropped = OnDropped;
        _onCrafted = _ => Play(SoundKind.Merge);
        _onRefused = (dropped, _) =>
        {
            _heardAlready = dropped;
            Play(SoundKind.Refused);
        };
        _onPaid = (_, amount) => Play(SoundKind.Payment, PaymentPitch(amount));
        _onAngry = _ => Play(SoundKind.AngryLeave);
        _onBought = (_, _) => Play(SoundKind.Purchase);
        _onDenied = _ => Play(SoundKind.Denied);
        Apply();
    }

    /// <summary>Effects sent to the output.</summary>
    public long Played { get; private set; }

    /// <summary>Effects not played because every voice of theirs was still sounding.</summary>
    public long HeldBack { get; private set; }

    public AudioSettings Settings
    {
        get => _settings;
        set
        {
            _settings = value;
            Apply();
        }
    }

    /// <summary>Subscribes to <paramref name="events"/>; once per game.</summary>
    public void Listen(GameEvents events)
    {
        events.FoodSpawned += _onSpawned;
        events.FoodPickedUp += _onPickedUp;
        events.FoodDropped += _onDropped;
        events.FoodCrafted += _onCrafted;
        events.MergeRefused += _onRefused;
        events.CustomerPaid += _onPaid;
        events.CustomerLeftAngry += _onAngry;
        events.UpgradeBought += _onBought;
        events.PurchaseDenied += _onDenied;
    }

    /// <summary>
    /// The pitch of a payment's ring: one for the smallest coin, rising a semitone and a half for every
    /// doubling of the amount, up to an octave.
    /// </summary>
    public static float PaymentPitch(float amount)
    {
        var semitones = Math.Clamp(1.5f * MathF.Log2(Math.Max(1f, amount)), 0f, 12f);
        return MathF.Pow(2f, semitones / 12f);
    }

    /// <summary>Plays <paramref name="kind"/> when effects are heard and a voice of it is free; false when it was not played.</summary>
    public bool Play(SoundKind kind, float pitch = 1f)
    {
        if (!_settings.EffectsHeard)
        {
            return false;
        }

        var now = _clock();
        var first = (int)kind * MaxVoices;
        for (var voice = first; voice < first + MaxVoices; voice++)
        {
            if (_busyUntil[voice] <= now)
            {
                // A higher pitch plays the same samples faster.
                _busyUntil[voice] = now + (_seconds[(int)kind] / pitch);
                _output.Play(kind, pitch);
                Played++;
                return true;
            }
        }

        HeldBack++;
        return false;
    }

    private void OnDropped(Food food, DropPlace place)
    {
        if (ReferenceEquals(food, _heardAlready))
        {
            _heardAlready = null;
            return;
        }

        _heardAlready = null;
        // A drop that made a recipe is heard as the merge.
        if (place == DropPlace.Slot && !food.IsInPlay)
        {
            return;
        }

        Play(SoundKind.Drop, place == DropPlace.Bin ? 0.7f : 1f);
    }

    private void Apply() => _output.SetVolumes(_settings.EffectsVolumeNow, _settings.MusicVolumeNow);
}
