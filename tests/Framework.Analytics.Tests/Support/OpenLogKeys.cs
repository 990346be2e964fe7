namespace Framework.Analytics.Tests.Support;

/// <summary>Opens keys of the keyed logger while alive, then restores the keys that were open before.</summary>
public sealed class OpenLogKeys : IDisposable
{
    private readonly uint previous = XDebug.State;

    public OpenLogKeys(uint keys) => XDebug.SetLogActive(keys);

    public void Dispose() => XDebug.SetLogActive(previous);
}
