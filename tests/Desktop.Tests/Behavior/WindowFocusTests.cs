/*
 * Checks that the game is paused when its window loses the input focus and resumed when it
 * returns. The test opens its own X connection beside the window's, finds the window by its title
 * and moves the focus at the server, so the change takes the same way in as a real one. Frames are
 * run after each move until the window reports it, and the logged pause messages are then
 * compared. The native calls are declared at the end of the class.
 */
using System.Runtime.InteropServices;
using Desktop.Tests.Support;
using Desktop.Window;
using Engine;
using Xunit;

namespace Desktop.Tests.Behavior;

public partial class WindowFocusTests
{
    /// <summary>
    /// A component on a live object, so it gets the pause message through the world like any game
    /// script.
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
        try
        {
            // The X server itself moves the focus: onto the window, then onto nothing, then back.
            void FocusOn(nint target, bool focused)
            {
                // Only queues the request in this connection's buffer; the XSync after it sends it
                // and waits for the server.
                XSetInputFocus(x, target, RevertToNone, CurrentTime);
                XSync(x, false);
                // Stops as soon as the state matches, or after 100 tries of 10 ms; the assert
                // below then reports a change that never came.
                for (int i = 0; i < 100 && window.Focused != focused; i++) { Thread.Sleep(10); loop.RunFrame(); }
                loop.RunFrame();
                Assert.Equal(focused, window.Focused);
            }
            var handle = TopLevelWindow(x, title);
            Assert.NotEqual(None, handle);
            FocusOn(handle, true);
            Assert.True(log.Seen.Count == 0 || !log.Seen[^1], "the game stays paused in a focused window");
            // Start-up may already have logged messages. If it logged true and false, before is 2
            // and the checks see only the third entry on.
            int before = log.Seen.Count;

            FocusOn(None, false);
            // Exactly one message is expected: a second true for the same loss of focus would fail
            // here.
            Assert.Equal(new[] { true }, log.Seen.Skip(before));
            FocusOn(handle, true);
            Assert.Equal(new[] { true, false }, log.Seen.Skip(before));
        }
        finally { XCloseDisplay(x); }
    }

    /// <summary>
    /// Gives None when the tree cannot be read or no child of the root has exactly this title; the
    /// caller asserts on that before using the handle.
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
                // The title was copied for the comparison, so the native string can go before
                // either the return or the next turn.
                XFree(name);
                if (match) return children[i];
            }
            return None;
        }
        finally { if (children is not null) XFree((IntPtr)children); }
    }

    private const nint None = 0;
    private const int RevertToNone = 0;
    private const nuint CurrentTime = 0;

    /// <summary>
    /// A zero name makes Xlib take the display from the DISPLAY variable; a zero result means no
    /// connection.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(IntPtr display);

    /// <summary>
    /// A zero result means failure. On success children may still be null when count is 0, and
    /// otherwise belongs to the caller.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XQueryTree(IntPtr display, nint window, out nint root, out nint parent, out nint* children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(IntPtr display, nint window, out IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(IntPtr display, nint focus, int revertTo, nuint time);
}
