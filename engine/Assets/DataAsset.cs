namespace Engine;

/// <summary>
/// Base of tuning and configuration assets: authored fields read from a data file
/// (<c>{ "type": "LevelConfig", "fields": { ... } }</c>) by <see cref="Resources.Load{T}"/>.
/// <see cref="EngineObject.Instantiate{T}(T, Transform?)"/> makes an independent copy.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>A new asset of type <typeparamref name="T"/> with its constructor's values.</summary>
    public static T CreateInstance<T>() where T : DataAsset, new() => new();
}
