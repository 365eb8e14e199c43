/*
 * Pins down what callers may rely on in GameRandom: integer ranges leave out their upper bound,
 * float ranges include both ends, and a seed fixes the whole sequence. Fixed seeds make each
 * sampling run repeatable.
 */
using Engine.Core;
namespace Engine.Tests.Core;

public sealed class GameRandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void AnIntegerRangeGivesEveryValueFromItsLowerBoundAndNeverItsUpper(int min, int max)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();

        for (var i = 0; i < 2000; i++)
        {
            var v = random.Range(min, max);
            // InRange includes both its ends, hence max - 1: for (-2, 2) the allowed values are -2
            // to 1.
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // Enumerable.Range takes a start and a count, so (-2, 2) expects four values. The set is
        // sorted because it promises no order.
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Fact]
    public void AnEmptyIntegerRangeGivesItsLowerBound()
    {
        Assert.Equal(4, new GameRandom(1).Range(4, 4));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 12.9f)]
    [InlineData(2.5f, 2.5f)]
    public void AFloatRangeReachesBothEndsAndStaysInside(float min, float max)
    {
        // The extreme bit patterns are fed in directly, since 2000 random draws could easily miss
        // the exact ends.
        Assert.Equal(min, GameRandom.FromBits(min, max, 0u));
        Assert.Equal(max, GameRandom.FromBits(min, max, uint.MaxValue));

        var random = new GameRandom(3);
        for (var i = 0; i < 2000; i++)
        {
            Assert.InRange(random.Range(min, max), min, max);
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequenceAndAnotherSeedAnother()
    {
        static List<float> Draw(int seed)
        {
            var random = new GameRandom(seed);
            var values = new List<float>();
            for (var i = 0; i < 50; i++)
            {
                values.Add(random.Range(0, 1000));
                values.Add(random.Range(0f, 1f));
            }

            return values;
        }

        Assert.Equal(Draw(12), Draw(12));
        Assert.NotEqual(Draw(12), Draw(13));
    }
}
