/*
 * Supplies a back-end that starts normally and then throws from every event, frame, pause and
 * close call, so tests can check that ICMgr contains each failure. ThrowingBackendConfig is the
 * asset type that makes ICMgr create it.
 */
using InformationCollection;

namespace Framework.Analytics.Tests.Support;

/// <summary>A back-end whose service fails on every call after it started.</summary>
public sealed class ThrowingBackend : ICMgrBase
{
    public override IcSdkEnum GetIcSdkEnum() => IcSdkEnum.GameAnalytics;
    /// <summary>
    /// Must succeed, so that the failures tested come from calls to a running back-end and not from
    /// its start.
    /// </summary>
    public override void Init(ICConfigBase iCConfigBase) { }
    /// <summary>
    /// Tests match this message text in the log, so changing it breaks them.
    /// </summary>
    public override void SendEvent(string key) => throw new InvalidOperationException("service down");
    public override void SendEvent(string key, string value) => throw new InvalidOperationException("service down");
    public override void SendEvent(string eventName, Dictionary<string, string> dict) => throw new InvalidOperationException("service down");
    public override void BuyEvent(string commodityName, float price, CurrencyEnum currencyEnum) => throw new InvalidOperationException("service down");
    public override void OnUpdate() => throw new InvalidOperationException("service down");
    public override void OnAppPause(bool pauseStatus) => throw new InvalidOperationException("service down");
    public override void Close() => throw new InvalidOperationException("service down");
}

public sealed class ThrowingBackendConfig : ICConfigBase
{
    /// <summary>
    /// The class is found by this full name, so renaming or moving ThrowingBackend means changing
    /// the string too.
    /// </summary>
    public override string IcMgrPath => "Framework.Analytics.Tests.Support.ThrowingBackend";
}
