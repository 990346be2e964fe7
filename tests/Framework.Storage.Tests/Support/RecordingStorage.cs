namespace Framework.Storage.Tests.Support;

/// <summary>The engine store, with a note of every entry it sets or removes ("set K" / "del K").</summary>
public sealed class RecordingStorage : EngineStorage
{
    public List<string> Changes { get; } = new();

    public override void SetInt(string key, int v) { Changes.Add("set " + key); base.SetInt(key, v); }
    public override void SetFloat(string key, float v) { Changes.Add("set " + key); base.SetFloat(key, v); }
    public override void SetSrting(string key, string? v) { Changes.Add("set " + key); base.SetSrting(key, v); }

    public override void Delete(string key)
    {
        if (KeyValueStore.HasKey(key)) Changes.Add("del " + key);
        base.Delete(key);
    }
}
