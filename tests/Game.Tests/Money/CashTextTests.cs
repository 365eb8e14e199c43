/*
 * Pins how cash amounts are shortened to text, through three routes that must agree: the returned
 * string, the CashText value in an interpolated string, and the write into a caller's span. Cases
 * turns one table into rows for two cultures, and the theory runs all three routes on each row.
 */
using System.Globalization;
using Game.Common;

// Not Game.Tests.Economy: that namespace would hide the Economy class from every other test.
namespace Game.Tests.Money;

public sealed class CashTextTests
{
    /// <summary>
    /// Shortening starts above a limit, not at it: 1000 stays whole while 1000.5 becomes $1k, and
    /// 1,000,000 is still $1000k. Negative amounts are not shortened, and T is the last suffix, so
    /// 2.5e15 gives $2500T.
    /// </summary>
    private static readonly (float Amount, string Text)[] Table =
    [
        (0f, "$0"),
        (12.5f, "$12.5"),
        (99.99f, "$99.99"),
        (100.125f, "$100.12"),
        (1000f, "$1000"),
        (1000.5f, "$1k"),
        (1234.5f, "$1.23k"),
        (1500f, "$1.5k"),
        (10250f, "$10.25k"),
        (999_999f, "$1000k"),
        (1_000_000f, "$1000k"),
        (2_345_678f, "$2.35M"),
        (1.5e9f, "$1.5B"),
        (2.5e12f, "$2.5T"),
        (-5000f, "$-5000"),
        (-30f, "$-30"),
        (2.5e15f, "$2500T"),
        (float.PositiveInfinity, "$∞"),
        (float.NegativeInfinity, "$-∞"),
        (float.NaN, "$NaN"),
    ];

    public static TheoryData<string, float, string> Cases()
    {
        var data = new TheoryData<string, float, string>();
        foreach (var (amount, text) in Table)
        {
            data.Add("", amount, text);
            // German differs here only in the decimal separator: $12.5 becomes $12,5.
            data.Add("de-DE", amount, text.Replace('.', ','));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AmountsAreWrittenShortInTheCurrentCulture(string culture, float amount, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        // The current culture outlives the test on its thread, so the finally block must put the
        // old one back.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(expected, Economy.GetCashValue(amount));
            // The same text formed straight into a buffer, as the cash display and the goal rows write it.
            Assert.Equal(expected, $"{new CashText(amount)}");
            // The buffer has exactly the needed length, which must suffice; one character less
            // must be refused.
            Span<char> exact = new char[expected.Length];
            Assert.True(Economy.TryWriteCashValue(amount, exact, out var written));
            Assert.Equal(expected, new string(exact[..written]));
            Assert.False(Economy.TryWriteCashValue(amount, exact[..^1], out _), "a text that does not fit is reported as written");
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void TheLargestAmountStaysInTheLastSuffix()
    {
        Assert.EndsWith("T", Economy.GetCashValue(float.MaxValue));
    }
}
