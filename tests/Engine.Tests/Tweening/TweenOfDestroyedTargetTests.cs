/*
 * Destroys one of two moving objects and steps on: the destroyed one's tween must end while the
 * other keeps running.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Tweening;

public sealed class TweenOfDestroyedTargetTests : IDisposable
{
    public TweenOfDestroyedTargetTests() => SceneManager.UnloadAll();

    public void Dispose() => SceneManager.UnloadAll();

    [Fact]
    public void ATweenWhoseTargetIsDestroyedEndsAndLeavesTheActiveList()
    {
        var scene = new Scene("tweens") { RethrowFaults = true };
        var mover = scene.CreateObject("mover");
        var stayer = scene.CreateObject("stayer");
        scene.Step(0.1f);
        // Both moves last 5 s and only 0.2 s is stepped after they start, so neither can end by
        // running out.
        var doomed = scene.Tweens.Move(mover.Transform, new Vector3(10, 0, 0), 5f);
        scene.Tweens.Move(stayer.Transform, new Vector3(0, 10, 0), 5f);

        scene.Destroy(mover);
        scene.Step(0.1f);
        scene.Step(0.1f);

        Assert.False(doomed.IsActive);
        Assert.Equal(1, scene.Tweens.ActiveCount);
    }
}
