/*
 * Checks that a goal's title and progress read the same from GoalText's strings and from the
 * GoalTitle and GoalProgress values that format themselves. Each case sets the current culture,
 * compares both forms with the expected text, then offers a buffer one character too short, which
 * TryFormat must refuse.
 */
using System.Globalization;
using Game.Goals;

namespace Game.Tests.Goals;

/// <summary>A goal's title and progress as the rows write them straight into their labels, and as strings.</summary>
public sealed class GoalTextTests
{
    /// <summary>
    /// Progress is cut, not rounded, so a goal never looks nearer than it is: 40.7 reads $40, 11.9
    /// reads 11 and 1234.5 reads $1.23k. An empty culture name is the invariant culture.
    /// </summary>
    [Theory]
    [InlineData("", GoalKind.Earn, "", 0, 100f, 40.7f, "Earn $100", "$40/$100")]
    [InlineData("", GoalKind.Earn, "", 0, 2500f, 1234.5f, "Earn $2.5k", "$1.23k/$2.5k")]
    [InlineData("de-DE", GoalKind.Earn, "", 0, 2500f, 1234.5f, "Earn $2,5k", "$1,23k/$2,5k")]
    [InlineData("", GoalKind.Buy, "production", 0, 2f, 1f, "Upgrade the kitchen ×2", "1/2")]
    [InlineData("", GoalKind.Buy, "waiters", 0, 3f, 0f, "Hire 3 waiters", "0/3")]
    [InlineData("", GoalKind.Buy, "registers", 2, 1f, 0f, "Open a register", "0/1")]
    [InlineData("", GoalKind.Buy, "helper", 1, 1f, 0f, "Hire a kitchen helper", "0/1")]
    [InlineData("de-DE", GoalKind.Buy, "", 0, 12f, 11.9f, "Buy 12 upgrades", "11/12")]
    public void TheTitleAndProgressReadTheSameWrittenIntoABufferOrAsStrings(
        string culture, GoalKind kind, string upgrade, int below, float amount, float progress, string title, string done)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var goal = new GoalEntry { id = "g", kind = kind, upgrade = upgrade, below = below, amount = amount };

            Assert.Equal(title, GoalText.Describe(goal));
            // No format provider is passed, so the separators must come from the current culture
            // set above.
            Assert.Equal(title, $"{new GoalTitle(goal)}");
            Assert.Equal(done, GoalText.Progress(goal, progress));
            Assert.Equal(done, $"{new GoalProgress(goal, progress)}");
            // A buffer one short is refused, not overrun.
            Span<char> short1 = new char[done.Length - 1];
            Assert.False(new GoalProgress(goal, progress).TryFormat(short1, out _, default, null));
            Span<char> short2 = new char[title.Length - 1];
            Assert.False(new GoalTitle(goal).TryFormat(short2, out _, default, null));
        }
        finally
        {
            // Restored even when an assertion fails, so later tests on this thread do not inherit
            // the case's culture.
            CultureInfo.CurrentCulture = before;
        }
    }
}
