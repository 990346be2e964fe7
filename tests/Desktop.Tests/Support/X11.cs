/*
 * Declares the native calls through which tests act as a second client of the X server. A
 * connection from XOpenDisplay is passed to the other calls, XFree aside, and ends with
 * XCloseDisplay. Libraries are loaded at the first call into them, so libXtst is needed only by
 * tests that fake input.
 */
using System.Runtime.InteropServices;

namespace Desktop.Tests.Support;

/// <summary>The few Xlib and XTest calls the window tests use to play a user at the X server.</summary>
internal static partial class X11
{
    /// <summary>
    /// Zero as the name means the display in DISPLAY; the result is zero if none answers.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    internal static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    internal static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Sends what is buffered and waits for the server to handle it; discard also throws away
    /// queued events.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    internal static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport("libX11.so.6")]
    internal static partial nint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    internal static unsafe partial int XQueryTree(IntPtr display, nint window, out nint root, out nint parent, out nint* children, out uint count);

    /// <summary>
    /// Gives 0 for a window without a name; otherwise the string must be released with XFree.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    internal static partial int XFetchName(IntPtr display, nint window, out IntPtr name);

    [LibraryImport("libX11.so.6")]
    internal static partial int XFree(IntPtr data);

    /// <summary>
    /// With onlyIfExists false a missing atom is created, so the result can be used without a check
    /// for zero.
    /// </summary>
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial nint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    internal static unsafe partial int XSendEvent(IntPtr display, nint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, nint eventMask, byte* ev);

    /// <summary>
    /// Gives 0 when no key carries the keysym.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    internal static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    internal static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool isPress, nuint delay);

    [LibraryImport("libX11.so.6")]
    internal static partial int XGetInputFocus(IntPtr display, out nint focus, out int revertTo);

    [LibraryImport("libX11.so.6")]
    internal static partial int XSetInputFocus(IntPtr display, nint focus, int revertTo, nuint time);

    /// <summary>
    /// Sends what is buffered without waiting, unlike XSync.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    internal static partial int XFlush(IntPtr display);

    [LibraryImport("libXtst.so.6")]
    internal static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    internal static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, nuint delay);
}
