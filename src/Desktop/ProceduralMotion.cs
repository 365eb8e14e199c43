using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>
/// The motion an <see cref="Animator"/>'s last trigger plays, as a pose in the animated object's own space:
/// a bobbing walk on "Move", a steadier walk while carrying ("MoveFood", "MoveFood2"), a reach forward on
/// "TakeFood", and slow breathing at rest.
/// </summary>
internal static class ProceduralMotion
{
    private const float Degrees = MathF.PI / 180f;

    public static Matrix4x4 Pose(Animator animator, double now)
    {
        var t = (float)(now % 3600.0);
        var since = (float)Math.Max(0, now - animator.LastTriggerChangedAt);
        switch (animator.LastTrigger)
        {
            case "Move":
                {
                    var step = MathF.Sin(t * 9f);
                    return Matrix4x4.CreateRotationZ(step * 4f * Degrees) * Matrix4x4.CreateTranslation(0, MathF.Abs(step) * 0.07f, 0);
                }

            case "MoveFood" or "MoveFood2":
                {
                    var step = MathF.Sin(t * 8f);
                    return Matrix4x4.CreateRotationX(4f * Degrees) * Matrix4x4.CreateTranslation(0, MathF.Abs(step) * 0.035f, 0);
                }

            case "TakeFood":
                {
                    // One reach: lean in and back over half a second.
                    var k = Math.Clamp(since / 0.5f, 0, 1);
                    return Matrix4x4.CreateRotationX(MathF.Sin(k * MathF.PI) * 16f * Degrees);
                }

            default:
                {
                    var breath = 1f + (MathF.Sin(t * 2.2f) * 0.015f);
                    return Matrix4x4.CreateScale(1f / MathF.Sqrt(breath), breath, 1f / MathF.Sqrt(breath));
                }
        }
    }
}
