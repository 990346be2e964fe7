namespace Engine;

/// <summary>
/// Built-in shapes, in local units: Cube 1×1×1, Sphere diameter 1, Capsule and Cylinder
/// 2 high with radius 0.5 (along Y), Plane 10×10 facing +Y, Quad 1×1 facing −Z.
/// </summary>
public enum PrimitiveType
{
    /// <summary>A cube of side 1.</summary>
    Cube,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>A capsule 2 high with radius 0.5, along Y.</summary>
    Capsule,
    /// <summary>A cylinder 2 high with radius 0.5, along Y.</summary>
    Cylinder,
    /// <summary>A 10 by 10 plane facing +Y.</summary>
    Plane,
    /// <summary>A 1 by 1 quad facing -Z.</summary>
    Quad,
}
