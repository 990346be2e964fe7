/*
 * Supplies a back-end that writes each call as a short text line, so tests can compare the exact
 * order of calls across several instances. HookRecorderConfig names the class for ICMgr to create
 * and carries the label that Init copies in front of each line.
 */
using InformationCollection;

namespace Framework.Analytics.Tests.Support;

/// <summary>A back-end that can only be made through its private constructor and notes every call it gets.</summary>
public sealed class HookRecorder : ICMgrBase
{
    /// <summary>
    /// Shared by all instances, which is what makes their relative order visible. It outlives a
    /// test, so clear it before creating the dispatcher.
    /// </summary>
    public static readonly List<string> Calls = new();
    private string label = "";

    private HookRecorder() { }

    public override IcSdkEnum GetIcSdkEnum() => IcSdkEnum.GameAnalytics;
    public override void Init(ICConfigBase iCConfigBase) => label = ((HookRecorderConfig)iCConfigBase).label;
    public override void SendEvent(string key) => Calls.Add(label + ".send " + key);
    public override void SendEvent(string key, string value) => Calls.Add(label + ".send " + key + "=" + value);
    /// <summary>
    /// Only the number of entries is noted, so a one-entry dictionary sent as result gives "b.send
    /// result{1}".
    /// </summary>
    public override void SendEvent(string eventName, Dictionary<string, string> dict) => Calls.Add(label + ".send " + eventName + "{" + dict.Count + "}");
    public override void BuyEvent(string commodityName, float price, CurrencyEnum currencyEnum) => Calls.Add(label + ".buy " + commodityName);
    public override void OnUpdate() => Calls.Add(label + ".update");
    public override void OnAppPause(bool pauseStatus) => Calls.Add(label + ".pause " + pauseStatus);
    public override void Close() => Calls.Add(label + ".close");
}

public sealed class HookRecorderConfig : ICConfigBase
{
    public string label = "";
    public override string IcMgrPath => "Framework.Analytics.Tests.Support.HookRecorder";
}
