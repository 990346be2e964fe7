using System.Numerics;

namespace Engine;

/// <summary>Raw input for one frame: the primary pointer and the keys held.</summary>
public sealed class InputState
{
    private readonly bool[] keys = new bool[(int)Key.Count];

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    /// <summary>Whether the pointer is a touch (no hover when not held).</summary>
    public bool IsTouch { get; set; }

    public float ScrollDelta { get; set; }

    public bool this[Key key]
    {
        get => keys[(int)key];
        set => keys[(int)key] = value;
    }

    public void CopyFrom(InputState other)
    {
        PointerPosition = other.PointerPosition;
        PointerHeld = other.PointerHeld;
        IsTouch = other.IsTouch;
        ScrollDelta = other.ScrollDelta;
        Array.Copy(other.keys, keys, keys.Length);
    }

    public void ReleaseAll()
    {
        PointerHeld = false;
        Array.Clear(keys);
    }
}
