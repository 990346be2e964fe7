namespace Framework.Storage.Tests.Support;

/// <summary>The engine store, with a note of every entry it sets or removes ("set K" / "del K"),
/// of those made outside any group, and of the saves asked for.</summary>
public sealed class RecordingStorage : EngineStorage
{
    private int depth;

    public List<string> Changes { get; } = new();

    /// <summary>The changes made while no group was open: each one is committed on its own.</summary>
    public List<string> Unbatched { get; } = new();

    public int Saves { get; private set; }

    public override void SetInt(string key, int v) { Note("set " + key); base.SetInt(key, v); }
    public override void SetFloat(string key, float v) { Note("set " + key); base.SetFloat(key, v); }
    public override void SetSrting(string key, string? v) { Note("set " + key); base.SetSrting(key, v); }

    public override void Delete(string key)
    {
        if (KeyValueStore.HasKey(key)) Note("del " + key);
        base.Delete(key);
    }

    public override void BeginBatch() { depth++; base.BeginBatch(); }

    public override void EndBatch()
    {
        if (depth > 0) depth--;
        base.EndBatch();
    }

    public override void Save() { Saves++; base.Save(); }

    private void Note(string change)
    {
        Changes.Add(change);
        if (depth == 0) Unbatched.Add(change);
    }
}
