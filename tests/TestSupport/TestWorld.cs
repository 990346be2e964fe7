using System.Diagnostics;
using System.Numerics;
using Engine;

namespace TestSupport;

/// <summary>
/// A fresh headless world, stepped frame by frame through the real loop, with the pointer
/// driven the way a player's mouse or finger would drive it.
/// </summary>
public sealed class TestWorld
{
    public TestWorld(double frameSeconds = 1.0 / 60.0, int width = 1280, int height = 720)
    {
        Backend = new HeadlessBackend(frameSeconds, width, height);
        World = new World(Backend);
        Loop = new FrameLoop(World);
    }

    public HeadlessBackend Backend { get; }
    public World World { get; }
    public FrameLoop Loop { get; }

    /// <summary>The raw input the next frames read.</summary>
    public InputState Input => Backend.Scripted;

    /// <summary>Waits for scene files being read on a worker before each frame, so frame counts repeat exactly.</summary>
    public bool WaitForSceneReads { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (WaitForSceneReads) World.Scenes.WaitForReads();
            Loop.RunFrame();
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> frames; whether it held.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    /// <summary>
    /// Steps until <paramref name="done"/> holds while work finishes on worker threads (asset and
    /// scene loads), up to <paramref name="seconds"/> of real time; whether it held.
    /// </summary>
    public bool StepUntilLoaded(Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            Step();
            Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>Puts the pointer at a screen point (pixels, origin bottom-left), held or not, and steps one frame.</summary>
    public void PointerAt(Vector2 screen, bool held)
    {
        Input.PointerPosition = screen;
        Input.PointerHeld = held;
        Step();
    }

    /// <summary>Presses at a point and releases at another (or the same), one frame each.</summary>
    public void Tap(Vector2 down, Vector2? up = null)
    {
        PointerAt(down, true);
        PointerAt(up ?? down, false);
    }

    /// <summary>A press and release that both fall between two frames, as a quick click can; the click lands in the frame after.</summary>
    public void QuickTap(Vector2 screen)
    {
        Input.PointerPressed = Input.PointerReleased = true;
        PointerAt(screen, false);
    }

    /// <summary>Taps the centre of the active UI object named <paramref name="name"/>; false when there is none.</summary>
    public bool Click(string name)
    {
        var go = GameObject.Find(name);
        if (go is null || !go || go.RectTransform is null) return false;
        Tap(ScreenCentre(go.RectTransform));
        return true;
    }

    /// <summary>The screen pixel at the centre of a rectangle on an overlay canvas.</summary>
    public static Vector2 ScreenCentre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return RectTransformUtility.WorldToScreenPoint(null, (corners[0] + corners[2]) * 0.5f);
    }
}
