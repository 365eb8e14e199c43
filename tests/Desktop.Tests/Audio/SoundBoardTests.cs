/*
 * Drives a SoundBoard with a hand-moved clock and a recording output, so voice limits, pitches,
 * volumes and event wiring can be checked without audio. Board gives every effect the same length
 * and hands over a delegate that reads _now, so a test moves time by assigning that field. What
 * the board lets through lands in the Recorder, which keeps every play in order but only the
 * latest pair of volumes.
 */
using Desktop.Audio;
namespace Desktop.Tests.Audio;

/// <summary>Which effects the game asks for, through the board's output seam (a null device plays nothing a test can hear).</summary>
public sealed class SoundBoardTests
{
    private const float Length = 0.3f;

    private readonly Recorder _output = new();
    private double _now;

    [Fact]
    public void RapidPaymentsSoundAtMostThreeAtOnceAndAFreedVoicePlaysAgain()
    {
        var board = Board(AudioSettings.Defaults);

        var played = 0;
        for (var i = 0; i < 10; i++)
        {
            played += board.Play(SoundKind.Payment) ? 1 : 0;
            _now += 0.01;
        }

        // Ten requests 10 ms apart all fall within the first sound's 0.3 s, so the first three
        // take the voices and the other seven are counted as held back.
        Assert.Equal(SoundBoard.MaxVoices, played);
        Assert.Equal(7, board.HeldBack);
        // Another sound has voices of its own.
        Assert.True(board.Play(SoundKind.Merge));

        // Just past 0.3 s only the voice started at 0 has ended; the one started at 0.01 runs to
        // 0.31, so this play depends on a single freed voice.
        _now = Length + 0.001;
        Assert.True(board.Play(SoundKind.Payment));
    }

    [Fact]
    public void APaymentRingsHigherTheMoreItBringsUpToAnOctave()
    {
        float[] amounts = [0.5f, 1, 2, 10, 100, 1000, 1e6f];
        var pitches = amounts.Select(SoundBoard.PaymentPitch).ToArray();

        Assert.Equal(1f, pitches[0]);
        Assert.Equal(1f, pitches[1]);
        // Covers 2 to 1000, where each amount must ring strictly higher than the one before; the
        // million is only held to the octave, a pitch of 2.
        for (var i = 2; i < 6; i++)
        {
            Assert.True(pitches[i] > pitches[i - 1], $"{amounts[i]} rings no higher than {amounts[i - 1]}");
        }

        Assert.Equal(2f, pitches[^1], 3);
    }

    [Theory]
    [InlineData(false, true, 0.8f, true)]
    [InlineData(true, true, 0.8f, false)]
    [InlineData(false, false, 0.8f, false)]
    [InlineData(false, true, 0f, false)]
    public void EffectsAreHeardOnlyWhenNotMutedSwitchedOnAndAudible(bool muted, bool effectsOn, float volume, bool heard)
    {
        var board = Board(AudioSettings.Defaults with { Muted = muted, EffectsOn = effectsOn, EffectsVolume = volume });

        Assert.Equal(heard, board.Play(SoundKind.Spawn));
        Assert.Equal(heard ? 1 : 0, _output.Played.Count);
    }

    [Fact]
    public void TheVolumesReachTheOutputWithMuteAndTheSwitchesAppliedAndTheMusicUnderTheEffects()
    {
        var board = Board(AudioSettings.Defaults);
        // Nothing has been assigned yet, so the constructor itself must have sent the volumes.
        Assert.Equal((0.8f, 0.4f), _output.Volumes);

        board.Settings = board.Settings with { MusicOn = false };
        Assert.Equal((0.8f, 0f), _output.Volumes);

        // Music is switched back on so that its zero can come only from the mute.
        board.Settings = board.Settings with { MusicOn = true, Muted = true };
        Assert.Equal((0f, 0f), _output.Volumes);
    }

    [Theory]
    [InlineData("spawned", "Spawn")]
    [InlineData("picked up", "PickUp")]
    [InlineData("crafted", "Merge")]
    [InlineData("refused", "Refused")]
    [InlineData("paid", "Payment")]
    [InlineData("left angry", "AngryLeave")]
    [InlineData("bought", "Purchase")]
    [InlineData("denied", "Denied")]
    public void EachHappeningIsHeardAsItsOwnSoundAndNoOther(string happening, string heard)
    {
        var board = Board(AudioSettings.Defaults);
        var events = new Game.GameEvents();
        board.Listen(events);

        // The arguments are null, so this works only while nothing on the way from the event to
        // the output reads them.
        Action raise = happening switch
        {
            "spawned" => () => events.RaiseFoodSpawned(null!),
            "picked up" => () => events.RaiseFoodPickedUp(null!),
            "crafted" => () => events.RaiseFoodCrafted(null!),
            "refused" => () => events.RaiseMergeRefused(null!, null!),
            "paid" => () => events.RaiseCustomerPaid(null!, 5),
            "left angry" => () => events.RaiseCustomerLeftAngry(null!),
            "bought" => () => events.RaiseUpgradeBought(null!, 1),
            _ => () => events.RaisePurchaseDenied(null!),
        };

        raise();

        Assert.Equal([Enum.Parse<SoundKind>(heard)], _output.Played.Select(p => p.Kind));
    }

    private SoundBoard Board(AudioSettings settings)
    {
        var seconds = new float[EffectSounds.All.Count];
        Array.Fill(seconds, Length);
        return new SoundBoard(_output, seconds, () => _now, settings);
    }

    private sealed class Recorder : ISoundOutput
    {
        public List<(SoundKind Kind, float Pitch)> Played { get; } = new();

        public (float Effects, float Music) Volumes { get; private set; }

        public void Play(SoundKind kind, float pitch) => Played.Add((kind, pitch));

        public void SetVolumes(float effects, float music) => Volumes = (effects, music);
    }
}
