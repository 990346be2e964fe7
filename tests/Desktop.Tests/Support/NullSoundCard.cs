using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Desktop.Tests.Support;

/// <summary>
/// A sound card for the tests on any machine: ALSA's null device as the default, set before the
/// window opens sound. Test machines often have no card, which left the real audio device untried;
/// where one is present the tests stay quiet. An ALSA_CONFIG_PATH already set is kept. The null
/// device takes samples as fast as they come: a sound ends within milliseconds, not in its length.
/// </summary>
internal static partial class NullSoundCard
{
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Install()
#pragma warning restore CA2255
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return;
        var file = Path.Combine(Path.GetTempPath(), $"puff-null-sound-{Environment.ProcessId}.conf");
        File.WriteAllText(file, "pcm.!default { type null }\n");
        // The sound library reads the native environment, which the managed one does not change.
        try { setenv("ALSA_CONFIG_PATH", file, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return; }
        Environment.SetEnvironmentVariable("ALSA_CONFIG_PATH", file);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => File.Delete(file);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
