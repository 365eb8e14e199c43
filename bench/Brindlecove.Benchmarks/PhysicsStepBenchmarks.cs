using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;

namespace Brindlecove.Benchmarks;

/// <summary>
/// One physics step (bodies resting on the floor, then every trigger volume's enter/stay/exit) for N solid
/// colliders and N/10 trigger volumes: 1,000 and 100 in the middle row, ten times fewer and more around it.
/// </summary>
[Config(typeof(BenchConfig))]
public class PhysicsStepBenchmarks
{
    private Scene _scene = null!;
    private TriggerCounter[] _counters = [];

    [Params(100, 1_000, 10_000)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = PhysicsFixture.Build(N);
        _counters = _scene.FindAll<TriggerCounter>().ToArray();
        CheckFixture();
    }

    [Benchmark]
    public void Step() => _scene.Physics.Step(_scene.Time.FixedDeltaTime);

    [GlobalCleanup]
    public void Cleanup()
    {
        CheckFixture();
        _scene.Unload();
    }

    /// <summary>The fixture must really rest and overlap: bodies stay on the floor and every volume sees boxes and the floor.</summary>
    private void CheckFixture()
    {
        foreach (var body in _scene.FindAll<Rigidbody>())
        {
            var y = body.Transform.Position.Y;
            if (MathF.Abs(y - 0.5f) > 0.01f)
            {
                throw new InvalidOperationException($"{body.SceneObject.Name} is not resting on the floor (y = {y})");
            }
        }

        var before = Array.ConvertAll(_counters, c => c.stays);
        _scene.Physics.Step(_scene.Time.FixedDeltaTime);
        for (var i = 0; i < _counters.Length; i++)
        {
            var overlaps = _counters[i].stays - before[i];
            if (overlaps < 2 || _counters[i].exits != 0)
            {
                throw new InvalidOperationException($"{_counters[i].SceneObject.Name} saw {overlaps} overlaps and {_counters[i].exits} exits");
            }
        }
    }
}
