namespace Engine;

/// <summary>
/// Built-in shapes, in local units: Cube 1×1×1, Sphere diameter 1, Capsule and Cylinder
/// 2 high with radius 0.5 (along Y), Plane 10×10 facing +Y, Quad 1×1 facing −Z.
/// </summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}
