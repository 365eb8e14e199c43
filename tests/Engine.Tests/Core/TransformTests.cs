/*
 * Checks how a transform's world and local values follow from its parent, and how rotations
 * convert to and from Euler angles in degrees. Tests build small objects in the inherited scene,
 * change a transform and read it back straight away, without running a frame. Rotations are
 * compared as turns and positions by distance, so float rounding does not fail them.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class TransformTests : SceneTest
{
    [Fact]
    public void ReParentingKeepsTheWorldPlaceUnlessToldOtherwise()
    {
        var tray = Scene.CreateObject("tray").Transform;
        tray.Position = new Vector3(1, 2, 3);
        tray.Rotation = EulerMath.FromEuler(0, 90, 0);
        tray.LocalScale = new Vector3(2, 2, 2);
        var cup = Scene.CreateObject("cup").Transform;
        cup.Position = new Vector3(5, 0, 0);
        cup.Rotation = EulerMath.FromEuler(0, 45, 0);

        // By default the world place is kept and the local one is solved for. The offset (4, -2,
        // -3), turned back by the tray's 90 degrees, is (3, -2, 4), and halved for its scale of 2
        // gives (1.5, -1, 2).
        cup.SetParent(tray);

        AssertClose(new Vector3(5, 0, 0), cup.Position);
        AssertSameTurn(EulerMath.FromEuler(0, 45, 0), cup.Rotation);
        AssertClose(Vector3.One, cup.LossyScale);
        AssertClose(new Vector3(1.5f, -1, 2), cup.LocalPosition);

        tray.Position += new Vector3(0, 10, 0);
        AssertClose(new Vector3(5, 10, 0), cup.Position);

        cup.SetParent(null);
        AssertClose(new Vector3(5, 10, 0), cup.Position);

        // Here the local values are kept instead: the root's (5, 10, 0) is now read relative to
        // the tray, so the cup moves in the world.
        cup.SetParent(tray, worldPositionStays: false);
        AssertClose(new Vector3(5, 10, 0), cup.LocalPosition);
        Assert.Same(cup, Assert.Single(tray.Children));
    }

    [Fact]
    public void AnObjectCannotBecomeTheChildOfItsOwnDescendant()
    {
        var parent = Scene.CreateObject("parent").Transform;
        var child = Scene.CreateObject("child", parent).Transform;

        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    /// <summary>
    /// The offsets include straight up (0, 7, 0), where forward is parallel to the up axis and the
    /// usual cross product of the two would be zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(5, 0, 0)]
    [InlineData(-3, 0, -3)]
    [InlineData(2, 4, 1)]
    [InlineData(0, -6, 0.5f)]
    [InlineData(0, 7, 0)]
    public void LookAtTurnsTheForwardAxisToThePointKeepingUpUp(float x, float y, float z)
    {
        var waiter = Scene.CreateObject("waiter").Transform;
        waiter.Position = new Vector3(1, 1, 1);
        var target = waiter.Position + new Vector3(x, y, z);

        waiter.LookAt(target);

        AssertClose(Vector3.Normalize(target - waiter.Position), waiter.Forward);
        var up = Vector3.Transform(Vector3.UnitY, waiter.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, waiter.Rotation);
        Assert.True(up.Y >= -1e-5f, $"up {up} points down");
        Assert.True(MathF.Abs(right.Y) < 1e-4f, $"right {right} is tilted: the object rolled");
    }

    /// <summary>
    /// Angles are read back in the range 0 to 360, so -30 returns as 330 and 720 as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(0, 90, 0, 0, 90, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(10, 350, 20, 10, 350, 20)]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(45, 720, 0, 45, 0, 0)]
    [InlineData(80, 200, 10, 80, 200, 10)]
    [InlineData(0, 0, 179, 0, 0, 179)]
    public void EulerAnglesComeBackAsSetWithinZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = Scene.CreateObject("plate").Transform;

        t.EulerAngles = new Vector3(x, y, z);

        AssertClose(new Vector3(ex, ey, ez), t.EulerAngles, 0.01f);
        AssertSameTurn(EulerMath.FromEuler(x, y, z), EulerMath.FromEuler(t.EulerAngles));
    }

    /// <summary>
    /// At a pitch of 90 or -90, yaw and roll turn about the same line, so many angle triples
    /// describe one rotation. The angles may differ; the turn may not.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 10, 40)]
    public void EulerAnglesAtStraightUpOrDownStillGiveTheSameTurn(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);

        AssertSameTurn(q, EulerMath.FromEuler(EulerMath.ToEuler(q)));
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    public void EulerAnglesTurnForwardAsAYPointingUpWorldExpects(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = Scene.CreateObject("arrow").Transform;

        t.EulerAngles = new Vector3(x, y, z);

        AssertClose(new Vector3(fx, fy, fz), t.Forward);
    }

    /// <summary>
    /// A quaternion and its negation are the same rotation, hence the absolute value. The 0.99999
    /// limit allows a difference of about half a degree.
    /// </summary>
    private static void AssertSameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, was {actual}");

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");
}
