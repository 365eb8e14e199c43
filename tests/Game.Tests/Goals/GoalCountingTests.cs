using Game.Goals;

namespace Game.Tests.Goals;

/// <summary>What each event of the game adds to a goal on show.</summary>
public sealed class GoalCountingTests
{
    // A payment of 7 by a customer who ordered bread.
    [Theory]
    [InlineData(GoalKind.Serve, "bread", "", 1)]
    [InlineData(GoalKind.Serve, "toast", "", 0)]
    [InlineData(GoalKind.Earn, "", "", 7)]
    [InlineData(GoalKind.Make, "bread", "", 0)]
    [InlineData(GoalKind.Buy, "", "", 0)]
    public void APaymentCountsForEarnGoalsAndForServeGoalsOfTheFoodOrdered(GoalKind kind, string food, string upgrade, float added) =>
        Assert.Equal(added, GoalCounting.Paid(Goal(kind, food, upgrade), "bread", 7));

    [Theory]
    [InlineData(GoalKind.Make, "bread", 1)]
    [InlineData(GoalKind.Make, "toast", 0)]
    [InlineData(GoalKind.Serve, "bread", 0)]
    [InlineData(GoalKind.Earn, "", 0)]
    public void AMergeCountsForMakeGoalsOfTheFoodMade(GoalKind kind, string food, float added) =>
        Assert.Equal(added, GoalCounting.Crafted(Goal(kind, food, ""), "bread"));

    // A level of the kitchen bought; null is an upgrade the goal table has no name for.
    [Theory]
    [InlineData("production", "production", 1)]
    [InlineData("", "production", 1)]
    [InlineData("income", "production", 0)]
    [InlineData("", null, 1)]
    [InlineData("income", null, 0)]
    public void APurchaseCountsForBuyGoalsOfThatUpgradeOrOfAny(string goalUpgrade, string? bought, float added) =>
        Assert.Equal(added, GoalCounting.Bought(Goal(GoalKind.Buy, "", goalUpgrade), bought));

    [Fact]
    public void APurchaseCountsForNoOtherKind() =>
        Assert.All([GoalKind.Serve, GoalKind.Make, GoalKind.Earn], kind => Assert.Equal(0f, GoalCounting.Bought(Goal(kind, "bread", ""), "production")));

    private static GoalEntry Goal(GoalKind kind, string food, string upgrade) => new() { id = "g", kind = kind, food = food, upgrade = upgrade, amount = 10 };
}
