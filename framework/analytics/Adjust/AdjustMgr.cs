using InformationCollection;
using InformationCollection.Sdk;

namespace IC.Adjust;

/// <summary>The Adjust back-end: starts the SDK, tracks bare events by token and purchases with revenue.</summary>
public class AdjustMgr : ICMgrBase
{
    /// <inheritdoc/>
    public override IcSdkEnum GetIcSdkEnum() => IcSdkEnum.Adjust;

    /// <summary>Starts the Adjust SDK with the asset's token, log level and environment; another kind of asset is refused with a log line.</summary>
    public override void Init(ICConfigBase iCConfigBase)
    {
        if (iCConfigBase is not AdjustConfig cfg)
        {
            Log.Error("AdjustMgr: needs an AdjustConfig, got " + (iCConfigBase?.GetType().Name ?? "none") + "; the SDK is not started");
            return;
        }
        AdjustSdk.Start(cfg.appToken, cfg.adjustLogLevel, cfg.adjustEnvironment);
    }

    /// <summary>Tracks one event whose token is <paramref name="key"/>.</summary>
    public override void SendEvent(string key) => AdjustSdk.TrackEvent(new AdjustEvent(key));

    /// <summary>Not reported to Adjust.</summary>
    public override void SendEvent(string key, string value) { }

    /// <summary>Not reported to Adjust.</summary>
    public override void SendEvent(string eventName, Dictionary<string, string> dict) { }

    /// <summary>Tracks one event whose token is <paramref name="commodityName"/>, with the price as revenue.</summary>
    public override void BuyEvent(string commodityName, float price, CurrencyEnum currencyEnum)
    {
        var e = new AdjustEvent(commodityName);
        e.SetRevenue(price, currencyEnum.ToString());
        AdjustSdk.TrackEvent(e);
    }

    /// <summary>Nothing to close.</summary>
    public override void Close() { }
}
