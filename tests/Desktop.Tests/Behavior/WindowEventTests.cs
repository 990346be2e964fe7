/*
 * Plays a window manager and a user over a second X connection, then runs frames until the game's
 * own window has picked up the change. Each test puts its process id in the window title, finds
 * the window by that title, sends its request and calls XSync so the server has handled it before
 * frames are polled. Two of the tests also move the input focus, which belongs to the whole
 * server, and put it back in their finally blocks.
 */
using System.Runtime.InteropServices;
using Desktop.Tests.Support;
using static Desktop.Tests.Support.X11;
using Desktop.Window;
using Engine;
using Xunit;

namespace Desktop.Tests.Behavior;

/// <summary>What the X server tells the window: focus moving away and back, a request to close, the Escape key.</summary>
public class WindowEventTests
{
    /// <summary>
    /// Keeps each pause message in order, so a test can check the exact sequence and not just the
    /// last state.
    /// </summary>
    private sealed class PauseLog : Behaviour
    {
        public readonly List<bool> Seen = new();

        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }

    [WindowFact]
    public void Losing_the_window_focus_pauses_the_game_and_getting_it_back_resumes_it()
    {
        var title = $"focus {Environment.ProcessId}";
        using var window = new RaylibBackend(320, 240, title, targetFps: 0);
        var world = new World(window);
        var loop = new FrameLoop(world);
        var log = new GameObject("Log").AddComponent<PauseLog>();
        var x = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        // Given back as found, so later windows get the focus the way they would have.
        XGetInputFocus(x, out var focusWas, out int revertWas);
        try
        {
            // The X server itself moves the focus: onto the window, then onto nothing, then back.
            void FocusOn(nint target, bool focused)
            {
                XSetInputFocus(x, target, RevertToNone, CurrentTime);
                // Waits until the server has carried out the request; false keeps events already
                // queued on this connection.
                XSync(x, false);
                // Focus news reaches the window only as frames run, so this polls up to 100 times,
                // 10 ms apart, and stops early on a match.
                for (int i = 0; i < 100 && window.Focused != focused; i++) { Thread.Sleep(10); loop.RunFrame(); }
                // One more frame with the new focus state already in place, so the pause message
                // has had a frame to arrive in.
                loop.RunFrame();
                Assert.Equal(focused, window.Focused);
            }
            var handle = TopLevelWindow(x, title);
            Assert.NotEqual(None, handle);
            FocusOn(handle, true);
            // An empty log is fine too: a window that had the focus from the start need not have
            // sent any message.
            Assert.True(log.Seen.Count == 0 || !log.Seen[^1], "the game stays paused in a focused window");
            // Messages from start-up vary with who had the focus, so the checks below skip them
            // and compare only what follows.
            int before = log.Seen.Count;

            FocusOn(None, false);
            Assert.Equal(new[] { true }, log.Seen.Skip(before));
            FocusOn(handle, true);
            Assert.Equal(new[] { true, false }, log.Seen.Skip(before));
        }
        finally
        {
            XSetInputFocus(x, focusWas, revertWas, CurrentTime);
            XSync(x, false);
            XCloseDisplay(x);
        }
    }

    [WindowFact]
    public unsafe void Closing_the_window_ends_the_run()
    {
        var title = $"close {Environment.ProcessId}";
        using var window = new RaylibBackend(320, 240, title, targetFps: 0);
        var loop = new FrameLoop(new World(window));
        // Run returns the number of frames it ran; a full 5 shows that nothing has asked the
        // window to close yet.
        Assert.Equal(5, loop.Run(5));
        var x = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            var handle = TopLevelWindow(x, title);
            Assert.NotEqual(None, handle);
            // What a window manager sends when the player clicks the close button.
            var ev = stackalloc byte[192];
            // Stack memory may hold leftovers, and the fields not set below must read as zero. The
            // offsets are those of a client message on 64-bit Linux, within an event of 192 bytes.
            new Span<byte>(ev, 192).Clear();
            *(int*)ev = ClientMessage;
            *(nint*)(ev + 32) = handle;
            *(nint*)(ev + 40) = XInternAtom(x, "WM_PROTOCOLS", false);
            *(int*)(ev + 48) = 32;
            *(nint*)(ev + 56) = XInternAtom(x, "WM_DELETE_WINDOW", false);
            Assert.NotEqual(0, XSendEvent(x, handle, false, 0, ev));
            XSync(x, false);
        }
        finally { XCloseDisplay(x); }

        // The close request cuts the run short; had it been ignored, all 300 frames would run and
        // the count would be 300.
        Assert.True(loop.Run(300) < 300, "the run went on after the window was asked to close");
        Assert.True(window.CloseRequested);
    }

    [XTestFact]
    public void Escape_reaches_the_game_as_a_key_and_does_not_close_the_window()
    {
        var title = $"escape {Environment.ProcessId}";
        using var window = new RaylibBackend(320, 240, title, targetFps: 0);
        var loop = new FrameLoop(new World(window));
        var x = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        XGetInputFocus(x, out var focusWas, out int revertWas);
        bool seen = false, closed = false;
        // Frames as the game runs them, asking each time whether the window should close.
        void Frame()
        {
            Thread.Sleep(10);
            // Run(1) gives 0 when the window is to close before the frame; the |= remembers that
            // even if later frames run.
            closed |= loop.Run(1) == 0;
        }
        try
        {
            XSetInputFocus(x, TopLevelWindow(x, title), RevertToNone, CurrentTime);
            XSync(x, false);
            for (int i = 0; i < 100 && !window.Focused; i++) Frame();
            Assert.True(window.Focused);

            // Keycodes depend on the server's keyboard map, so the code is looked up from the
            // Escape keysym.
            uint escape = XKeysymToKeycode(x, 0xff1b);
            XTestFakeKeyEvent(x, escape, true, 0);
            XSync(x, false);
            for (int i = 0; i < 100 && !seen; i++) { Frame(); seen = Input.GetKey(Key.Escape); }
            // Sent whether or not the press was seen, so the key does not stay held on the server.
            XTestFakeKeyEvent(x, escape, false, 0);
            XSync(x, false);
            for (int i = 0; i < 100 && Input.GetKey(Key.Escape); i++) Frame();
            // A few spare frames, so a close that comes late is still recorded in closed.
            for (int i = 0; i < 3; i++) Frame();
        }
        finally
        {
            XSetInputFocus(x, focusWas, revertWas, CurrentTime);
            XSync(x, false);
            XCloseDisplay(x);
        }

        // These checks come after the finally block, so the focus is already given back if one
        // fails.
        Assert.True(seen, "the game never saw Escape held");
        Assert.False(Input.GetKey(Key.Escape));
        Assert.False(closed, "Escape closed the window");
    }

    /// <summary>
    /// Compares the titles of the root window's direct children and returns the first exact match,
    /// or None if the query fails or nothing matches. The child list and each name are allocated by
    /// Xlib and must be released with XFree.
    /// </summary>
    private static unsafe nint TopLevelWindow(IntPtr x, string title)
    {
        if (XQueryTree(x, XDefaultRootWindow(x), out _, out _, out var children, out uint count) == 0) return None;
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (XFetchName(x, children[i], out var name) == 0 || name == IntPtr.Zero) continue;
                bool match = Marshal.PtrToStringUTF8(name) == title;
                XFree(name);
                if (match) return children[i];
            }
            return None;
        }
        finally { if (children is not null) XFree((IntPtr)children); }
    }

    /// <summary>
    /// Serves both as "no window found" and as the focus target that leaves no window focused.
    /// </summary>
    private const nint None = 0;
    private const int ClientMessage = 33;
    private const int RevertToNone = 0;
    /// <summary>
    /// Zero lets the server use its own present time, so the request is not dropped as outdated.
    /// </summary>
    private const nuint CurrentTime = 0;
}
