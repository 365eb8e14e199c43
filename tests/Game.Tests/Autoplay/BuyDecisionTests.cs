using Engine.Core;
using Game.Autoplay;
using Game.Common;

namespace Game.Tests.Autoplay;

/// <summary>Which upgrade button the buying decision taps, for a keen and for a casual player.</summary>
public sealed class BuyDecisionTests : IDisposable
{
    private readonly string _saves = Directory.CreateTempSubdirectory("bc-buy-").FullName;

    public BuyDecisionTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_saves, recursive: true);
    }

    // Once the kitchen is dearer than the other buttons: with cash for everything a keen player still buys
    // production, a casual one the cheapest button.
    [Theory]
    [InlineData(false, "Production")]
    [InlineData(true, null)]
    public void WithCashForAllAKeenPlayerBuysProductionAndACasualOneTheCheapest(bool casual, string? expected)
    {
        var at = KitchenDearest();
        Economy.Instance!.cash.SetValue(1_000_000);
        at.StepUntil(() => at.View.Offers.Count >= 3 && at.View.Offers.All(o => o.Affordable));

        var move = Buyer(at, casual).Decide();

        Assert.Equal(MoveKind.Buy, move?.Kind);
        var offers = at.View.Offers;
        var want = expected is { } kind ? offers.Single(o => o.Kind.ToString() == kind) : offers.MinBy(o => o.Price);
        Assert.Equal(at.View.ScreenCentre(want.Button), move!.Value.To);
        Assert.Equal(casual, want.Kind != UpgradeKind.Production);
    }

    // A keen player keeps its cash when a more useful upgrade is nearly affordable; a casual one spends it.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void NearlyAffordableProductionKeepsTheKeenPlayersCash(bool casual, bool buys)
    {
        var at = KitchenDearest();
        var production = at.View.Offers.Single(o => o.Kind == UpgradeKind.Production).Price;
        Economy.Instance!.cash.SetValue(production * 0.9f);
        at.StepUntil(() => at.View.Offers.Any(o => o.Affordable));
        Assert.Contains(at.View.Offers, o => o.Affordable && o.Kind != UpgradeKind.Production);

        Assert.Equal(buys, Buyer(at, casual).Decide() is not null);
    }

    // The helper's button is on the screen like the others: with the kitchen out of reach, a keen player
    // hires the helper before income or a register; a casual one still taps the cheapest button.
    [Theory]
    [InlineData(false, "Helper")]
    [InlineData(true, "Income")]
    public void WithTheKitchenOutOfReachAKeenPlayerHiresTheHelperAndACasualOneBuysTheCheapest(bool casual, string kind)
    {
        var expected = Enum.Parse<UpgradeKind>(kind);
        var at = DecisionScene.Load(_saves, "dough");
        at.StepUntil(() => at.View.Offers.Count >= 4);
        at.Manager.productionUpgrade.CurrentLevel = 4;
        var helper = at.View.Offers.Single(o => o.Kind == UpgradeKind.Helper).Price;
        Economy.Instance!.cash.SetValue(helper);
        at.StepUntil(() => at.View.Offers.Single(o => o.Kind == UpgradeKind.Helper).Affordable);
        var offers = at.View.Offers;
        Assert.False(offers.Single(o => o.Kind == UpgradeKind.Production).Affordable);
        Assert.Equal(UpgradeKind.Income, offers.Where(o => o.Affordable).MinBy(o => o.Price).Kind);

        var move = Buyer(at, casual).Decide();

        Assert.Equal(at.View.ScreenCentre(offers.Single(o => o.Kind == expected).Button), move?.To);
    }

    private static BuyDecision Buyer(DecisionScene at, bool casual)
    {
        var habits = casual ? PlayHabits.Casual : PlayHabits.Keen;
        return new BuyDecision(at.Table, new ServeDecision(at.Table, habits), habits);
    }

    // The first kitchen level is the cheapest button; the second costs more than the first of the others.
    private DecisionScene KitchenDearest()
    {
        var at = DecisionScene.Load(_saves, "dough");
        var first = Economy.Instance!.cash.GetValue();
        at.StepUntil(() => at.View.Offers.Count >= 3);
        var kitchen = at.View.Offers.Single(o => o.Kind == UpgradeKind.Production);
        Economy.Instance.cash.SetValue(kitchen.Price);
        at.StepUntil(() => at.View.Offers.Single(o => o.Kind == UpgradeKind.Production).Affordable);
        at.Perform(new Move(MoveKind.Buy, null, at.View.ScreenCentre(kitchen.Button), at.View.ScreenCentre(kitchen.Button)));
        Economy.Instance.cash.SetValue(first);
        at.StepUntil(() => at.View.Offers.Count >= 3);
        var offers = at.View.Offers;
        Assert.True(offers.Single(o => o.Kind == UpgradeKind.Production).Price > offers.Where(o => o.Kind != UpgradeKind.Production).Min(o => o.Price));
        return at;
    }
}
