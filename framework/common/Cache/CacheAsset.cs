namespace TovBasic.Common;

/// <summary>A cache entry loaded synchronously through an <see cref="AssetLoader"/> by path and type.</summary>
public class CacheAsset : CacheBase
{
    /// <summary>The content path given to the loader.</summary>
    public string Path { get; }

    /// <summary>The handle the loader returned; kept after unloading.</summary>
    protected AssetHandle? _ass;

    /// <summary>Where the handle comes from and goes back to.</summary>
    protected readonly AssetLoader? assets;

    // Loads not yet given back: an entry loaded twice is unloaded twice, and never once more than loaded.
    private int held;

    /// <summary>An entry for any engine object at <paramref name="path"/>.</summary>
    public CacheAsset(string key, string path, AssetLoader assets) : this(key, path, typeof(EngineObject), assets) { }

    /// <summary>An entry for a <paramref name="type"/> at <paramref name="path"/>.</summary>
    public CacheAsset(string key, string path, Type type, AssetLoader assets) : base(key, type)
    {
        Path = path ?? "";
        this.assets = assets;
    }

    /// <summary>The loader handle, or null before the first load.</summary>
    public AssetHandle? Asset => _ass;

    /// <summary>Loads now; a missing asset sets <see cref="CacheBase.Error"/> to "no asset".</summary>
    public override void OnLoad()
    {
        if (!Request(async: false)) return;
        if (_ass!.Asset is null) Error = "no asset";
        else asset = _ass.Asset;
    }

    /// <summary>Gives the handle back to the loader (once per load) and drops the asset.</summary>
    public override void OnUnload()
    {
        if (_ass is not null && held > 0)
        {
            held--;
            assets!.Unload(_ass);
        }
        asset = null;
    }

    /// <summary>Asks the loader for the handle; false (and an error) without a loader.</summary>
    protected bool Request(bool async)
    {
        if (assets is null)
        {
            Error = "no asset loader";
            return false;
        }
        _ass = async ? assets.LoadAsync(Path, Type) : assets.Load(Path, Type);
        held++;
        return true;
    }
}
