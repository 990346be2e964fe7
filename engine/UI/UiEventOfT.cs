namespace Engine;

/// <summary>A list of callbacks that take one value (a scroll view's position). Listeners added or removed while it runs take effect next time.</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    /// <summary>How many listeners are added.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Adds a listener (null is ignored); it runs on every invoke, in the order added.</summary>
    public void AddListener(Action<T>? call)
    {
        if (call is null) { Log.Warning("UiEvent.AddListener: null listener ignored"); return; }
        listeners.Add(call);
    }

    /// <summary>Removes one listener; null or one not added is ignored.</summary>
    public void RemoveListener(Action<T>? call)
    {
        if (call is null) return;
        int i = listeners.IndexOf(call);
        if (i >= 0) listeners.RemoveAt(i);
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener with <paramref name="value"/>; one that throws is logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        int n = listeners.Count;
        if (n == 0) return;
        if (n == 1)
        {
            // The usual case, every frame of a scroll: no snapshot needed.
            try { listeners[0](value); }
            catch (Exception e) { Log.Exception(e); }
            return;
        }
        foreach (var call in listeners.ToArray())
        {
            try { call(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
