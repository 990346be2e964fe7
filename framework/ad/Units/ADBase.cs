namespace TovBasic.AD;

/// <summary>
/// One ad slot of one network: the load and play states every network shares. It abandons a load
/// after <see cref="LoadOutTime"/> seconds, refuses to play what is not loaded, reloads half a second
/// of game time after a close, reports each step (0 load started, 1 loaded, 2 play started, 3 result)
/// and hands each play outcome to its rule on the main thread. A network's unit fills in
/// <see cref="__LoadInner"/> and <see cref="__PlayInner"/>; its SDK reports reach the hooks on the main thread.
/// </summary>
public abstract class ADBase
{
    /// <summary>Load states.</summary>
    public enum LoadStateTypt
    {
        /// <summary>Nothing loaded, idle.</summary>
        NoFile = 0,
        /// <summary>A load is running.</summary>
        Loading = 1,
        /// <summary>Loaded, ready to play.</summary>
        LoadOver = 2,
    }

    /// <summary>Play states.</summary>
    public enum PlayStateTypt
    {
        /// <summary>No ad of this unit is up.</summary>
        NoPlay = 0,
        /// <summary>The unit's ad is up.</summary>
        Playing = 1,
    }

    /// <summary>Seconds of real time after which a load that has not ended is abandoned.</summary>
    public const float LoadOutTime = 600f;

    /// <summary>The unit's delayed actions; made by <see cref="__OnLoad"/>.</summary>
    public DalayDo dalaydo = new();

    /// <summary>Play outcome (null or empty: success); set by the owning rule.</summary>
    public Action<string?>? OnResult;

    /// <summary>Load outcome (null or empty: success); set by the owning rule.</summary>
    public Action<ADBase, string?>? OnLoadOverCall;

    /// <summary>The unit's manager.</summary>
    public ADMgr m_mgr = null!;

    /// <summary>The network's entry for this unit.</summary>
    public ADConfig.ADStruct m_cfg = new();

    /// <summary>The load state.</summary>
    public LoadStateTypt loadstate = LoadStateTypt.NoFile;

    /// <summary>The play state.</summary>
    public PlayStateTypt playstate = PlayStateTypt.NoPlay;

    /// <summary>Real time at which the current load is abandoned.</summary>
    public float loadTimer;

    /// <summary>Set when the unit is to be unloaded; its manager unloads it at its next update.</summary>
    public bool __clear;

    /// <summary>The unit's kind, set through <see cref="Init"/>.</summary>
    public ADType ADType { get; private set; }

    /// <summary>A loaded ad is ready.</summary>
    public bool CanPlay => loadstate == LoadStateTypt.LoadOver;

    /// <summary>The unit's ad is up.</summary>
    public bool IsPlaying => playstate == PlayStateTypt.Playing;

    /// <summary>The network's ad unit id.</summary>
    public string Id => m_cfg?.adUnitId ?? "";

    /// <summary>Seconds of real time since start-up.</summary>
    protected static float Now => Time.RealtimeSinceStartup;

    /// <summary>Sets the unit's kind; its manager calls it right after making the unit.</summary>
    public void Init(ADType type) => ADType = type;

    /// <summary>Called once by the manager after creation: makes the delayed actions, runs the before-load hook, starts the first load.</summary>
    public virtual void __OnLoad()
    {
        dalaydo = new DalayDo();
        __OnLoadBefore();
        Load();
    }

    /// <summary>Runs before the first load; nothing in the base.</summary>
    protected virtual void __OnLoadBefore() { }

    /// <summary>Every frame: due delayed actions, then abandoning a load that took too long.</summary>
    public virtual void __OnUpdate()
    {
        dalaydo.OnUpdata();
        if (loadstate == LoadStateTypt.Loading && Now > loadTimer) loadstate = LoadStateTypt.NoFile;
    }

    /// <summary>Called once by the manager when the unit is removed: frees its configuration entry.</summary>
    public virtual void __OnUnLoad()
    {
        if (m_cfg is not null) m_cfg.used = false;
    }

    /// <summary>Asks the network to load an ad for <see cref="Id"/>.</summary>
    protected abstract void __LoadInner();

    /// <summary>Asks the network to show the loaded ad.</summary>
    protected abstract void __PlayInner();

    /// <summary>Starts a load when idle; answers at once when already loaded; waits when loading. A load call that throws is answered as a failed load.</summary>
    public void Load()
    {
        switch (loadstate)
        {
            case LoadStateTypt.NoFile:
                loadstate = LoadStateTypt.Loading;
                // An SDK that throws has failed the load: left Loading, the unit and its rule would wait for an answer that never comes.
                try { __LoadInner(); }
                catch (Exception e)
                {
                    Log.Error("ADBase: the load of unit " + Id + " threw: " + e);
                    OnLoadOver(e.Message);
                    break;
                }
                SendStatistic(0);
                loadTimer = Now + LoadOutTime;
                break;
            case LoadStateTypt.LoadOver:
                OnLoadOverCall?.Invoke(this, null);
                break;
        }
    }

    /// <summary>Shows the loaded ad (used once); a unit that is not loaded does nothing. A show call that throws is reported as a failed show.</summary>
    public void Play()
    {
        if (loadstate != LoadStateTypt.LoadOver) return;
        loadstate = LoadStateTypt.NoFile;
        playstate = PlayStateTypt.Playing;
        // An SDK that throws has failed the show: left Playing, the unit would never load again nor its rule hear a result.
        try { __PlayInner(); }
        catch (Exception e)
        {
            Log.Error("ADBase: the show of unit " + Id + " threw: " + e);
            OnShowFail(e.Message);
            return;
        }
        SendStatistic(2);
    }

    /// <summary>Flags the unit for removal.</summary>
    public void Unload() => __clear = true;

    /// <summary>The network reports the end of a load (null or empty: success). Not passed on to the rule while an ad is up.</summary>
    protected virtual void OnLoadOver(string? error)
    {
        if (string.IsNullOrEmpty(error))
        {
            loadstate = LoadStateTypt.LoadOver;
            SendStatistic(1);
        }
        else loadstate = LoadStateTypt.NoFile;
        if (playstate == PlayStateTypt.Playing) return;
        OnLoadOverCall?.Invoke(this, error);
    }

    /// <summary>The ad has closed: the unit reloads 0.5 s of game time later.</summary>
    protected virtual void OnClose()
    {
        playstate = PlayStateTypt.NoPlay;
        dalaydo.DoSecond(0.5f, Load);
    }

    /// <summary>The ad is shown; nothing in the base.</summary>
    protected virtual void OnShow() { }

    /// <summary>The ad failed to show: reports the error ("ShowFail" when there is none); no reload by itself.</summary>
    protected virtual void OnShowFail(string? error)
    {
        playstate = PlayStateTypt.NoPlay;
        __SendResult(string.IsNullOrEmpty(error) ? "ShowFail" : error);
    }

    /// <summary>Reports a play outcome: step 3 for a success, then the rule's callback through the posting context.</summary>
    protected void __SendResult(string? error)
    {
        if (string.IsNullOrEmpty(error)) SendStatistic(3);
        MSynchronizationContext.Instance.Post(static s =>
        {
            var (unit, err) = ((ADBase, string?))s!;
            unit.OnResult?.Invoke(err);
        }, (this, error));
    }

    private void SendStatistic(int code) => m_mgr?.SendStatistic(code, ADType, Id);
}
