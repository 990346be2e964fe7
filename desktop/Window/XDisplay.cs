using System.Runtime.InteropServices;

namespace Desktop.Window;

/// <summary>
/// Checks that the X display answers before raylib opens a window. raylib does not stop when
/// GLFW cannot open the display; it goes on with stale GL pointers and the process dies natively,
/// so a display that does not answer must be caught here. The first connection that answers is
/// held for the life of the process: an X server resets itself when its last client leaves, and a
/// window opened during that reset fails the same way.
/// </summary>
public static partial class XDisplay
{
    /// <summary>The one line a player sees when there is nothing to draw on.</summary>
    public const string NoDisplayMessage = "no display: set DISPLAY or use --headless";

    private static readonly object gate = new();
    private static IntPtr held;

    /// <summary>Whether an X display is named in the environment at all.</summary>
    public static bool Named => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Opens (once per process) a connection to the display named by DISPLAY, retrying for up to
    /// <paramref name="patience"/>; throws <see cref="InvalidOperationException"/> with
    /// <see cref="NoDisplayMessage"/> when none answers.
    /// </summary>
    public static void EnsureAnswers(TimeSpan? patience = null)
    {
        if (!Named) throw new InvalidOperationException(NoDisplayMessage);
        lock (gate)
        {
            if (held != IntPtr.Zero) return;
            var deadline = DateTime.UtcNow + (patience ?? TimeSpan.FromSeconds(2));
            while (true)
            {
                held = TryOpen();
                if (held != IntPtr.Zero) return;
                if (DateTime.UtcNow >= deadline) throw new InvalidOperationException(NoDisplayMessage);
                Thread.Sleep(50);
            }
        }
    }

    private static IntPtr TryOpen()
    {
        try { return XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);
}
