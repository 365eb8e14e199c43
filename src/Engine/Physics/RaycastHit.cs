/*
 * Holds the nearest solid a ray cast found; after a miss it is default, so Collider is null.
 */
using System.Numerics;

namespace Engine.Physics;

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);
