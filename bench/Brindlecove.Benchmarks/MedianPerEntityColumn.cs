using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Brindlecove.Benchmarks;

/// <summary>
/// Median divided by the benchmark's <c>N</c> parameter, so the scaling rows of one run can be compared
/// directly: a flat column means linear work, a growing one means something quadratic.
/// </summary>
public sealed class MedianPerEntityColumn : IColumn
{
    public string Id => nameof(MedianPerEntityColumn);

    public string ColumnName => "Median/N";

    public bool AlwaysShow => false;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => 10;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Time;

    public string Legend => "Median time divided by N (the entity count of the row)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var n = benchmarkCase.Parameters.Items.FirstOrDefault(p => p.Name == "N")?.Value;
        var stats = summary[benchmarkCase]?.ResultStatistics;
        if (n is not int count || count <= 0 || stats is null)
        {
            return "-";
        }

        return $"{stats.Median / count:0.0} ns";
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) =>
        summary.BenchmarksCases.Any(b => b.Parameters.Items.Any(p => p.Name == "N"));
}
