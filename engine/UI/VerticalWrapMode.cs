namespace Engine;

/// <summary>Whether lines below the rectangle's bottom are dropped.</summary>
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }
