namespace Engine;

/// <summary>A list of callbacks raised by a UI component (a button's click). Listeners added or removed while it runs take effect next time.</summary>
public class UiEvent
{
    private readonly List<Action> listeners = new();

    /// <summary>How many listeners are added.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Adds a listener (null is ignored); it runs on every invoke, in the order added.</summary>
    public void AddListener(Action? call)
    {
        if (call is null) { Log.Warning("UiEvent.AddListener: null listener ignored"); return; }
        listeners.Add(call);
    }

    /// <summary>Removes one registration of <paramref name="call"/> (equal target and method).</summary>
    public void RemoveListener(Action? call)
    {
        if (call is null) return;
        int i = listeners.IndexOf(call);
        if (i >= 0) listeners.RemoveAt(i);
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener in order; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0) return;
        var snapshot = listeners.ToArray();
        foreach (var call in snapshot)
        {
            try { call(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
