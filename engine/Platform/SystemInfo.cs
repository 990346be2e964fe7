using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What the machine says about itself.</summary>
public static class SystemInfo
{
    private static string? deviceId;

    /// <summary>The operating system's description, e.g. "Linux 6.1.0 #1 SMP ...".</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>
    /// A stable identifier of this machine: the system's machine id where there is one, else the
    /// host name. Read once per process.
    /// </summary>
    public static string DeviceUniqueIdentifier => deviceId ??= ReadDeviceId();

    private static string ReadDeviceId()
    {
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (!File.Exists(path)) continue;
                var id = File.ReadAllText(path).Trim();
                if (id.Length > 0) return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return Environment.MachineName;
    }
}
