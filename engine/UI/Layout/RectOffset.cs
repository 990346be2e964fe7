namespace Engine;

/// <summary>Padding inside a layout group's rectangle, in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    /// <summary>No offset on any side.</summary>
    public RectOffset() { }

    /// <summary>Offsets on the four sides.</summary>
    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    /// <summary>Offset at the left edge.</summary>
    public int Left { get; set; }
    /// <summary>Offset at the right edge.</summary>
    public int Right { get; set; }
    /// <summary>Offset at the top edge.</summary>
    public int Top { get; set; }
    /// <summary>Offset at the bottom edge.</summary>
    public int Bottom { get; set; }
    /// <summary>Left plus right.</summary>
    public int Horizontal => Left + Right;
    /// <summary>Top plus bottom.</summary>
    public int Vertical => Top + Bottom;
}
