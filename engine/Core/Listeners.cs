namespace Engine;

/// <summary>
/// Calls the listeners of an event one at a time: one that throws is logged, and the others and
/// the caller (a frame, a destruction, a tween) go on.
/// </summary>
internal static class Listeners
{
    public static void CallEach(Action? handler)
    {
        if (handler is null) return;
        foreach (var listener in Delegate.EnumerateInvocationList(handler))
        {
            try { listener(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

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
