using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Desktop.Audio;

/// <summary>
/// Keeps the sound library's own error lines off stderr while the device is being opened: on a
/// machine without a sound card ALSA prints a wall of them, and the one log line that says the
/// audio is silent already tells the whole story.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    /// <summary>Runs <paramref name="open"/> with ALSA's error lines dropped; restores ALSA's own printer after.</summary>
    public static T Hushed<T>(Func<T> open)
    {
        bool hushed = Set((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Drop);
        try { return open(); }
        finally { if (hushed) Set(IntPtr.Zero); }
    }

    private static bool Set(IntPtr handler)
    {
        try { return snd_lib_error_set_handler(handler) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no ALSA here: nothing to hush
        }
    }

    // ALSA calls this as a variadic function; the extra arguments are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(IntPtr handler);
}
