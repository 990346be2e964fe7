namespace TovBasic.Common;

/// <summary>
/// The store over the engine's <see cref="KeyValueStore"/>: one SQLite file in the user's data
/// folder. Each write is committed at once and survives a crash of the process; <see cref="Save"/>
/// makes everything written survive a power loss too. Groups are single transactions.
/// </summary>
public class EngineStorage : StorageBase
{
    /// <inheritdoc/>
    public override void SetInt(string key, int v) => KeyValueStore.SetInt(key, v);

    /// <inheritdoc/>
    public override void SetFloat(string key, float v) => KeyValueStore.SetFloat(key, v);

    /// <summary>Stores a string under <paramref name="key"/>; the engine's store keeps null as "".</summary>
    public override void SetSrting(string key, string? v) => KeyValueStore.SetString(key, v);

    /// <inheritdoc/>
    public override int GetInt(string key, int def) => KeyValueStore.GetInt(key, def);

    /// <inheritdoc/>
    public override float GetFloat(string key, float def) => KeyValueStore.GetFloat(key, def);

    /// <inheritdoc/>
    public override string? GetSrting(string key, string? def) => KeyValueStore.GetString(key, def);

    /// <summary>Removes the entry under <paramref name="key"/> when the store has one.</summary>
    public override void Delete(string key)
    {
        if (KeyValueStore.HasKey(key)) KeyValueStore.DeleteKey(key);
    }

    /// <summary>Syncs the store file, so everything written so far survives a power loss.</summary>
    public override void Save() => KeyValueStore.Save();

    /// <inheritdoc/>
    public override void BeginBatch() => KeyValueStore.BeginBatch();

    /// <inheritdoc/>
    public override void EndBatch() => KeyValueStore.EndBatch();
}
