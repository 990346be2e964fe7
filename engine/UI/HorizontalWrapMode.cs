namespace Engine;

/// <summary>Whether text breaks lines at the rectangle's width.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break at the rectangle's width.</summary>
    Wrap = 0,
    /// <summary>Lines run past the rectangle.</summary>
    Overflow = 1,
}
