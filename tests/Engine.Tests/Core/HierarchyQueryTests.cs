/*
 * Covers the ways to look up components: across a scene, across the loaded scenes through
 * SceneManager, up through the parents and down through the children. Activity decides much of the
 * outcome, because an object counts as inactive when it or an ancestor is switched off. Scenes
 * have to be begun before SceneManager searches them.
 */
using Engine.Core;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Core;

public sealed class HierarchyQueryTests : SceneTest
{
    [Fact]
    public void FindFirstSkipsInactiveObjectsAndObjectsUnderInactiveParents()
    {
        var hidden = Scene.CreateObject("hidden").AddComponent<Counter>();
        hidden.SceneObject.SetActive(false);
        var closedRoom = Scene.CreateObject("closed room");
        // This object's own flag stays on, and only its parent hides it, unlike the first one,
        // which is switched off itself.
        Scene.CreateObject("inside", closedRoom.Transform).AddComponent<Counter>();
        closedRoom.SetActive(false);
        var visible = Scene.CreateObject("visible").AddComponent<Counter>();
        Scene.Begin();

        Assert.Same(visible, Scene.FindFirst<Counter>());
        Assert.Same(visible, SceneManager.FindFirst<Counter>());
        Assert.Null(Scene.FindFirst<ClickTarget>());

        visible.SceneObject.SetActive(false);
        Assert.Null(Scene.FindFirst<Counter>());
    }

    [Fact]
    public void SceneManagerFindsAcrossLoadedScenesAndForgetsAnUnloadedOne()
    {
        // The lobby holds no Counter, so whatever SceneManager finds below can come only from the
        // kitchen.
        Scene.CreateObject("lobby");
        Scene.Begin();
        var kitchen = new Scene("kitchen");
        var counter = kitchen.CreateObject("till").AddComponent<Counter>();
        // The kitchen already has its counter but hasn't begun, so it isn't searched yet.
        Assert.Null(SceneManager.FindFirst<Counter>());

        kitchen.Begin();
        Assert.Same(counter, SceneManager.FindFirst<Counter>());
        Assert.Same(kitchen, SceneManager.Active);

        kitchen.Unload();
        Assert.Null(SceneManager.FindFirst<Counter>());
        Assert.False(counter.IsPresent());
        // Beginning the kitchen made it the active scene, and unloading it hands that place back
        // to the scene begun earlier.
        Assert.Same(Scene, SceneManager.Active);
    }

    [Fact]
    public void GetComponentInParentFindsTheNearestAncestorWithOne()
    {
        var restaurant = Scene.CreateObject("restaurant");
        var outer = restaurant.AddComponent<Counter>();
        var kitchen = Scene.CreateObject("kitchen", restaurant.Transform);
        var stove = Scene.CreateObject("stove", kitchen.Transform);
        var pan = Scene.CreateObject("pan", stove.Transform);

        // The search climbs from pan through stove and kitchen, none of which has a Counter yet,
        // up to restaurant.
        Assert.Same(outer, pan.GetComponentInParent<Counter>());

        var nearer = kitchen.AddComponent<Counter>();
        Assert.Same(nearer, pan.GetComponentInParent<Counter>());

        // The search starts at the object itself, so its own component wins over any ancestor's.
        var own = pan.AddComponent<Counter>();
        Assert.Same(own, pan.GetComponentInParent<Counter>());
        Assert.Null(pan.GetComponentInParent<ClickTarget>());
    }

    [Fact]
    public void GetComponentsInChildrenIsInHierarchyOrderAndSkipsInactiveDescendants()
    {
        var board = Scene.CreateObject("board");
        var a = Scene.CreateObject("a", board.Transform);
        var a1 = Scene.CreateObject("a1", a.Transform);
        var b = Scene.CreateObject("b", board.Transform);
        var b1 = Scene.CreateObject("b1", b.Transform);
        var c = Scene.CreateObject("c", board.Transform);
        // Components are added in an order unlike the hierarchy's, so a result listed in order of
        // adding would fail.
        foreach (var obj in new[] { board, c, b1, b, a1, a })
        {
            obj.AddComponent<Counter>();
        }

        b.SetActive(false);

        var names = board.GetComponentsInChildren<Counter>().Select(x => x.SceneObject.Name);
        Assert.Equal(["board", "a", "a1", "c"], names);

        var all = board.GetComponentsInChildren<Counter>(includeInactive: true).Select(x => x.SceneObject.Name);
        Assert.Equal(["board", "a", "a1", "b", "b1", "c"], all);

        // An inactive starting object yields nothing, even for its own component.
        Assert.Empty(b.GetComponentsInChildren<Counter>());
        board.SetActive(false);
        // The flag of a is still on, but its parent board is now off, which is enough to empty the
        // search. With inactive ones included, a and a1 are found again.
        Assert.Empty(a.GetComponentsInChildren<Counter>());
        Assert.Equal(2, a.GetComponentsInChildren<Counter>(includeInactive: true).Count);
    }
}
