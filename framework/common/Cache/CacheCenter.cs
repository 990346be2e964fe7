namespace TovBasic.Common;

/// <summary>
/// Loads a ready list of <see cref="CacheBase"/> entries one after another, at most one completion
/// per frame, keeps them by key, and unloads them at once (<see cref="Clear"/>) or step by step
/// (set <see cref="OnClearOver"/>). The owner calls <see cref="OnUpdate"/> once per frame. Main thread only.
/// </summary>
public class CacheCenter
{
    private Action? _onDownOver;
    private Action<CacheBase>? _onCacheDownOver;
    private readonly Dictionary<string, CacheBase> _cacheDic = new();
    private readonly List<CacheBase> _readCache = new(30);
    private int readIndex;
    private CacheBase? curcache;
    private bool curFailed;

    /// <summary>When set, a step-by-step clear runs in <see cref="OnUpdate"/>; called (and reset) when it has finished.</summary>
    public Action? OnClearOver;

    private bool haveData;
    private int dur;

    /// <summary>Raised once the whole ready list is loaded; a subscriber that throws is logged and the others still hear.</summary>
    public event Action OnDownOver
    {
        add => _onDownOver += value;
        remove => _onDownOver -= value;
    }

    /// <summary>Raised with each entry as it completes, failed ones included; a subscriber that throws is logged and the others still hear.</summary>
    public event Action<CacheBase> OnCacheDownOver
    {
        add => _onCacheDownOver += value;
        remove => _onCacheDownOver -= value;
    }

    /// <summary>Loading was started and the cache has not been cleared since.</summary>
    public bool HaveData => haveData;

    /// <summary>Appends <paramref name="cb"/> to the ready list (no duplicate test; null is ignored).</summary>
    public void AddReadyCache(CacheBase cb)
    {
        if (cb is null)
        {
            XDebug.LogError("CacheCenter null cache", LogHelper.SYS);
            return;
        }
        _readCache.Add(cb);
    }

    /// <summary>The loaded entry under <paramref name="key"/>, or null.</summary>
    public CacheBase? Get(string key) => key is not null && _cacheDic.TryGetValue(key, out var cb) ? cb : null;

    /// <summary>Starts loading the ready list; refused (with a log line) while the cache holds data.</summary>
    public void StartDown()
    {
        if (haveData)
        {
            XDebug.LogError("CacheCenter Have Data", LogHelper.SYS);
            return;
        }
        GoNext();
        haveData = true;
    }

    /// <summary>One frame: finishes the current entry if it is done (and starts the next), then one step of a step-by-step clear. An entry whose load or done test throws is logged and completes as failed.</summary>
    public void OnUpdate()
    {
        if (curcache is not null && Finished(curcache))
        {
            var done = curcache;
            if (_cacheDic.ContainsKey(done.Key) && XDebug.Active(LogHelper.SYS))
                XDebug.LogError("CacheCenter Have Data:" + done.Key, LogHelper.SYS);
            if (done.Error is not null && XDebug.Active(LogHelper.SYS))
                XDebug.LogError(done.Error + ":" + done.Key, LogHelper.SYS);
            _cacheDic[done.Key] = done;
            Listeners.CallEach(_onCacheDownOver, done);
            GoNext();
        }

        if (OnClearOver is not null && ++dur > 0)
        {
            if (readIndex == 0)
            {
                _readCache.Clear();
                _cacheDic.Clear();
                haveData = false;
                readIndex = 0;
                var over = OnClearOver;
                Listeners.CallEach(over);
                // The callback may have started another clear; only the finished one is reset.
                if (ReferenceEquals(OnClearOver, over)) OnClearOver = null;
            }
            else
            {
                var entry = _readCache[--readIndex];
                entry.OnUnload();
                dur -= entry.UnloadWait();
            }
        }
    }

    /// <summary>Unloads every entry without an error now (one whose unload throws is logged), empties the list and the map, then calls <paramref name="over"/>.</summary>
    public void Clear(Action? over)
    {
        // One entry whose unload throws must not keep the others loaded nor the caller from hearing the end.
        foreach (var entry in _readCache)
        {
            if (entry.Error is not null) continue;
            try { entry.OnUnload(); }
            catch (Exception e) { Log.Exception(e); }
        }
        _readCache.Clear();
        _cacheDic.Clear();
        haveData = false;
        readIndex = 0;
        Listeners.CallEach(over);
    }

    private void GoNext()
    {
        if (readIndex == _readCache.Count)
        {
            curcache = null;
            Listeners.CallEach(_onDownOver);
            return;
        }
        curcache = _readCache[readIndex];
        readIndex++;
        curFailed = false;
        try { curcache.OnLoad(); }
        catch (Exception e) { Fail(curcache, e); }
    }

    // An entry whose load or done test throws has failed: it completes with its error, so the list
    // neither waits for it for ever nor loads it again each frame.
    private bool Finished(CacheBase entry)
    {
        if (curFailed) return true;
        try { return entry.IsDone; }
        catch (Exception e)
        {
            Fail(entry, e);
            return true;
        }
    }

    private void Fail(CacheBase entry, Exception e)
    {
        Log.Exception(e);
        curFailed = true;
        entry.Error ??= e.Message;
    }
}
