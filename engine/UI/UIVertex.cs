using System.Numerics;

namespace Engine;

/// <summary>One vertex of a UI mesh: a position in the graphic's local rectangle space, a colour and a texture coordinate (0,0 = bottom-left).</summary>
public record struct UIVertex(Vector3 Position, Color Color, Vector2 Uv);
