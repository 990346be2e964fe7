namespace TovBasic.AD;

/// <summary>
/// Loads a main rule and follow-ups, and plays them one after the other: after each answer the
/// next rule that <see cref="OnCheck"/> admits is played, until none is left.
/// </summary>
public class ADPlayHelper : IDisposable
{
    private readonly ADCenter m_adcenter;
    private readonly int[] m_ruleids;
    private bool useing;

    /// <summary>Outcome of loading the main rule (null or empty: success).</summary>
    public Action<string?>? OnLoad;

    /// <summary>Outcome of the whole play sequence.</summary>
    public Action<string?>? OnPlay;

    /// <summary>Asked before the follow-up at an index is played; null means yes, one that throws (logged) means no.</summary>
    public Func<int, bool>? OnCheck;

    /// <summary>A sequencer over <paramref name="ruleids"/>; the first is the main rule.</summary>
    public ADPlayHelper(ADCenter adcenter, int[] ruleids)
    {
        m_adcenter = adcenter;
        m_ruleids = ruleids ?? Array.Empty<int>();
    }

    /// <summary>Subscribes to the centre and loads every rule (nothing when already subscribed).</summary>
    public void Load()
    {
        if (useing) return;
        useing = true;
        m_adcenter.OnLoadResult += OnLoadResult;
        m_adcenter.OnResult += OnResult;
        foreach (var id in m_ruleids) m_adcenter.Load(id);
    }

    /// <summary>Plays the main rule.</summary>
    public void Play()
    {
        if (m_ruleids.Length > 0) m_adcenter.Play(m_ruleids[0]);
    }

    /// <summary>Unsubscribes from the centre.</summary>
    public void Release()
    {
        if (!useing) return;
        useing = false;
        m_adcenter.OnLoadResult -= OnLoadResult;
        m_adcenter.OnResult -= OnResult;
    }

    /// <summary>Destroying the helper releases its subscription.</summary>
    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    private void OnLoadResult(int id, string? error)
    {
        if (m_ruleids.Length == 0 || id != m_ruleids[0]) return;
        OnLoadResult(error);
    }

    private void OnLoadResult(string? error)
    {
        if (!string.IsNullOrEmpty(error)) Release();
        OnLoad?.Invoke(error);
    }

    private void OnResult(int id, string? error)
    {
        if (!useing) return;
        int i = Array.IndexOf(m_ruleids, id);
        if (i < 0) return;
        if (i == 0 && !string.IsNullOrEmpty(error))
        {
            OnPlayResult(error);
            return;
        }
        if (i > 0 && i == m_ruleids.Length - 1)
        {
            OnPlayResult(null);
            return;
        }
        for (int j = i + 1; j < m_ruleids.Length; j++)
        {
            if (!CheckToPlay(j)) continue;
            m_adcenter.Play(m_ruleids[j]);
            return;
        }
        OnPlayResult(null);
    }

    private void OnPlayResult(string? error)
    {
        Release();
        OnPlay?.Invoke(error);
    }

    // A check that throws counts as a refusal: the sequence goes on to the next follow-up and still ends.
    private bool CheckToPlay(int index)
    {
        if (OnCheck is null) return true;
        try { return OnCheck(index); }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }
}
