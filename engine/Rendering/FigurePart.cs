using System.Numerics;

namespace Engine;

/// <summary>One shape of a character figure: a primitive, its world matrix and its colour.</summary>
public struct FigurePart
{
    /// <summary>The shape to draw.</summary>
    public PrimitiveType Primitive;
    /// <summary>Where the shape is: scale, rotation and position in world space.</summary>
    public Matrix4x4 World;
    /// <summary>Its colour, tint included.</summary>
    public Color Color;
}
