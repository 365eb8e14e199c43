/*
 * Reads the texts that upgrade buttons of the loaded restaurant show about their next level,
 * NextLine and BoardLine, while the tests add cash and buy levels. Start loads the scene from a
 * fresh temporary folder and steps one frame, so upgrades begin at level 0. Expected texts are
 * computed from the live upgrade tables and board assignments, so they follow changes in the
 * game's data. A price of NaN marks an upgrade with no level left to buy.
 */
using Engine.Core;
using Game.Common;
using Game.Tests.Restaurant;
using Game.UI;
using Game.Upgrades;

namespace Game.Tests.Interface;

/// <summary>The line above each upgrade button of the real restaurant: what its next level brings, and, on the Kitchen, that it changes the board.</summary>
public sealed class NextLevelLineTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("bc-next-").FullName;

    public NextLevelLineTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Each row holds the button's type name and the text before and after the number.
    /// </summary>
    public static TheoryData<string, string, string> Kinds => new()
    {
        { nameof(ProductionUpgradeButton), "next: ", "s" },
        { nameof(IncomeUpgradeButton), "next: x", "" },
        { nameof(WaiterUpgradeButton), "next: ", " waiters" },
        { nameof(CashUpgradeButton), "next: ", " registers" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachButtonSaysWhatItsNextLevelBringsKeepsItsOwnTextsAndSaysNothingOnceTheTableEnds(string kind, string prefix, string suffix)
    {
        var scene = Start();
        var button = scene.FindAll<UpgradeButton>().Single(b => b.GetType().Name == kind);
        var upgrade = UpgradeOf(button);
        var table = upgrade.data.entries;
        // Kept to show that buying changes the price label, and that the next-level text stays out
        // of it.
        var price = button.priceText!.text;

        // Nothing is bought yet, so the level is 0 and the next one is entry 1; after one purchase
        // it is entry 2, if the table has one.
        Assert.Equal(prefix + Value(table[1].value) + suffix, button.NextLine);

        Economy.Instance!.AddCash(1_000_000);
        button.OnPressed();
        // A table of two levels (the waiters' and the registers') is at its last one now.
        Assert.Equal(table.Count > 2 ? prefix + Value(table[2].value) + suffix : "", button.NextLine);
        Assert.NotEqual(price, button.priceText!.text);
        Assert.DoesNotContain("next", button.priceText.text, StringComparison.Ordinal);

        // The last level: no next one to tell of.
        Economy.Instance.AddCash(1_000_000_000);
        // Ends only when the table is used up, so the cash added above must cover every remaining
        // level: a press that buys nothing would leave the price as it is and repeat forever.
        while (!float.IsNaN(upgrade.Price))
        {
            button.OnPressed();
        }

        Assert.Equal("", button.NextLine);
    }

    [Fact]
    public void TheKitchenWarnsBeforeTheLevelThatBringsANewBoardAndClearsThisOne()
    {
        var scene = Start();
        var kitchen = scene.FindFirst<ProductionUpgradeButton>()!;
        var manager = GameManager.Instance;
        // The lowest level above 0 that has a board; level 0 belongs to the board in use at the
        // start. Min throws if no such level exists.
        var firstChange = manager.boardAssignments.Select(a => a.upgradeLevel).Where(l => l > 0).Min();
        var next = manager.boardAssignments.First(a => a.upgradeLevel == firstChange).board!.SceneObject.Name;
        Economy.Instance!.AddCash(1_000_000);

        // Stops one level short of the change. With a change at level 3 it buys twice, finding no
        // warning at levels 0 and 1, and the warning is then due at level 2.
        for (var level = 0; level < firstChange - 1; level++)
        {
            Assert.Equal("", kitchen.BoardLine);
            kitchen.OnPressed();
        }

        Assert.Contains(next, kitchen.BoardLine, StringComparison.Ordinal);
        foreach (var (width, height) in new[] { (800, 600), (1280, 800), (1920, 800) })
        {
            scene.ScreenSize = new System.Numerics.Vector2(width, height);
            var line = kitchen.SceneObject.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == "Next Board").GetComponent<Engine.UI.RectTransform>()!.GetScreenRect(scene.ScreenSize);
            // Only the left and right edges are checked, at each of the three widths.
            Assert.True(line.X >= 0 && line.X + line.Width <= width, $"{width}x{height}: the board line at {line} runs off the screen");
        }

        Assert.Contains("cleared", kitchen.BoardLine, StringComparison.Ordinal);
        Assert.Equal("", scene.FindFirst<IncomeUpgradeButton>()!.BoardLine);

        // This purchase brings the new board, so the warning has to disappear at once, without a
        // frame in between.
        kitchen.OnPressed();
        Assert.Equal("", kitchen.BoardLine);
    }

    private Scene Start()
    {
        var scene = RestaurantScene.Load(_folder).Scene;
        scene.Step(1 / 60f);
        return scene;
    }

    /// <summary>
    /// Formats expected numbers with the game's own helper, so the tests check which value is shown
    /// rather than how numbers are written.
    /// </summary>
    private static string Value(float value) => Game.Common.UI.Elements.NumberText.Float(value);

    /// <summary>
    /// Any type not named here falls through to the registers' upgrade, so a further kind of button
    /// needs its own arm before it joins Kinds.
    /// </summary>
    private static GenericUpgrade UpgradeOf(UpgradeButton button) => button switch
    {
        ProductionUpgradeButton => GameManager.Instance.productionUpgrade,
        IncomeUpgradeButton => GameManager.Instance.incomeUpgrade,
        WaiterUpgradeButton => GameManager.Instance.waiterUpgrade,
        _ => GameManager.Instance.cashUpgrade,
    };
}
