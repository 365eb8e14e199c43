using BenchmarkDotNet.Attributes;

namespace Brindlecove.Benchmarks;

/// <summary>
/// One frame of the real restaurant in steady state, headless: four lines open and full, three waiters,
/// the board full, the autoplayer's finger fed before the step. <c>N</c> is how many times the lines,
/// slots, counter places and waiters are copied (1 is the scene as authored); the copies are served
/// through their own counters (see <see cref="CopyKitchen"/>), and the fixture fails a row whose copies
/// served too few customers in the warm-up.
/// </summary>
[Config(typeof(BenchConfig))]
public class RestaurantFrameBenchmarks
{
    private RestaurantFixture _fixture = null!;

    [Params(1, 10, 100)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _fixture = RestaurantFixture.Create(N);
        Console.WriteLine("// restaurant before: " + _fixture.Describe());
        _fixture.Check();
    }

    [Benchmark]
    public void Frame() => _fixture.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine("// restaurant after: " + _fixture.Describe());
        _fixture.Check();
        _fixture.Dispose();
    }
}
