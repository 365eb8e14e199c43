using BenchmarkDotNet.Attributes;
using Game;
using Game.Common;
using Game.Selling;
using Game.Transporting;

namespace Brindlecove.Benchmarks;

/// <summary>
/// The idle waiters' search for work at the shipped restaurant's scale (four lines, three waiters, in steady
/// state as in <see cref="RestaurantFrameBenchmarks"/>): <c>Frame</c> is one whole frame, <c>EveryWaiterSearches</c>
/// one search per waiter over the frame's lines and counter, the most searching a frame can do. Their ratio
/// bounds what remembering a search within a frame could save.
/// </summary>
[Config(typeof(BenchConfig))]
public class WaiterSearchBenchmarks
{
    private RestaurantFixture _fixture = null!;
    private WorkSearch _search = null!;
    private List<ClientsQueue> _lines = null!;
    private List<Food> _counter = null!;
    private int _waiters;

    [GlobalSetup]
    public void Setup()
    {
        _fixture = RestaurantFixture.Create();
        var manager = _fixture.Scene.FindFirst<GameManager>()!;
        _search = manager.WorkSearch;
        _lines = manager.queues;
        _counter = manager.counterTopFood;
        _waiters = _fixture.Scene.FindAll<WaiterAI>().Count;
        Check();
    }

    [Benchmark]
    public void Frame() => _fixture.Frame();

    [Benchmark]
    public int EveryWaiterSearches()
    {
        var found = 0;
        for (var i = 0; i < _waiters; i++)
        {
            found += _search.Find(_lines, _counter, out _, out _) is null ? 0 : 1;
        }

        return found;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Check();
        _fixture.Dispose();
    }

    // The search reads the lines and the counter only: the board may run empty under the autoplayer.
    private void Check()
    {
        var busy = _lines.Count(l => l.clients.Count > 0);
        if (_lines.Count != 4 || _waiters != 3 || busy < 4 || _fixture.Summary.Served < 8 || _fixture.Scene.Log.ErrorCount > 0)
        {
            throw new InvalidOperationException($"not the shipped scale in steady state: {_fixture.Describe()}");
        }

        Console.WriteLine("// restaurant: " + _fixture.Describe());
    }
}
