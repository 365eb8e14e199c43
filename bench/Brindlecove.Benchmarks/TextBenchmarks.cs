using System.Globalization;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.UI;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Common.UI.Elements;

namespace Brindlecove.Benchmarks;

/// <summary>
/// The text a payment makes, on the real restaurant with its log written to a file on the log's own thread
/// (as the host writes it): the cash label's number changing (<c>LabelNumber</c>), one "[Save]" line
/// (<c>SaveLine</c>), and the cash set as a payment sets it (<c>CashSet</c>: its display rewritten, its line
/// logged, its key stored). None may allocate. Each row checks afterwards that the text is what a string
/// would have read.
/// </summary>
[Config(typeof(BenchConfig))]
public class TextBenchmarks
{
    private RestaurantFixture _fixture = null!;
    private StreamWriter _file = null!;
    private string _path = "";
    private Log _log = null!;
    private TextLabel _label = null!;
    private Game.Common.Data.DynamicValue<float> _cash = null!;
    private float _amount;

    [GlobalSetup]
    public void Setup()
    {
        _fixture = RestaurantFixture.Create();
        _log = _fixture.Scene.Log;
        _path = Path.Combine(_fixture.Folder, "text-bench.log");
        _file = new StreamWriter(_path);
        _log.AddWriter(_file);
        _log.StartWriter();
        _label = _fixture.Scene.FindFirst<UICashDisplay>()!.text!;
        _cash = Economy.Instance!.cash;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            var inv = CultureInfo.InvariantCulture;
            _cash.SetValue(_amount += 1.25f);
            if (_label.text != Economy.GetCashValue(_amount))
            {
                throw new InvalidOperationException($"the cash label reads '{_label.text}', not '{Economy.GetCashValue(_amount)}'");
            }

            var line = string.Create(inv, $"[Save] {SaveID.ECONOMY_CASH} {_amount}");
            if (_log.Entries[^1].Message != line || !_log.StopWriter(TimeSpan.FromSeconds(10)))
            {
                throw new InvalidOperationException($"the last line reads '{_log.Entries[^1].Message}', not '{line}', or it was not written");
            }

            _file.Flush();
            if (File.ReadLines(_path).LastOrDefault() != "[info] " + line)
            {
                throw new InvalidOperationException($"the log file does not end with '{line}'");
            }
        }
        finally
        {
            _file.Dispose();
            _fixture.Dispose();
        }
    }

    [Benchmark]
    public int LabelNumber()
    {
        _label.SetText($"{new CashText(_amount += 1.25f)}");
        return _label.Version;
    }

    [Benchmark]
    public void SaveLine() => _log.Info(CultureInfo.InvariantCulture, $"[Save] {SaveID.ECONOMY_CASH} {_amount += 1.25f}");

    [Benchmark]
    public void CashSet() => _cash.SetValue(_amount += 1.25f);
}
