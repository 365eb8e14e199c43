using BenchmarkDotNet.Attributes;
using Engine.Core;

namespace Brindlecove.Benchmarks;

/// <summary>
/// One engine frame (<see cref="Scene.Step"/> at 60 Hz: physics when due, input, per-frame hooks, tweens)
/// with N ticking objects, tweens running and two fingers held. The goal is 0 B allocated per frame.
/// </summary>
[Config(typeof(BenchConfig))]
public class FrameBenchmarks
{
    private Scene _scene = null!;
    private FingerRay _fingers = null!;
    private List<ShuttleTween> _shuttles = [];

    [Params(100, 1_000, 10_000)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = FrameFixture.Build(N);
        _fingers = _scene.FindFirst<FingerRay>()!;
        _shuttles = _scene.FindAll<ShuttleTween>();
        CheckFixture();
    }

    [Benchmark]
    public void Frame() => _scene.Step(FrameFixture.FrameSeconds);

    [GlobalCleanup]
    public void Cleanup()
    {
        CheckFixture();
        _scene.Unload();
    }

    /// <summary>The frame must really do its work: fingers raise updates whose rays hit the floor, tweens keep going.</summary>
    private void CheckFixture()
    {
        var updates = _fingers.Updates;
        var hits = _fingers.Hits;
        var legs = _shuttles.ConvertAll(s => s.Legs);
        for (var i = 0; i < 60; i++)
        {
            _scene.Step(FrameFixture.FrameSeconds);
        }

        if (_fingers.Updates - updates != 120 || _fingers.Hits - hits != 120)
        {
            throw new InvalidOperationException($"fingers: {_fingers.Updates - updates} updates, {_fingers.Hits - hits} hits in 60 frames");
        }

        // Every leg lasts at most 0.55 s, so each shuttle starts at least one new tween in a second.
        for (var i = 0; i < _shuttles.Count; i++)
        {
            if (_shuttles[i].Legs <= legs[i])
            {
                throw new InvalidOperationException($"{_shuttles[i].SceneObject.Name} started no tween in 60 frames");
            }
        }
    }
}
