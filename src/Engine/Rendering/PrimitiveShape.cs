/*
 * Lists shapes for MeshRenderer, which starts as Cube, and Sprite icons, which start as None.
 */
namespace Engine.Rendering;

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
