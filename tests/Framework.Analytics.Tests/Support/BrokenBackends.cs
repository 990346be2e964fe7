using InformationCollection;

namespace Framework.Analytics.Tests.Support;

/// <summary>Back-ends that fail before they can take an event: no usable constructor, a throwing one, a throwing start.</summary>
public abstract class QuietBackend : ICMgrBase
{
    public override IcSdkEnum GetIcSdkEnum() => IcSdkEnum.GameAnalytics;
    public override void Init(ICConfigBase iCConfigBase) { }
    public override void SendEvent(string key) { }
    public override void SendEvent(string key, string value) { }
    public override void SendEvent(string eventName, Dictionary<string, string> dict) { }
}

public sealed class NeedsArgumentBackend : QuietBackend
{
    public NeedsArgumentBackend(string token) => _ = token;
}

public sealed class FailingConstructorBackend : QuietBackend
{
    public FailingConstructorBackend() => throw new InvalidOperationException("no licence");
}

public sealed class FailingInitBackend : QuietBackend
{
    public override void Init(ICConfigBase iCConfigBase) => throw new InvalidOperationException("no token");
}

/// <summary>An enabled asset naming one of the broken back-ends above.</summary>
public sealed class BrokenBackendConfig : ICConfigBase
{
    public string backend = "";
    public override string IcMgrPath => "Framework.Analytics.Tests.Support." + backend;
}
