namespace TovBasic.Common;

/// <summary>
/// A flat string-keyed store with typed integer, float and string entries: what every stored
/// value (<see cref="SBase"/>) reads from and writes to. Reads of an absent key give the default.
/// </summary>
public abstract class StorageBase
{
    /// <summary>Stores a 32-bit signed integer under <paramref name="key"/>.</summary>
    public abstract void SetInt(string key, int v);

    /// <summary>Stores a 32-bit float under <paramref name="key"/>.</summary>
    public abstract void SetFloat(string key, float v);

    /// <summary>Stores a string under <paramref name="key"/>.</summary>
    public abstract void SetSrting(string key, string? v);

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="def"/> if absent.</summary>
    public abstract int GetInt(string key, int def);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="def"/> if absent.</summary>
    public abstract float GetFloat(string key, float def);

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="def"/> if absent.</summary>
    public abstract string? GetSrting(string key, string? def);

    /// <summary>Removes the entry under <paramref name="key"/>; an absent key is no change.</summary>
    public abstract void Delete(string key);

    /// <summary>Makes all changes so far durable.</summary>
    public abstract void Save();

    /// <summary>Starts a group of changes that belong together (one list edit, say); a store that can
    /// applies the group as one, all or none after a crash. Groups nest. The base does nothing.</summary>
    public virtual void BeginBatch() { }

    /// <summary>Ends the group begun by the matching <see cref="BeginBatch"/>. The base does nothing.</summary>
    public virtual void EndBatch() { }
}
