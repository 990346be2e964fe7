namespace Engine;

/// <summary>A list of callbacks that take one value (a scroll view's position). Listeners added or removed while it runs take effect next time.</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T>? call)
    {
        if (call is null) { Log.Warning("UiEvent.AddListener: null listener ignored"); return; }
        listeners.Add(call);
    }

    public void RemoveListener(Action<T>? call)
    {
        if (call is null) return;
        int i = listeners.IndexOf(call);
        if (i >= 0) listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => listeners.Clear();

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
