using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>What the machine says about itself.</summary>
public static class SystemInfo
{
    private static string? deviceId;

    /// <summary>The operating system's description, e.g. "Linux 6.1.0 #1 SMP ...".</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>
    /// A stable identifier of this machine for this application: 32 lower-case hex digits, keyed by
    /// the application's name, of the system's machine id where there is one, else the host name.
    /// Read once per process.
    /// </summary>
    public static string DeviceUniqueIdentifier => deviceId ??= AppSpecificId(ReadMachineId(), ApplicationName());

    /// <summary>
    /// The machine id through a keyed hash with the application as key, as the system asks of
    /// anything that leaves the machine: the raw id must not, and an unkeyed hash of it would link
    /// one machine across every application that sends it.
    /// </summary>
    internal static string AppSpecificId(string machineId, string application)
    {
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(application), Encoding.UTF8.GetBytes(machineId));
        return Convert.ToHexStringLower(mac.AsSpan(0, 16));
    }

    private static string ApplicationName() => Assembly.GetEntryAssembly()?.GetName().Name ?? "";

    private static string ReadMachineId()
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
