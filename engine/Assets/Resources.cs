namespace Engine;

/// <summary>
/// Loads content by path without extension ("Config/LevelConfig", "UI/UIPlay", "UI/PlayAtlas")
/// from the content root, and keeps what it loaded until a new <see cref="World"/> is made.
/// Templates (<see cref="GameObject"/>) load dormant: copy them with
/// <see cref="EngineObject.Instantiate{T}(T, Transform?)"/>.
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(string Root, string Path, Type Type), EngineObject> Cache = new();
    private static string? contentRoot;

    [ThreadStatic] private static HashSet<(string, string, Type)>? building;

    /// <summary>The folder content paths are relative to. Found beside the program or above the
    /// working directory; tests point it at a fixture folder. Setting it empties the cache.</summary>
    public static string ContentRoot
    {
        get
        {
            lock (Gate) return contentRoot ??= ContentFiles.LocateRoot();
        }
        set
        {
            lock (Gate)
            {
                contentRoot = Path.GetFullPath(value);
                Cache.Clear();
            }
        }
    }

    /// <summary>The asset at <paramref name="path"/> as a <typeparamref name="T"/>, or null (and a log line).</summary>
    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The asset at <paramref name="path"/> as a <paramref name="type"/>; <see cref="EngineObject"/> takes whatever the file is.</summary>
    public static EngineObject? Load(string path, Type type) => Load(ContentRoot, path, type);

    /// <summary>Every asset of type <typeparamref name="T"/> in <paramref name="folder"/> and its subfolders, by file name order.</summary>
    public static T[] LoadAll<T>(string folder) where T : EngineObject
    {
        var found = LoadAll(folder, typeof(T));
        var typed = new T[found.Length];
        for (int i = 0; i < found.Length; i++) typed[i] = (T)found[i];
        return typed;
    }

    /// <summary>Every asset of <paramref name="type"/> under <paramref name="folder"/>; files of other kinds are skipped.</summary>
    public static EngineObject[] LoadAll(string folder, Type type)
    {
        var root = ContentRoot;
        if (ContentFiles.Relative(folder ?? "") is not { } sub) return [];
        var dir = Path.Combine(root, sub.TrimEnd('/'));
        if (!Directory.Exists(dir)) return [];
        var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var list = new List<EngineObject>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            var path = relative.EndsWith(ContentFiles.AtlasExtension, StringComparison.OrdinalIgnoreCase)
                ? relative[..^ContentFiles.AtlasExtension.Length]
                : Path.ChangeExtension(relative, null);
            if (!seen.Add(path) || ContentFiles.Find(root, path, type) != file) continue;
            var asset = Load(root, path, type, quiet: true);
            if (asset is not null) list.Add(asset);
        }
        return list.ToArray();
    }

    /// <summary>Forgets every cached asset; objects already handed out stay valid.</summary>
    public static void UnloadUnusedAssets()
    {
        lock (Gate) Cache.Clear();
    }

    internal static EngineObject? Load(string root, string path, Type type, bool quiet = false)
    {
        if (!typeof(EngineObject).IsAssignableFrom(type))
        {
            Log.Error($"Resources: {type.Name} is not an asset type (load of '{path}')");
            return null;
        }
        var key = (root, path, type);
        lock (Gate)
        {
            // A cached asset someone destroyed is loaded afresh.
            if (Cache.TryGetValue(key, out var hit) && !hit.IsDestroyed) return hit;
        }
        building ??= new HashSet<(string, string, Type)>();
        if (!building.Add(key))
        {
            Log.Error($"Resources: '{path}' includes itself; the inner copy is left out");
            return null;
        }
        try
        {
            var prepared = AssetReader.Prepare(root, path, type);
            var asset = prepared.Error is null ? AssetReader.Finish(prepared) : null;
            if (asset is null || !type.IsInstanceOfType(asset))
            {
                if (!quiet) Log.Warning($"Resources: no {type.Name} at '{path}'{(prepared.Error is null ? "" : ": " + prepared.Error)}");
                return null;
            }
            lock (Gate)
            {
                if (Cache.TryGetValue(key, out var raced) && !raced.IsDestroyed) return raced;
                Cache[key] = asset;
            }
            return asset;
        }
        finally
        {
            building.Remove(key);
        }
    }
}
