using System.Numerics;

namespace Engine;

/// <summary>Raw input for one frame: the primary pointer and the keys held.</summary>
public sealed class InputState
{
    private readonly bool[] keys = new bool[(int)Key.Count];

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the primary pointer (left button or a touch) is down when the frame's input is read.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>
    /// The backend saw a press since the last poll, even if it was let go again before the poll. With
    /// <see cref="PointerReleased"/> and the held state unchanged, the frame shows it as a one-frame press.
    /// </summary>
    public bool PointerPressed { get; set; }

    /// <summary>The backend saw a release since the last poll, even if a new press followed before the poll.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>Whether the pointer is a touch (no hover when not held).</summary>
    public bool IsTouch { get; set; }

    /// <summary>Wheel movement since the last frame (positive away from the user).</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Whether <paramref name="key"/> is held.</summary>
    public bool this[Key key]
    {
        get => keys[(int)key];
        set => keys[(int)key] = value;
    }

    /// <summary>Takes over every value of <paramref name="other"/>.</summary>
    public void CopyFrom(InputState other)
    {
        PointerPosition = other.PointerPosition;
        PointerHeld = other.PointerHeld;
        PointerPressed = other.PointerPressed;
        PointerReleased = other.PointerReleased;
        IsTouch = other.IsTouch;
        ScrollDelta = other.ScrollDelta;
        Array.Copy(other.keys, keys, keys.Length);
    }

    /// <summary>Lets go of the pointer and every key (the window lost the focus, a bot hands back control).</summary>
    public void ReleaseAll()
    {
        PointerHeld = false;
        PointerPressed = PointerReleased = false;
        Array.Clear(keys);
    }
}
