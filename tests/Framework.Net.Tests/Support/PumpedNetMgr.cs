using TovBasic.Common;

namespace Framework.Net.Tests.Support;

/// <summary>A message client pumped every frame, as the game root does, against a stand-in channel server.</summary>
public abstract class PumpedNetMgr : IDisposable
{
    protected readonly NetLoop net = new();
    protected readonly ChannelStandIn server = new();
    protected readonly NetMgr mgr;

    protected PumpedNetMgr()
    {
        mgr = new NetMgr(server.Url);
        net.Pump.Tick = mgr.OnUpdate;
    }

    public virtual void Dispose()
    {
        mgr.Clear();
        server.Dispose();
        GC.SuppressFinalize(this);
    }
}
