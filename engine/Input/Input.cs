using System.Numerics;

namespace Engine;

/// <summary>
/// The primary pointer (mouse or first touch) and the keyboard, with per-frame edges.
/// Screen coordinates are pixels with the origin at the bottom-left, y up.
/// </summary>
public static class Input
{
    private static InputFrame Frame => World.Current.InputFrame;

    /// <summary>Where the pointer is, in screen pixels from the bottom-left.</summary>
    public static Vector2 PointerPosition => Frame.Current.PointerPosition;

    /// <summary>Pointer moved since last frame, in pixels.</summary>
    public static Vector2 PointerDelta => Frame.Current.PointerPosition - Frame.PreviousPointer;

    /// <summary>Whether the pointer (left button or a touch) is down.</summary>
    public static bool PointerHeld => Frame.Current.PointerHeld;

    /// <summary>A press began this frame. A press and release that both fell between two frames show as a press now and a release next frame.</summary>
    public static bool PointerDown => Frame.Current.PointerHeld && !Frame.PreviousHeld;

    /// <summary>A press ended this frame.</summary>
    public static bool PointerUp => !Frame.Current.PointerHeld && Frame.PreviousHeld;

    /// <summary>Whether the pointer is a touch (no hover while it is not down).</summary>
    public static bool IsTouch => Frame.Current.IsTouch;

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public static float ScrollDelta => Frame.Current.ScrollDelta;

    /// <summary>Whether <paramref name="key"/> is held.</summary>
    public static bool GetKey(Key key) => Frame.Current[key];

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public static bool GetKeyDown(Key key) => Frame.Current[key] && !Frame.Previous[key];

    /// <summary>Whether <paramref name="key"/> was let go this frame.</summary>
    public static bool GetKeyUp(Key key) => !Frame.Current[key] && Frame.Previous[key];

    /// <summary>Whether any key is held.</summary>
    public static bool AnyKey
    {
        get
        {
            for (var k = Key.None + 1; k < Key.Count; k++)
                if (Frame.Current[k]) return true;
            return false;
        }
    }
}

/// <summary>This frame's and last frame's raw input, for edge detection.</summary>
public sealed class InputFrame
{
    /// <summary>The raw input read at the start of this frame.</summary>
    public InputState Current { get; } = new();
    /// <summary>The raw input of the frame before, for edges.</summary>
    public InputState Previous { get; } = new();
    internal Vector2 PreviousPointer;
    internal bool PreviousHeld;

    internal void Advance(IPlatformBackend backend)
    {
        Previous.CopyFrom(Current);
        PreviousPointer = Current.PointerPosition;
        PreviousHeld = Current.PointerHeld;
        backend.PollInput(Current);
        // A press and its release (or a release and a new press) that both came since the last poll
        // leave the held state as it was, and every script reading held/not-held would miss them.
        // Show the first edge now; the next poll reports the real state, which makes the second.
        if (Current.PointerPressed && Current.PointerReleased && Current.PointerHeld == PreviousHeld)
            Current.PointerHeld = !PreviousHeld;
        Current.PointerPressed = Current.PointerReleased = false;
    }
}
