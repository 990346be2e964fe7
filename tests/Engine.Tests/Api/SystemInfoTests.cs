using System.Security.Cryptography;
using System.Text;
using Engine;
using Xunit;

namespace Engine.Tests.Api;

public sealed class SystemInfoTests
{
    private static string? MachineId() =>
        new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" }.Where(File.Exists).Select(p => File.ReadAllText(p).Trim()).FirstOrDefault(id => id.Length > 0);

    [Fact]
    public void TheDeviceIdIsStableAndGivesAwayNeitherTheMachineIdNorItsPlainHash()
    {
        var id = SystemInfo.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Same(id, SystemInfo.DeviceUniqueIdentifier);
        var raw = MachineId() ?? Environment.MachineName;
        Assert.DoesNotContain(raw, id);
        Assert.NotEqual(Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(raw))), id);
    }

    // The id is a player's identity on the ranking server: the same machine and application must
    // give it again in every version, and another application must not be able to match it.
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", "SomeGame", "dee16184df968090b41cfa9d1aed87db")]
    [InlineData("0123456789abcdef0123456789abcdef", "OtherGame", "1cae79026e12512e4663601ac765aa26")]
    public void TheIdIsKeyedByTheApplication(string machineId, string application, string expected) =>
        Assert.Equal(expected, SystemInfo.AppSpecificId(machineId, application));
}
