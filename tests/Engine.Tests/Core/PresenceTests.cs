/*
 * Checks that IsPresent answers false for null references, a component built without an object,
 * and a destroyed one.
 */
using Engine.Core;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Core;

public sealed class PresenceTests : SceneTest
{
    [Fact]
    public void AReferenceIsPresentWhenSetAndItsObjectIsNotDestroyed()
    {
        Counter? unset = null;
        SceneObject? noObject = null;
        Transform? noTransform = null;
        Assert.False(unset.IsPresent());
        Assert.False(noObject.IsPresent());
        Assert.False(noTransform.IsPresent());
        Assert.False(new Counter().IsPresent());

        var counter = Scene.CreateObject("plate").AddComponent<Counter>();
        // Inactive still counts as present; the reference stops being present after Destroy and
        // one further frame.
        counter.SceneObject.SetActive(false);
        Assert.True(counter.IsPresent());

        Scene.Destroy(counter.SceneObject);
        Run(1);
        Assert.False(counter.IsPresent());
    }
}
