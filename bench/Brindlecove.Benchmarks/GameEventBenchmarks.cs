using BenchmarkDotNet.Attributes;
using Desktop.Audio;
using Desktop.Feedback;
using Game;
using Game.Common;
using Game.Selling;
using Game.UI;
using Game.Upgrades;

namespace Brindlecove.Benchmarks;

/// <summary>
/// What the game's events and the sound cost once warm, on the real restaurant: every event raised once
/// to the window's listeners (the feedback and the sound board, as the window subscribes them) and one
/// drawn frame of feedback after them; and one device period of the mixer (10 ms of the music with three
/// effects started and sounding). Neither may allocate.
/// </summary>
[Config(typeof(BenchConfig))]
public class GameEventBenchmarks
{
    private readonly short[] _period = new short[Synth.SampleRate / 100];
    private RestaurantFixture _fixture = null!;
    private GameEvents _events = null!;
    private Presentation _presentation = null!;
    private SoundBoard _board = null!;
    private AudioMixer _mixer = null!;
    private Food _food = null!;
    private Food _other = null!;
    private ClientAI _client = null!;
    private UpgradeButton _button = null!;
    private GenericUpgrade _upgrade = null!;
    private double _now;

    [GlobalSetup]
    public void Setup()
    {
        _fixture = RestaurantFixture.Create();
        var manager = GameManager.Instance;
        _events = manager.Events;
        _presentation = new Presentation();
        _presentation.Observe(_fixture.Scene);
        var seconds = new float[EffectSounds.All.Count];
        Array.Fill(seconds, 0.3f);
        // The clock moves a second a call, so every voice is free again and each event is heard.
        _board = new SoundBoard(new SilentOutput(), seconds, () => _now, AudioSettings.Defaults);
        _board.Listen(_events);
        _mixer = new AudioMixer(EffectSounds.MakeAll());
        _mixer.SetMusic(MusicLoop.MakeOnePass());
        _mixer.SetVolumes(AudioSettings.Defaults.EffectsVolume, AudioSettings.Defaults.MusicVolume);
        _food = _fixture.Scene.FindAll<Food>()[0];
        _other = manager.foodDatabase[1];
        _client = _fixture.Scene.FindFirst<ClientAI>() ?? manager.clients[0];
        _button = _fixture.Scene.FindFirst<UpgradeButton>()!;
        _upgrade = manager.incomeUpgrade;
    }

    [Benchmark]
    public void EveryEventAndAFrameOfFeedback()
    {
        _now += 1;
        _events.RaiseFoodSpawned(_food);
        _events.RaiseFoodPickedUp(_food);
        _events.RaiseMergeRefused(_food, _other);
        _events.RaiseFoodDropped(_food, DropPlace.Back);
        _events.RaiseFoodCrafted(_food);
        _events.RaiseFoodDropped(_food, DropPlace.Slot);
        _events.RaiseFoodDropped(_food, DropPlace.Counter);
        _events.RaiseCustomerArrived(_client);
        _events.RaiseCustomerPaid(_client, 12.5f);
        _events.RaiseCustomerLeftAngry(_client);
        _events.RaiseUpgradeBought(_upgrade, 1);
        _events.RaisePurchaseDenied(_button);
        _events.RaiseButtonAffordable(_button);
        _events.RaiseGameSaved();
        _events.RaiseSaveFailed();
        _events.RaisePausedChanged(true);
        _events.RaisePausedChanged(false);
        _presentation.Observe(_fixture.Scene);
    }

    [Benchmark]
    public void MixerPeriod()
    {
        _mixer.Play(SoundKind.Payment, 1.3f);
        _mixer.Play(SoundKind.Merge, 1f);
        _mixer.Play(SoundKind.Drop, 0.7f);
        _mixer.Mix(_period);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// sound board: {_board.Played} effects played, {_board.HeldBack} held back");
        _fixture.Dispose();
    }
}
