using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Makes its object fall under gravity (when <see cref="useGravity"/>) and come to rest on solid
/// colliders. A body whose object is a child of another object is carried by its parent and does not
/// fall on its own (a food in a waiter's hands stays there).
/// </summary>
public sealed class Rigidbody : Component
{
    public bool useGravity = true;
    public bool isKinematic;

    [NonCopied]
    public Vector3 velocity;

    [NonCopied]
    internal int registeredIndex = -1;

    public bool IsCarried => Transform.Parent is not null;
}
