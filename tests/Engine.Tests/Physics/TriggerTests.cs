/*
 * Follows one trigger volume, the slot, and one solid, the food, through moving, switching off,
 * destroying and changing into a trigger. The constructor places the slot at the origin and the
 * food out of reach at x = 5; a test then moves or changes the food, advances with Run and
 * compares the events gathered by the slot's probe. Those events accumulate over the whole test,
 * so the expected lists cover all Run calls so far.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Physics;

public sealed class TriggerTests : SceneTest
{
    private readonly TriggerProbe _slot;
    private readonly SceneObject _food;

    public TriggerTests()
    {
        var slot = Scene.CreateObject("slot");
        slot.AddComponent<BoxCollider>().isTrigger = true;
        slot.Transform.LocalScale = new Vector3(2, 2, 2);
        _slot = slot.AddComponent<TriggerProbe>();

        _food = Scene.CreateObject("food");
        _food.AddComponent<BoxCollider>();
        _food.Transform.Position = new Vector3(5, 0, 0);
    }

    [Fact]
    public void AColliderPassingThroughEntersStaysAndExits()
    {
        Run(1);
        _food.Transform.Position = new Vector3(1.2f, 0, 0);
        Run(2);
        _food.Transform.Position = new Vector3(-5, 0, 0);
        Run(2);

        Assert.Equal(["Enter:food", "Stay:food", "Exit:food"], _slot.events);
    }

    /// <summary>
    /// Once the food is a trigger too, the pair ends silently, with neither a stay nor an exit. The
    /// ray runs along z through both objects at the origin and must hit neither; the last argument
    /// only names the collider if it does.
    /// </summary>
    [Fact]
    public void AColliderTurnedIntoATriggerAfterCreationActsAsOne()
    {
        _food.Transform.Position = Vector3.Zero;
        Run(1);
        _food.GetComponent<BoxCollider>()!.isTrigger = true;
        Run(2);

        Assert.Equal(["Enter:food"], _slot.events);
        Assert.False(Scene.Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), 10f, Layers.AllLayers, out var hit), hit.Collider?.SceneObject.Name);
    }

    [Fact]
    public void TwoTriggersOverlappingEachOtherReportNothing()
    {
        _food.GetComponent<BoxCollider>()!.isTrigger = true;
        var other = Scene.CreateObject("bin");
        other.AddComponent<BoxCollider>().isTrigger = true;
        other.AddComponent<TriggerProbe>();
        _food.Transform.Position = Vector3.Zero;

        Run(3);

        Assert.Empty(_slot.events);
    }

    /// <summary>
    /// None of these endings raises an exit. Deactivating or disabling takes effect before the next
    /// step, but a destroyed object is still there for one more, hence the one extra stay out of
    /// Run(4).
    /// </summary>
    [Theory]
    [InlineData("deactivate food", false)]
    [InlineData("deactivate slot", false)]
    [InlineData("disable food collider", false)]
    [InlineData("destroy food", true)]
    [InlineData("destroy slot", true)]
    public void NothingIsReportedOnceAPartIsDeactivatedOrDestroyed(string action, bool presentUntilFrameEnd)
    {
        _food.Transform.Position = Vector3.Zero;
        Run(2);
        Assert.Equal(["Enter:food", "Stay:food"], _slot.events);

        switch (action)
        {
            case "deactivate food": _food.SetActive(false); break;
            case "deactivate slot": _slot.SceneObject.SetActive(false); break;
            case "disable food collider": _food.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "destroy food": Scene.Destroy(_food); break;
            case "destroy slot": Scene.Destroy(_slot.SceneObject); break;
        }

        Run(4);

        string[] expected = presentUntilFrameEnd ? ["Enter:food", "Stay:food", "Stay:food"] : ["Enter:food", "Stay:food"];
        Assert.Equal(expected, _slot.events);
    }

    /// <summary>
    /// Switching the food off forgets the pair without an exit, so its return is a second enter and
    /// not a stay.
    /// </summary>
    [Fact]
    public void AReactivatedColliderEntersAgain()
    {
        _food.Transform.Position = Vector3.Zero;
        Run(1);
        _food.SetActive(false);
        Run(1);
        _food.SetActive(true);
        Run(1);

        Assert.Equal(["Enter:food", "Enter:food"], _slot.events);
    }
}
