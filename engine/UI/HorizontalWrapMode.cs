namespace Engine;

/// <summary>Whether text breaks lines at the rectangle's width.</summary>
public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
