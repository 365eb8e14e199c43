/*
 * Selects a MeshRenderer's shape or a Sprite's food icon; None is the zero value.
 */
namespace Engine;

public enum PrimitiveShape
{
    None,
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
    Torus,
}
