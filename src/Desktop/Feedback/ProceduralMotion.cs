using System.Numerics;
using Engine.Rendering;

namespace Desktop.Feedback;

/// <summary>
/// The pose of an animated figure, in its own space, for drawing only: a bobbing, swaying walk while it
/// travels ("Move"), a steadier walk leaning over what it carries ("MoveFood", "MoveFood2", or a food in
/// its hands), a lean forward and back when it takes a food ("TakeFood"), and slow breathing at rest
/// ("Idle"). The walk follows the distance walked and fades in and out with the speed.
/// </summary>
internal static class ProceduralMotion
{
    /// <summary>Speed (units a second) at which the walk plays in full.</summary>
    public const float FullWalkSpeed = 1.2f;

    /// <summary>How long one reach takes, in seconds.</summary>
    public const float ReachSeconds = 0.5f;

    private const float Degrees = MathF.PI / 180f;

    public static bool IsWalkTrigger(string trigger) => trigger is "Move" or "MoveFood" or "MoveFood2";

    public static Matrix4x4 Pose(Animator animator, in MotionState state, double now)
    {
        var carrying = state.Carrying || animator.LastTrigger is "MoveFood" or "MoveFood2";
        var walk = Math.Clamp(state.Speed / FullWalkSpeed, 0, 1);
        var step = MathF.Sin(state.Phase);
        Matrix4x4 pose;
        if (carrying)
        {
            // Arms full: little sway, a short bob and a lean over the load.
            pose = Matrix4x4.CreateRotationZ(step * 1.5f * Degrees * walk)
                * Matrix4x4.CreateRotationX(((2f * walk) + 2f) * Degrees)
                * Matrix4x4.CreateTranslation(0, MathF.Abs(step) * 0.04f * walk, 0);
        }
        else
        {
            pose = Matrix4x4.CreateRotationZ(step * 5f * Degrees * walk)
                * Matrix4x4.CreateRotationX(3f * Degrees * walk)
                * Matrix4x4.CreateTranslation(0, MathF.Abs(step) * 0.08f * walk, 0);
        }

        var rest = 1f - walk;
        if (rest > 0)
        {
            var t = (float)(now % 3600.0);
            var breath = 1f + (MathF.Sin(t * 2.2f) * 0.018f * rest);
            pose = Matrix4x4.CreateScale(1f / MathF.Sqrt(breath), breath, 1f / MathF.Sqrt(breath)) * pose;
        }

        if (state.ReachAt >= 0 && now >= state.ReachAt && now - state.ReachAt < ReachSeconds)
        {
            var k = (float)((now - state.ReachAt) / ReachSeconds);
            pose = Matrix4x4.CreateRotationX(MathF.Sin(k * MathF.PI) * 18f * Degrees) * pose;
        }

        return pose;
    }
}
