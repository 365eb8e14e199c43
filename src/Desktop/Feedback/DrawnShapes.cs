using System.Numerics;
using Desktop.Rendering;
using Engine.Rendering;
using Game.Common;

namespace Desktop.Feedback;

/// <summary>
/// Where the game's shapes are drawn, as opposed to where they are: the pose of the nearest animator, and
/// for a food its merge pop or its lift while dragged (both about the food's own origin) and its shake when a merge is refused.
/// </summary>
internal static class DrawnShapes
{
    /// <summary>How far a dragged food is drawn above where it is, in world units.</summary>
    public const float DragLift = 0.18f;

    /// <summary>How much larger a dragged food is drawn.</summary>
    public const float DragScale = 1.08f;

    /// <summary>The unit box of the shape to the world as drawn (see <see cref="SceneRenderer.ShapeToWorld"/>).</summary>
    public static Matrix4x4 ShapeToWorld(MeshRenderer renderer, double now, Presentation? presentation = null) =>
        SceneRenderer.UnitBox(renderer, Adjust(renderer, renderer.Transform.LocalToWorld, now, presentation));

    public static bool IsDragged(MeshRenderer renderer) =>
        renderer.SceneObject.GetComponentInParent<Food>() is { isMoving: true };

    public static Matrix4x4 Adjust(MeshRenderer renderer, Matrix4x4 world, double now, Presentation? presentation)
    {
        var food = renderer.SceneObject.GetComponentInParent<Food>();
        if (food is not null)
        {
            var scale = presentation?.Pops.Scale(food, now) ?? 1f;
            var lift = 0f;
            if (food.isMoving)
            {
                scale *= DragScale;
                lift = DragLift;
            }

            if ((scale != 1f || lift != 0f) && Matrix4x4.Invert(food.Transform.LocalToWorld, out var toFood))
            {
                var foodWorld = food.Transform.LocalToWorld;
                world = world * toFood * Matrix4x4.CreateScale(scale) * foodWorld * Matrix4x4.CreateTranslation(0, lift, 0);
            }

            var shake = presentation?.Refusals.Shake(food, now) ?? Vector3.Zero;
            if (shake != Vector3.Zero)
            {
                world *= Matrix4x4.CreateTranslation(shake);
            }
        }

        var animator = renderer.SceneObject.GetComponentInParent<Animator>();
        if (animator is not null && Matrix4x4.Invert(animator.Transform.LocalToWorld, out var toAnimator))
        {
            var animatorWorld = animator.Transform.LocalToWorld;
            var state = presentation?.Motion.Get(animator, now) ?? MotionTracker.FromTrigger(animator, now);
            world = world * toAnimator * ProceduralMotion.Pose(animator, state, now) * animatorWorld;
        }

        return world;
    }
}
