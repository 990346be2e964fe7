using System.Numerics;

namespace Engine;

/// <summary>Appends parts to a figure's buffer, dropping any that do not fit. Allocates nothing.</summary>
public ref struct FigurePartWriter
{
    private readonly Span<FigurePart> into;
    private readonly int limit;

    internal FigurePartWriter(Span<FigurePart> into, int count, int limit)
    {
        this.into = into;
        Count = count;
        this.limit = Math.Min(limit, into.Length);
    }

    /// <summary>Parts written so far, those before this writer included.</summary>
    public int Count { get; private set; }

    /// <summary>Adds a primitive with its world matrix and colour (ignored when the buffer is full).</summary>
    public void Add(PrimitiveType primitive, Matrix4x4 world, Color color)
    {
        if (Count >= limit) return;
        into[Count++] = new FigurePart { Primitive = primitive, World = world, Color = color };
    }
}
