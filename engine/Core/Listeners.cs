namespace Engine;

/// <summary>
/// Calls the listeners of an event one at a time: one that throws is logged, and the others and
/// the caller (a frame, a destruction, a tween) go on.
/// </summary>
public static class Listeners
{
    /// <summary>Calls each listener of <paramref name="handler"/> in turn; one that throws is logged.</summary>
    public static void CallEach(Action? handler)
    {
        if (handler is null) return;
        foreach (var listener in Delegate.EnumerateInvocationList(handler))
        {
            try { listener(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Calls each listener of <paramref name="handler"/> with <paramref name="arg"/> in turn; one that throws is logged.</summary>
    public static void CallEach<T>(Action<T>? handler, T arg)
    {
        if (handler is null) return;
        foreach (var listener in Delegate.EnumerateInvocationList(handler))
        {
            try { listener(arg); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
