/// <summary>
/// The payload of one post: text keys to values. The bus disposes it after the post, so handlers
/// read what they need during the call.
/// </summary>
public class EventMessageArgs : IDisposable
{
    private Dictionary<string, object?>? messages = new();

    /// <summary>False once the payload was posted or disposed.</summary>
    public bool IsAlive => messages is not null;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing any value there.</summary>
    public void AddOrReplaceMessage(string key, object? value)
    {
        if (!Usable(key, nameof(AddOrReplaceMessage))) return;
        if (CheckMessage(key)) messages![key] = value;
        else messages!.Add(key, value);
    }

    /// <summary>Removes the entry of <paramref name="key"/> when there is one.</summary>
    public void RemoveMessage(string key)
    {
        if (!Usable(key, nameof(RemoveMessage))) return;
        if (CheckMessage(key)) messages!.Remove(key);
    }

    /// <summary>The stored value, or null when the key is absent.</summary>
    public object? GetMessage(string key)
    {
        if (!Usable(key, nameof(GetMessage))) return null;
        return CheckMessage(key) ? messages![key] : null;
    }

    /// <summary>The stored value when it is a <typeparamref name="T"/>, else the default.</summary>
    public T? GetMessage<T>(string key) => GetMessage(key) is T value ? value : default;

    /// <summary>Makes this payload share <paramref name="msg"/>'s dictionary (the same one, not a copy).</summary>
    public void CopyMessage(EventMessageArgs msg)
    {
        if (msg?.messages is null)
        {
            Log.Error("EventMessageArgs.CopyMessage: the source payload is missing or already disposed");
            return;
        }
        messages = msg.messages;
    }

    /// <summary>Empties the dictionary and drops it; a shared dictionary is emptied for both payloads.</summary>
    public void Dispose()
    {
        messages?.Clear();
        messages = null;
        GC.SuppressFinalize(this);
    }

    private bool CheckMessage(string key) => messages!.ContainsKey(key);

    private bool Usable(string key, string operation)
    {
        if (messages is null)
        {
            Log.Error("EventMessageArgs." + operation + ": the payload was already posted or disposed");
            return false;
        }
        if (key is null)
        {
            Log.Error("EventMessageArgs." + operation + ": null key");
            return false;
        }
        return true;
    }
}
