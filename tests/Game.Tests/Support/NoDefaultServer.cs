using System.Runtime.CompilerServices;

namespace Game.Tests.Support;

internal static class NoDefaultServer
{
    /// <summary>
    /// Tests never talk to a server a developer may be running on the default address: unless a
    /// test starts its own server, the game's endpoints point at a loopback port nothing may listen on.
    /// </summary>
    [ModuleInitializer]
    internal static void PointAtNothing()
    {
        GameConst.StatisticsBase = GameConst.ConfigBase = ClosedAddress;
    }

    /// <summary>Port 9 (discard) on loopback: privileged and unused, so a connection is refused at once.</summary>
    public const string ClosedAddress = "http://127.0.0.1:9";
}
