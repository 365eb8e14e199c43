/*
 * Checks which collider a ray reports, and where, given layer masks, reach, triggers and object
 * state. The constructor lines up boxes along +z for every test: a trigger at 3, a solid box at 5,
 * another on the Food layer at 10, and one at 7 shifted off the line. The boxes are 1 deep, so a
 * hit lies 0.5 before the centre. Single tests then add, hide or destroy objects and cast the
 * shared Forward ray or one like it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

public sealed class RaycastTests : SceneTest
{
    private static readonly Ray Forward = new(Vector3.Zero, Vector3.UnitZ);

    public RaycastTests()
    {
        // The trigger is nearest to the origin, so a cast that counted triggers would report it
        // instead of "near".
        Box("volume", 3, Layers.Default).isTrigger = true;
        Box("near", 5, Layers.Default);
        Box("far", 10, Layers.Food);
        // Its object is on the ray's line but the collider is shifted to x = 2.5 to 3.5, so it is
        // hit if the centre offset is ignored.
        Box("beside", 7, Layers.Default).center = new Vector3(3, 0, 0);
        Scene.Begin();
    }

    /// <summary>
    /// A mask has one bit per layer, while a layer itself is an index, hence the shifts. Reach is
    /// measured to the surface: the Food box begins at 9.5, so a reach of 9 finds nothing.
    /// </summary>
    [Theory]
    [InlineData(Layers.AllLayers, 100f, "near", 4.5f)]
    [InlineData(1 << Layers.Food, 100f, "far", 9.5f)]
    [InlineData(~(1 << Layers.Default), 100f, "far", 9.5f)]
    [InlineData(1 << Layers.Food, 9f, null, 0f)]
    [InlineData(Layers.AllLayers, 4f, null, 0f)]
    [InlineData(1 << Layers.IgnoreRaycast, 100f, null, 0f)]
    public void TheNearestSolidColliderOnTheMaskWithinReachIsHit(int mask, float maxDistance, string? expected, float distance)
    {
        var found = Scene.Physics.Raycast(Forward, maxDistance, mask, out var hit);

        Assert.Equal(expected is not null, found);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.Collider.SceneObject.Name);
            Assert.Equal(distance, hit.Distance, 1e-4f);
            Assert.Equal(new Vector3(0, 0, distance), hit.Point);
        }
    }

    [Fact]
    public void AllButAMaskLeavesOutThatLayer()
    {
        Assert.True(Scene.Physics.Raycast(Forward, 100f, Layers.AllBut(Layers.Default), out var hit));

        Assert.Equal("far", hit.Collider.SceneObject.Name);
        Assert.Equal(Layers.Food, Layers.NameToLayer("Food"));
        Assert.Equal(Layers.IgnoreRaycast, Layers.NameToLayer("Ignore Raycast"));
        Assert.Equal(Layers.Default, Layers.NameToLayer("Default"));
    }

    [Fact]
    public void InactiveAndDestroyedCollidersAreNotHit()
    {
        // Deactivation works on the very next cast, with no frame between; the destroyed box is
        // checked after one frame.
        Scene.FindObject("near")!.SetActive(false);
        Assert.True(Scene.Physics.Raycast(Forward, 100f, Layers.AllLayers, out var hit));
        Assert.Equal("far", hit.Collider.SceneObject.Name);

        Scene.Destroy(Scene.FindObject("far"));
        Run(1);
        Assert.False(Scene.Physics.Raycast(Forward, 100f, Layers.AllLayers, out _));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    public void ARayStartingInsideAColliderDoesNotHitIt(string shape)
    {
        var food = Scene.CreateObject("food");
        if (shape == "box")
        {
            food.AddComponent<BoxCollider>();
        }
        else
        {
            food.AddComponent<SphereCollider>();
        }

        // The start is 0.1 off the centre but still inside the shape, so the ray must pass out
        // through the far side and go on to "near".
        Assert.True(Scene.Physics.Raycast(new Ray(new Vector3(0, 0, 0.1f), Vector3.UnitZ), 100f, Layers.AllLayers, out var hit));

        Assert.Equal("near", hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void ASphereIsHitAtItsSurface()
    {
        var ball = Scene.CreateObject("ball");
        ball.AddComponent<SphereCollider>().radius = 1f;
        ball.Transform.Position = new Vector3(0, 0, 2);

        Assert.True(Scene.Physics.Raycast(Forward, 100f, Layers.AllLayers, out var hit));

        Assert.Equal("ball", hit.Collider.SceneObject.Name);
        // The centre is at 2 and the radius is 1, so the surface is met at 1.
        Assert.Equal(1f, hit.Distance, 1e-4f);
    }

    /// <summary>
    /// Returns the collider so that the caller can adjust it, as the constructor does with
    /// isTrigger and center.
    /// </summary>
    private BoxCollider Box(string name, float z, int layer)
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(0, 0, z);
        return obj.AddComponent<BoxCollider>();
    }
}
