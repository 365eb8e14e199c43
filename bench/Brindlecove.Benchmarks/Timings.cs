using System.Diagnostics;
using System.Globalization;

namespace Brindlecove.Benchmarks;

/// <summary>Frame times of one side of the drawing comparison: the whole frame and the part before the buffer swap.</summary>
public sealed class Timings
{
    private readonly List<double> _frames = new(2048);
    private readonly List<double> _issue = new(2048);
    private readonly List<double> _swap = new(2048);

    public double Median => Percentile(_frames, 0.5);

    /// <summary>Timestamps from <see cref="Stopwatch.GetTimestamp"/>: frame start, draws issued (before EndDrawing), frame end.</summary>
    public void Add(long start, long issued, long end)
    {
        _frames.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
        _issue.Add(Stopwatch.GetElapsedTime(start, issued).TotalMilliseconds);
        _swap.Add(Stopwatch.GetElapsedTime(issued, end).TotalMilliseconds);
    }

    public string Describe(string name) => string.Create(CultureInfo.InvariantCulture,
        $"{name}: {_frames.Count} frames, median {Median:0.000} ms (p10 {Percentile(_frames, 0.1):0.000}, p90 {Percentile(_frames, 0.9):0.000}, min {Percentile(_frames, 0):0.000}, max {Percentile(_frames, 1):0.000}); issuing the draws: median {Percentile(_issue, 0.5):0.000} ms, EndDrawing (last batch, rasterising, swap): median {Percentile(_swap, 0.5):0.000} ms");

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];
    }
}
