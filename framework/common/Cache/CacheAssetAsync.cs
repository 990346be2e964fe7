namespace TovBasic.Common;

/// <summary>A cache entry loaded on the loader's worker thread; done once the handle has finished.</summary>
public class CacheAssetAsync : CacheAsset
{
    /// <summary>1 until completion has been seen, then 2.</summary>
    protected int state = 1;

    /// <summary>An entry for any engine object at <paramref name="path"/>.</summary>
    public CacheAssetAsync(string key, string path, AssetLoader assets) : base(key, path, assets) { }

    /// <summary>An entry for a <paramref name="type"/> at <paramref name="path"/>.</summary>
    public CacheAssetAsync(string key, string path, Type type, AssetLoader assets) : base(key, path, type, assets) { }

    /// <summary>Starts the load without waiting for it.</summary>
    public override void OnLoad() => Request(async: true);

    /// <summary>True once the handle has finished; the first time, takes its asset or sets "no asset".</summary>
    public override bool IsDone
    {
        get
        {
            if (state == 2) return true;
            if (_ass is null)
            {
                // No loader: nothing will ever come, so the entry is done with its error.
                if (Error is null) return false;
                state = 2;
                return true;
            }
            if (!_ass.IsDone) return false;
            state = 2;
            if (_ass.Asset is null) Error = "no asset";
            asset = _ass.Asset;
            return true;
        }
    }
}
