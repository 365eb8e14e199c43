/*
 * Clicks buttons bound to a component by a target and an operation's name, and checks how often
 * the operation ran, how many clicks were counted and what was logged. The binding must cope with
 * a name that does not exist and with a target swapped between clicks.
 */
using Engine.Core;
using Engine.Tests.Fixtures;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ButtonTests : SceneTest
{
    [Theory]
    [InlineData(nameof(ClickTarget.Press), 3, false)]
    [InlineData(nameof(ClickTarget.PressAndTell), 3, false)]
    [InlineData("Missing", 0, true)]
    public void EachClickCallsTheBoundOperationOnceAndAMissingOneIsSaid(string operation, int presses, bool error)
    {
        var obj = Scene.CreateObject("button");
        var button = obj.AddComponent<Button>();
        var target = obj.AddComponent<ClickTarget>();
        button.target = target;
        button.method = operation;
        Scene.Begin();

        button.Click();
        button.Click();
        button.Click();

        Assert.Equal(presses, target.presses);
        Assert.Equal(3, button.ClickCount);
        // Three clicks on a missing operation may log only one error naming it, though all three
        // still count as clicks.
        Assert.Equal(error ? 1 : 0, Scene.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(operation, StringComparison.Ordinal)));
    }

    [Fact]
    public void ABindingFollowsItsTargetWhenTheTargetChanges()
    {
        var button = Scene.CreateObject("button").AddComponent<Button>();
        var first = Scene.CreateObject("a").AddComponent<ClickTarget>();
        var second = Scene.CreateObject("b").AddComponent<ClickTarget>();
        button.method = nameof(ClickTarget.Press);
        Scene.Begin();

        button.target = first;
        button.Click();
        button.target = second;
        button.Click();
        button.Click();

        // A binding kept from the first click would give the first target all three presses.
        Assert.Equal(1, first.presses);
        Assert.Equal(2, second.presses);
    }
}
