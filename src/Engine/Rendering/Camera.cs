using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A perspective camera looking along its forward (+z) axis.</summary>
public sealed class Camera : Component
{
    public bool isMain = true;
    /// <summary>Vertical field of view in degrees, as authored (see <see cref="widestAspect"/>).</summary>
    public float fieldOfView = 50f;

    /// <summary>
    /// Windows narrower than this (width over height) keep the width the camera shows here, and see more
    /// above and below instead of losing the sides. 0: the vertical field of view always holds.
    /// </summary>
    public float narrowestAspect;

    /// <summary>
    /// Windows wider than this keep the width the camera shows here, and see less above and below instead
    /// of past the level's sides. 0: no limit.
    /// </summary>
    public float widestAspect;
    public float nearClip = 0.1f;
    public float farClip = 200f;
    public Color background = new(0.55f, 0.75f, 0.9f);

    /// <summary>The ray from the camera through a screen point (pixels, origin top left) of the scene's screen.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, Scene.ScreenSize);

    public Ray ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        var aspect = screenSize.Y <= 0 ? 1 : screenSize.X / screenSize.Y;
        var ndcX = (2 * screen.X / Math.Max(1, screenSize.X)) - 1;
        var ndcY = 1 - (2 * screen.Y / Math.Max(1, screenSize.Y));
        var tan = MathF.Tan(VerticalFieldOfView(screenSize) * MathF.PI / 360f);
        // Camera space: +z forward, +y up, +x to the left of the view in a right-handed world seen from behind.
        var local = new Vector3(-ndcX * tan * aspect, ndcY * tan, 1);
        var rotation = Transform.Rotation;
        var direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        return new Ray(Transform.Position, direction);
    }

    /// <summary>
    /// The vertical field of view for a screen of this size: <see cref="fieldOfView"/>, widened for windows
    /// narrower than <see cref="narrowestAspect"/> and narrowed for those wider than <see cref="widestAspect"/>,
    /// so the width seen stays what it is at that aspect. The camera never moves for it.
    /// </summary>
    public float VerticalFieldOfView(Vector2 screenSize)
    {
        var aspect = screenSize.Y <= 0 ? 1 : screenSize.X / screenSize.Y;
        var held = aspect < narrowestAspect ? narrowestAspect : widestAspect > 0 && aspect > widestAspect ? widestAspect : 0;
        if (held <= 0)
        {
            return fieldOfView;
        }

        var tan = MathF.Tan(fieldOfView * MathF.PI / 360f) * held / aspect;
        return MathF.Atan(tan) * 360f / MathF.PI;
    }

    /// <summary>Projects a world point to screen pixels; false when it is behind the camera.</summary>
    public bool WorldToScreenPoint(Vector3 world, Vector2 screenSize, out Vector2 screen)
    {
        var rotation = Quaternion.Inverse(Transform.Rotation);
        var local = Vector3.Transform(world - Transform.Position, rotation);
        screen = default;
        if (local.Z <= 1e-4f)
        {
            return false;
        }

        var aspect = screenSize.Y <= 0 ? 1 : screenSize.X / screenSize.Y;
        var tan = MathF.Tan(VerticalFieldOfView(screenSize) * MathF.PI / 360f);
        var ndcX = -local.X / (local.Z * tan * aspect);
        var ndcY = local.Y / (local.Z * tan);
        screen = new Vector2((ndcX + 1) * 0.5f * screenSize.X, (1 - ndcY) * 0.5f * screenSize.Y);
        return true;
    }
}
