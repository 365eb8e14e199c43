/*
 * Pins the order and timing of component hooks. Recorders made by Recorder write lines such as
 * "cook:Awake" into one shared journal, and the tests compare it after running frames, switching
 * objects on or off, destroying them or pausing. Awake comes once the object is active, Start
 * before the first frame of an enabled component, then FixedUpdate and Update, and OnDestroy at
 * the end of a frame.
 */
using Engine.Core;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : SceneTest
{
    /// <summary>
    /// Shared by the recorders of a test, so the lines also show the order between objects. xUnit
    /// builds a new instance for each test, so the journal starts empty.
    /// </summary>
    private readonly Journal _journal = new();

    private HookRecorder Recorder(string name, Transform? parent = null)
    {
        // Set before adding: in a running scene the creation hook runs inside AddComponent.
        var recorder = new HookRecorder { journal = _journal };
        Scene.CreateObject(name, parent).AddComponent(recorder);
        return recorder;
    }

    [Fact]
    public void HooksRunInTheirPinnedOrder()
    {
        var recorder = Recorder("cook");

        Run(2);
        // Called between frames, this only marks the object: the third frame still runs
        // FixedUpdate and Update before OnDestroy, and the fourth adds nothing.
        Scene.Destroy(recorder.SceneObject);
        Run(1);
        Run(1);

        Assert.Equal(
            [
                "cook:Awake", "cook:Start",
                "cook:FixedUpdate", "cook:Update",
                "cook:FixedUpdate", "cook:Update",
                "cook:FixedUpdate", "cook:Update", "cook:OnDestroy",
            ],
            _journal.Lines);
    }

    [Fact]
    public void AnObjectThatStartsInactiveIsCreatedWhenFirstActivatedWithItsChildren()
    {
        var parent = Recorder("shelf");
        var child = Recorder("jar", parent.Transform);
        var hiddenChild = Recorder("lid", parent.Transform);
        hiddenChild.SceneObject.SetActive(false);
        parent.SceneObject.SetActive(false);

        Run(3);
        Assert.Empty(_journal.Lines);

        parent.SceneObject.SetActive(true);
        // Awake ran inside SetActive, parent before child. The lid is left out because its own
        // flag is still off.
        Assert.Equal(["shelf:Awake", "jar:Awake"], _journal.Lines);

        Run(1);
        // The frame goes on to add FixedUpdate and Update lines, so only the first four count
        // here: both objects start before either one updates.
        Assert.Equal(["shelf:Awake", "jar:Awake", "shelf:Start", "jar:Start"], _journal.Lines.Take(4));
        Assert.DoesNotContain("lid:Awake", _journal.Lines);

        // Switching off and on again must not repeat Awake.
        parent.SceneObject.SetActive(false);
        parent.SceneObject.SetActive(true);
        Assert.Single(_journal.Lines, l => l == "shelf:Awake");
    }

    [Fact]
    public void ObjectsAndComponentsAddedWhileRunningAreCreatedAtOnceAndStartBeforeTheirFirstFrame()
    {
        Run(1);

        Recorder("late");
        Assert.Equal(["late:Awake"], _journal.Lines);

        var underInactive = Scene.CreateObject("crate");
        underInactive.SetActive(false);
        var inside = Recorder("apple", underInactive.Transform);
        Run(1);
        // The apple has written nothing, since its crate is inactive, although the scene is
        // running.
        Assert.Equal(["late:Awake", "late:Start", "late:FixedUpdate", "late:Update"], _journal.Lines);

        underInactive.SetActive(true);
        Run(1);
        // The other recorder keeps updating in this frame, so its lines are filtered out.
        Assert.Equal(["apple:Awake", "apple:Start", "apple:FixedUpdate", "apple:Update"], _journal.Lines.Where(l => l.StartsWith("apple")));
        Assert.True(inside.IsActiveAndEnabled);
    }

    [Fact]
    public void ADisabledComponentIsCreatedButStartsOnlyWhenEnabled()
    {
        var recorder = Recorder("oven");
        recorder.Enabled = false;

        Run(2);
        // Awake depends on the object being active, and Start also on the component being enabled.
        Assert.Equal(["oven:Awake"], _journal.Lines);

        recorder.Enabled = true;
        Run(1);
        Assert.Equal(["oven:Awake", "oven:Start", "oven:FixedUpdate", "oven:Update"], _journal.Lines);
    }

    [Fact]
    public void DestructionTakesEffectAtTheEndOfTheFrameAndTakesTheChildren()
    {
        var tray = Recorder("tray");
        var cup = Recorder("cup", tray.Transform);
        Run(1);
        _journal.Lines.Clear();

        tray.Scene.Destroy(tray.SceneObject);

        // Destroy marks the whole subtree at once, yet its components stay present and can be
        // found until the frame ends.
        Assert.True(tray.IsPresent());
        Assert.True(cup.IsPresent());
        Assert.True(tray.SceneObject.IsDestroyPending);
        Assert.True(cup.SceneObject.IsDestroyPending);
        Assert.Same(tray, Scene.FindFirst<HookRecorder>());

        Run(1);

        // Hooks run phase by phase, not object by object: both FixedUpdate calls come before
        // either Update, and both destructions come last.
        Assert.Equal(["tray:FixedUpdate", "cup:FixedUpdate", "tray:Update", "cup:Update", "tray:OnDestroy", "cup:OnDestroy"], _journal.Lines);
        Assert.False(tray.IsPresent());
        Assert.False(cup.IsPresent());
        Assert.False(cup.Transform.IsPresent());
        Assert.False(cup.SceneObject.IsPresent());
        Assert.Null(Scene.FindFirst<HookRecorder>());
        Assert.Empty(Scene.Objects);

        Run(1);
        // Destroyed objects get no more hooks, so the six lines stay six.
        Assert.Equal(6, _journal.Lines.Count);
    }

    [Fact]
    public void PauseAndResumeReachActiveComponents()
    {
        Recorder("till");
        var hidden = Recorder("safe");
        hidden.SceneObject.SetActive(false);
        Run(1);
        _journal.Lines.Clear();

        Scene.SetPaused(true);
        Scene.SetPaused(false);

        // The safe is missing because its object is inactive.
        Assert.Equal(["till:Pause", "till:Resume"], _journal.Lines);
    }
}
