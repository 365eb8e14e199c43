/*
 * Starts tweens on a plate, which is a child of a raised table, and on an icon, then steps the
 * scene and checks where they stand and whether their handles are still active. Time passes only
 * through Run, whose default frame of 0.02 s turns durations into whole frames: 1 s is 50 of them.
 * Start and IsAtTarget are a pair keyed by the same kind string, so a target changed in one must
 * be changed in the other.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public sealed class TweenerTests : SceneTest
{
    private readonly Transform _plate;
    private readonly Image _icon;

    public TweenerTests()
    {
        // The parent stands one unit up so that the plate's world and local positions differ,
        // which tells Move from MoveLocal.
        var table = Scene.CreateObject("table");
        table.Transform.Position = new Vector3(0, 1, 0);
        _plate = Scene.CreateObject("plate", table.Transform).Transform;
        _icon = Scene.CreateObject("icon").AddComponent<Image>();
        Scene.Begin();
    }

    [Theory]
    [InlineData("move")]
    [InlineData("move local")]
    [InlineData("scale")]
    [InlineData("rotate")]
    [InlineData("fade")]
    public void ATweenEndsExactlyOnItsTargetAfterItsDuration(string kind)
    {
        var handle = Start(kind, 1f);

        // 49 frames are 0.98 s, one frame short of the end; the 50th must finish the tween.
        Run(49);
        Assert.True(handle.IsActive);
        Assert.False(IsAtTarget(kind));

        Run(1);
        Assert.False(handle.IsActive);
        Assert.True(IsAtTarget(kind));
        Assert.Equal(0, Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void TheDefaultEaseIsOutQuadratic()
    {
        Scene.Tweens.Move(_plate, new Vector3(10, 1, 0), 1f);

        Run(25);

        // 1 - (1 - 0.5)^2 of the way.
        Assert.Equal(7.5f, _plate.Position.X, 1e-3f);
    }

    [Fact]
    public void KillStopsWhereTheTweenIsWithoutCompleting()
    {
        var handle = Scene.Tweens.Move(_plate, new Vector3(10, 1, 0), 1f);
        Run(25);

        handle.Kill();
        Run(50);

        Assert.Equal(7.5f, _plate.Position.X, 1e-3f);
        Assert.False(handle.IsActive);
        // Killing an empty handle, or one whose tween is already dead, must do nothing and not
        // throw.
        default(TweenHandle).Kill();
        handle.Kill();
    }

    [Fact]
    public void AnOldHandleDoesNotKillTheTweenThatReusedItsSlot()
    {
        var old = Scene.Tweens.Move(_plate, new Vector3(1, 1, 0), 0.02f);
        Run(2);
        Assert.False(old.IsActive);

        var current = Scene.Tweens.Move(_plate, new Vector3(10, 1, 0), 0.1f);
        // If the stale handle reached the new tween, the plate would stay at x = 1 instead of
        // arriving at 10 five frames later.
        old.Kill();
        Run(5);

        Assert.True(IsClose(new Vector3(10, 1, 0), _plate.Position));
        Assert.False(current.IsActive);
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyedEndsQuietly()
    {
        var handle = Scene.Tweens.Move(_plate, new Vector3(10, 1, 0), 1f);
        var fade = Scene.Tweens.Fade(_icon, 0f, 1f);
        Run(10);

        Scene.Destroy(_plate.SceneObject);
        Scene.Destroy(_icon.SceneObject);
        Run(2);

        Assert.False(handle.IsActive);
        Assert.False(fade.IsActive);
        Assert.Equal(0, Scene.Tweens.ActiveCount);
        Assert.Empty(Scene.Log.Entries);
    }

    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, 20f)]
    [InlineData(170f, 200f, 30f)]
    [InlineData(90f, 300f, 150f)]
    public void RotationTakesTheShortestWay(float fromYaw, float toYaw, float shortestTurn)
    {
        _plate.EulerAngles = new Vector3(0, fromYaw, 0);
        Scene.Tweens.Rotate(_plate, new Vector3(0, toYaw, 0), 1f);
        // Tracks the farthest the plate gets from its starting yaw. From 350 to 10 the short way
        // peaks at 20 degrees, while the long way would pass about 180, which the end angle alone
        // would not show.
        var longestSeen = 0f;

        for (var i = 0; i < 50; i++)
        {
            Run(1);
            longestSeen = MathF.Max(longestSeen, AngleBetween(fromYaw, _plate.EulerAngles.Y));
        }

        Assert.Equal(shortestTurn, longestSeen, 0.01f);
        Assert.Equal(0f, AngleBetween(toYaw, _plate.EulerAngles.Y), 0.01f);
    }

    [Fact]
    public void InSteadyStateTweensAllocateNothing()
    {
        // Uses only fields and its parameter, so calling it creates no closure that would count as
        // an allocation.
        void Frame(int i)
        {
            Scene.Tweens.Move(_plate, new Vector3(i, 1, 0), 0.04f);
            Scene.Tweens.Rotate(_plate, new Vector3(0, i, 0), 0.04f);
            Scene.Tweens.Fade(_icon, i % 2, 0.04f).Kill();
            Run(1);
        }

        // Warm-up: allocations made on first use must happen before the counter is read.
        for (var i = 0; i < 20; i++)
        {
            Frame(i);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Frame(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each tween lasts two frames, so only the last frame's move and rotation are still
        // halfway; the fades were killed at once.
        Assert.Equal(2, Scene.Tweens.ActiveCount);
    }

    private TweenHandle Start(string kind, float seconds) => kind switch
    {
        "move" => Scene.Tweens.Move(_plate, new Vector3(3, 4, 5), seconds),
        "move local" => Scene.Tweens.MoveLocal(_plate, new Vector3(3, 4, 5), seconds),
        "scale" => Scene.Tweens.Scale(_plate, new Vector3(2, 2, 2), seconds),
        "rotate" => Scene.Tweens.Rotate(_plate, new Vector3(0, 90, 0), seconds),
        _ => Scene.Tweens.Fade(_icon, 0.25f, seconds),
    };

    private bool IsAtTarget(string kind) => kind switch
    {
        "move" => _plate.Position == new Vector3(3, 4, 5),
        "move local" => _plate.LocalPosition == new Vector3(3, 4, 5) && _plate.Position == new Vector3(3, 5, 5),
        "scale" => _plate.LocalScale == new Vector3(2, 2, 2),
        "rotate" => Vector3.Distance(_plate.EulerAngles, new Vector3(0, 90, 0)) < 1e-3f,
        _ => _icon.color.A == 0.25f,
    };

    private static bool IsClose(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

    private static float AngleBetween(float a, float b)
    {
        // The remainder keeps its sign, hence Abs; a difference above 180 is then measured the
        // other way round: 350 and 10 give 340, so 20.
        var d = MathF.Abs((a - b) % 360f);
        return d > 180f ? 360f - d : d;
    }
}
