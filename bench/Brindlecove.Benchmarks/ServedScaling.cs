using System.Globalization;

namespace Brindlecove.Benchmarks;

/// <summary>
/// Whether the scaling rows measure more of the same work: the restaurant at 1, 10 and 100 copies, each
/// played for one simulated minute after its warm-up, and how many customers were served in that minute.
/// A row counts only when this grows with N.
/// </summary>
public static class ServedScaling
{
    private const int Frames = 60 * 60;

    public static int Run()
    {
        var perCopyAtOne = 0.0;
        foreach (var copies in new[] { 1, 10, 100 })
        {
            using var fixture = RestaurantFixture.Create(copies);
            fixture.Check();
            var before = fixture.Summary.Served;
            for (var i = 0; i < Frames; i++)
            {
                fixture.Frame();
            }

            fixture.Check();
            var served = fixture.Summary.Served - before;
            if (copies == 1)
            {
                perCopyAtOne = served;
            }

            var ratio = perCopyAtOne > 0 ? served / copies / perCopyAtOne : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"N = {copies}: {served} served in one simulated minute ({served / (double)copies:0.0} per copy, {ratio:0.00} of 1x); {fixture.Describe()}"));
        }

        return 0;
    }
}
