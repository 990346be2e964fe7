/*
 * Holds entries in a dictionary so that a list can run without the engine's store. As there, a
 * getter falls back to def when the key is missing or holds another type.
 */
namespace Framework.Storage.Tests.Support;

/// <summary>A store in a dictionary: runs the same stored values without a file.</summary>
public sealed class MemoryStorage : StorageBase
{
    private readonly Dictionary<string, object?> entries = new(StringComparer.Ordinal);

    public override void SetInt(string key, int v) => entries[key] = v;
    public override void SetFloat(string key, float v) => entries[key] = v;
    /// <summary>
    /// A null is kept as an entry, but GetSrting returns def for it, because null does not match
    /// "is string".
    /// </summary>
    public override void SetSrting(string key, string? v) => entries[key] = v;
    public override int GetInt(string key, int def) => entries.TryGetValue(key, out var v) && v is int i ? i : def;
    public override float GetFloat(string key, float def) => entries.TryGetValue(key, out var v) && v is float f ? f : def;
    public override string? GetSrting(string key, string? def) => entries.TryGetValue(key, out var v) && v is string s ? s : def;
    public override void Delete(string key) => entries.Remove(key);
    public override void Save() { }
}
