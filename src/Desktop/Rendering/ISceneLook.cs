using System.Numerics;
using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>What a game adds to where the scene renderer draws a shape, and which shapes it marks as held; the renderer knows no game types.</summary>
internal interface ISceneLook
{
    /// <summary>The object's world matrix as it is drawn now (a pose, a pop, a lift); the scene is not changed.</summary>
    Matrix4x4 Adjust(MeshRenderer renderer, Matrix4x4 world, double now);

    /// <summary>The shape belongs to something the player holds: it is drawn with a bright rim.</summary>
    bool IsHeld(MeshRenderer renderer);
}
