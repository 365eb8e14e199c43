/*
 * Checks what the engine does when a component hook, a finger listener or a button's operation
 * throws. Three tests switch RethrowFaults off and expect the fault to become an error in the
 * scene's log that says where it arose, while other listeners and components still get their turn
 * in the same frame. The last test leaves the switch as SceneTest set it and expects the exception
 * to leave Run.
 */
using Engine.Core;
using Engine.Tests.Fixtures;
using Engine.UI;

namespace Engine.Tests.Core;

public sealed class FaultTests : SceneTest
{
    [Theory]
    [InlineData("Awake")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    public void AFaultInAHookIsLoggedWithItsPlaceAndTheFrameGoesOn(string hook)
    {
        Scene.RethrowFaults = false;
        var faulty = Scene.CreateObject("burnt pan").AddComponent<Faulty>();
        faulty.failIn = hook;
        // One counter follows the faulty component on the same object and another sits on a
        // different object, so both a cut-short object and a cut-short frame would show as a
        // missing update.
        var after = faulty.SceneObject.AddComponent<Counter>();
        var elsewhere = Scene.CreateObject("stove").AddComponent<Counter>();

        Run(1);

        var error = Assert.Single(Scene.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("burnt pan", error.Message);
        Assert.Contains(nameof(Faulty), error.Message);
        Assert.Contains(hook, error.Message);
        Assert.Contains("pan on fire in " + hook, error.Message);
        Assert.Equal(1, after.updates);
        Assert.Equal(1, after.fixedUpdates);
        Assert.Equal(1, elsewhere.updates);
    }

    [Fact]
    public void AFaultInAFingerListenerIsLoggedWithTheListenersComponent()
    {
        Scene.RethrowFaults = false;
        var counter = Scene.CreateObject("till").AddComponent<Counter>();
        Scene.Input.OnFingerDown.Subscribe(_ => throw new InvalidOperationException("drawer stuck " + counter.updates));
        var heard = 0;
        // Subscribed after the throwing listener, so heard reaches 1 only if the fault doesn't
        // stop the listeners behind it.
        Scene.Input.OnFingerDown.Subscribe(_ => heard++);

        Scene.Input.Press(0, new System.Numerics.Vector2(10, 10));
        Run(1);

        Assert.True(Scene.Log.Contains("drawer stuck", LogLevel.Error));
        Assert.True(Scene.Log.Contains("FingerDown", LogLevel.Error));
        Assert.Equal(1, heard);
        Assert.Equal(1, counter.updates);
    }

    [Fact]
    public void AFaultInAButtonsOperationIsLoggedWithTheButtonAndTheOperation()
    {
        Scene.RethrowFaults = false;
        var canvas = Scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var obj = Scene.CreateObject("income button", canvas.Transform);
        obj.AddComponent<RectTransform>();
        var button = obj.AddComponent<Button>();
        button.target = obj.AddComponent<ClickTarget>();
        // The operation is bound by name to a method of the target component, so the log can name
        // both the button's object and Jam.
        button.method = nameof(ClickTarget.Jam);
        var counter = Scene.CreateObject("till").AddComponent<Counter>();

        // Press and release both come before the frame runs, so a single frame has to handle the
        // whole click. The button keeps its default placement, which the middle of the screen
        // hits.
        Scene.Input.Press(0, Scene.ScreenSize / 2);
        Scene.Input.Release(0);
        Run(1);

        var error = Assert.Single(Scene.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("income button", error.Message);
        Assert.Contains(nameof(ClickTarget.Jam), error.Message);
        Assert.Contains("button jammed", error.Message);
        Assert.Equal(1, counter.updates);
    }

    [Fact]
    public void WithRethrowFaultsTheExceptionPropagates()
    {
        Scene.CreateObject("burnt pan").AddComponent<Faulty>().failIn = "Update";

        var ex = Assert.Throws<InvalidOperationException>(() => Run(1));

        Assert.Equal("pan on fire in Update", ex.Message);
        // A fault that is rethrown isn't logged as well.
        Assert.Empty(Scene.Log.Entries);
    }
}
