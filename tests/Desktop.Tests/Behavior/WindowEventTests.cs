using System.Runtime.InteropServices;
using Desktop.Tests.Support;
using Desktop.Window;
using Engine;
using Xunit;

namespace Desktop.Tests.Behavior;

/// <summary>What the X server tells the window: focus moving away and back, a request to close.</summary>
public partial class WindowEventTests
{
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
                XSync(x, false);
                for (int i = 0; i < 100 && window.Focused != focused; i++) { Thread.Sleep(10); loop.RunFrame(); }
                loop.RunFrame();
                Assert.Equal(focused, window.Focused);
            }
            var handle = TopLevelWindow(x, title);
            Assert.NotEqual(None, handle);
            FocusOn(handle, true);
            Assert.True(log.Seen.Count == 0 || !log.Seen[^1], "the game stays paused in a focused window");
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
        Assert.Equal(5, loop.Run(5));
        var x = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            var handle = TopLevelWindow(x, title);
            Assert.NotEqual(None, handle);
            // What a window manager sends when the player clicks the close button.
            var ev = stackalloc byte[192];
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

        Assert.True(loop.Run(300) < 300, "the run went on after the window was asked to close");
        Assert.True(window.CloseRequested);
    }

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

    private const nint None = 0;
    private const int ClientMessage = 33;
    private const int RevertToNone = 0;
    private const nuint CurrentTime = 0;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XQueryTree(IntPtr display, nint window, out nint root, out nint parent, out nint* children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(IntPtr display, nint window, out IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XSendEvent(IntPtr display, nint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, nint eventMask, byte* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetInputFocus(IntPtr display, out nint focus, out int revertTo);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(IntPtr display, nint focus, int revertTo, nuint time);
}
