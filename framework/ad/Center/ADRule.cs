namespace TovBasic.AD;

/// <summary>
/// One placement: loads all its units at once, keeps the first that loads and plays it, then
/// rests <see cref="PlayDur"/> seconds of real time from the start of the play. Main thread only.
/// </summary>
public class ADRule
{
    /// <summary>Play results (rule id, error); set to the centre's relay.</summary>
    public Action<int, string?>? OnPlayResult;

    /// <summary>Load results (rule id, error); set to the centre's relay.</summary>
    public Action<int, string?>? OnLoadResult;

    /// <summary>The owner.</summary>
    public ADCenter adcenter = null!;

    /// <summary>The rule id.</summary>
    public int Id;

    /// <summary>The rule's units, in the order the rule file names them.</summary>
    public List<ADOuterwear> Ads = new();

    /// <summary>Rest time in seconds.</summary>
    public float PlayDur;

    /// <summary>Real time before which the rule may not play.</summary>
    public float nextPlayTime;

    /// <summary>A play started by this rule has not ended.</summary>
    public bool isPlaying;

    /// <summary>The last load request has been answered.</summary>
    public bool loaded;

    /// <summary>Load answers since the last load request.</summary>
    public int loadcount;

    /// <summary>The unit the rule will play or is playing.</summary>
    public ADOuterwear? cur;

    /// <summary>An idle rule.</summary>
    public ADRule() => loaded = true;

    /// <summary>Binds every unit to this rule (replacing an earlier binding).</summary>
    public void Init()
    {
        foreach (var ado in Ads)
        {
            var unit = ado;
            unit.ADPlayer.OnLoadOverCall = (_, error) => OnLoadOverCall(unit, error);
            unit.ADPlayer.OnResult = error => OnResult(unit, error);
        }
    }

    /// <summary>Starts (or asks for) a load of every unit; the answer comes through <see cref="OnLoadResult"/>.</summary>
    public void Load()
    {
        loaded = false;
        loadcount = 0;
        cur = null;
        // A unit answering inside its Load may end this request; the rest are still asked, as they would be on a device.
        for (int i = 0; i < Ads.Count; i++) Ads[i].ADPlayer.Load();
    }

    /// <summary>Plays the loaded unit, unless the rule rests ("ADRule In CD") or has none ("ADRule no load").</summary>
    public void Play()
    {
        float now = Time.RealtimeSinceStartup;
        if (now < nextPlayTime)
        {
            OnPlayResult?.Invoke(Id, "ADRule In CD");
            return;
        }
        if (cur is not null)
        {
            isPlaying = true;
            cur.Play();
            nextPlayTime = now + PlayDur;
            return;
        }
        OnPlayResult?.Invoke(Id, "ADRule no load");
    }

    /// <summary>Closes the unit being played (banners and native ads only); the rule must load again.</summary>
    public void Close()
    {
        if (cur is null) return;
        cur.Close();
        isPlaying = false;
        cur = null;
    }

    /// <summary>Unbinds and forgets every unit and returns to idle.</summary>
    public void Clear()
    {
        foreach (var ado in Ads)
        {
            if (ado.ADPlayer is null) continue;
            ado.ADPlayer.OnLoadOverCall = null;
            ado.ADPlayer.OnResult = null;
        }
        Ads.Clear();
        loadcount = 0;
        isPlaying = false;
        loaded = true;
    }

    private ADOuterwear? GetCanUse()
    {
        foreach (var ado in Ads)
            if (ado.CanPlay) return ado;
        return null;
    }

    private void OnLoadOverCall(ADOuterwear ado, string? error)
    {
        if (loaded) return;
        loadcount++;
        if (string.IsNullOrEmpty(error)) cur = ado;
        else if (loadcount < Ads.Count) return;
        else cur = null;
        loaded = true;
        OnLoadResult?.Invoke(Id, error);
    }

    private void OnResult(ADOuterwear ado, string? error)
    {
        if (cur is null || cur.Id != ado.Id) return;
        if (isPlaying)
        {
            if (!ado.IsPlaying)
            {
                isPlaying = false;
                cur = null;
            }
            OnPlayResult?.Invoke(Id, error);
            return;
        }
        cur = null;
    }
}
