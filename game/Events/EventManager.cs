/// <summary>
/// The global string-keyed publish/subscribe bus. Posts are synchronous, on the main thread;
/// the bus disposes the payload after each post.
/// </summary>
public class EventManager
{
    // Each key's handlers live in an array that is replaced, never changed, on registration:
    // a post walks the array it started with, and walking it allocates nothing.
    private static readonly Dictionary<string, Action<EventMessageArgs?>[]> eventTask = new(StringComparer.Ordinal);

    /// <summary>
    /// Adds a handler for the key, after those already there; a handler equal to one already
    /// registered (same target and method) is not added again.
    /// </summary>
    public static void RegisterEvent(string eventKey, Action<EventMessageArgs?> actionValue)
    {
        if (eventKey is null || actionValue is null)
        {
            Log.Error("EventManager.RegisterEvent: null key or handler ignored");
            return;
        }
        if (!eventTask.TryGetValue(eventKey, out var list))
        {
            eventTask[eventKey] = new[] { actionValue };
            return;
        }
        // Delegates compare equal when target and method match, even when made separately.
        foreach (var h in list)
            if (h.Equals(actionValue)) return;
        var grown = new Action<EventMessageArgs?>[list.Length + 1];
        list.CopyTo(grown, 0);
        grown[list.Length] = actionValue;
        eventTask[eventKey] = grown;
    }

    /// <summary>
    /// Removes the handler equal to <paramref name="actionValue"/> (same target and method) from the
    /// key; the key goes when its last handler does. Unknown keys and handlers are ignored.
    /// </summary>
    public static void UnRegisterEvent(string eventKey, Action<EventMessageArgs?> actionValue)
    {
        if (eventKey is null || actionValue is null) return;
        if (!eventTask.TryGetValue(eventKey, out var list)) return;
        int index = Array.IndexOf(list, actionValue);
        if (index < 0) return;
        if (list.Length == 1)
        {
            eventTask.Remove(eventKey);
            return;
        }
        var shrunk = new Action<EventMessageArgs?>[list.Length - 1];
        Array.Copy(list, 0, shrunk, 0, index);
        Array.Copy(list, index + 1, shrunk, index, list.Length - index - 1);
        eventTask[eventKey] = shrunk;
    }

    /// <summary>
    /// Calls the key's handlers in registration order with <paramref name="args"/>, then disposes
    /// <paramref name="args"/>. A handler that throws is logged and the others still run.
    /// </summary>
    public static void PostEvent(string eventKey, EventMessageArgs? args)
    {
        try
        {
            if (eventKey is not null && eventTask.TryGetValue(eventKey, out var list))
            {
                for (int i = 0; i < list.Length; i++)
                {
                    try { list[i](args); }
                    catch (Exception e) { Log.Exception(e); }
                }
            }
        }
        finally
        {
            args?.Dispose();
        }
    }

    /// <summary>How many handlers the key has (0 when it has no entry).</summary>
    public static int HandlerCount(string eventKey)
        => eventKey is not null && eventTask.TryGetValue(eventKey, out var list) ? list.Length : 0;

    /// <summary>Whether the bus holds an entry for the key; a key whose last handler left has none.</summary>
    public static bool HasEvent(string eventKey) => eventKey is not null && eventTask.ContainsKey(eventKey);
}
