/*
 * Gives RunSummary and ReportWriter their medians and percentiles.
 */
namespace Balance;

/// <summary>Percentiles over seeds: linear between the two nearest of the sorted values.</summary>
internal static class Stats
{
    /// <summary>
    /// The fraction must lie between 0 and 1. For 10, 20, 40 and 0.9 the position is 1.8, giving 20
    /// + 20 * 0.8 = 36. No values give NaN.
    /// </summary>
    public static double Percentile(IEnumerable<double> values, double fraction)
    {
        var sorted = values.OrderBy(static v => v).ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }

        var at = fraction * (sorted.Length - 1);
        var below = (int)Math.Floor(at);
        // At the last value there is no next one, so it is paired with itself.
        var above = Math.Min(below + 1, sorted.Length - 1);
        return sorted[below] + ((sorted[above] - sorted[below]) * (at - below));
    }

    public static double Median(IEnumerable<double> values) => Percentile(values, 0.5);
}
