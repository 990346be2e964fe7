using InformationCollection;

namespace Framework.AD.Tests.Support;

/// <summary>A back-end for the in-house service (flag Ktr) that keeps every event name it gets.</summary>
public sealed class Recorder : ICMgrBase
{
    public static readonly List<string> Events = new();

    public override IcSdkEnum GetIcSdkEnum() => IcSdkEnum.Ktr;
    public override void Init(ICConfigBase iCConfigBase) => Events.Clear();
    public override void SendEvent(string key) => Events.Add(key);
    public override void SendEvent(string key, string value) => Events.Add(key + "=" + value);
    public override void SendEvent(string eventName, Dictionary<string, string> dict) => Events.Add(eventName);
}

public sealed class RecorderConfig : ICConfigBase
{
    public override string IcMgrPath => "Framework.AD.Tests.Support.Recorder";
}
