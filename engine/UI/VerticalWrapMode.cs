namespace Engine;

/// <summary>Whether lines below the rectangle's bottom are dropped.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are not drawn.</summary>
    Truncate = 0,
    /// <summary>Lines below the rectangle are drawn.</summary>
    Overflow = 1,
}
