using System.Numerics;

namespace Engine;

/// <summary>One shape of a character figure: a primitive, its world matrix and its colour.</summary>
public struct FigurePart
{
    public PrimitiveType Primitive;
    public Matrix4x4 World;
    public Color Color;
}
