using System.Collections.Concurrent;

namespace TovBasic.AD;

/// <summary>
/// Carries ad SDK reports to the main thread: a post on the main thread runs at once, a post from
/// any other thread waits in a lock-free queue until the next <see cref="Update"/> (each ad network
/// manager drains it at the start of its update). Posting order is kept.
/// </summary>
public sealed class MSynchronizationContext : SynchronizationContext
{
    /// <summary>The single instance, made at static initialisation.</summary>
    public static MSynchronizationContext Instance { get; } = new();

    private int mainThreadId;
    private readonly ConcurrentQueue<Action> queue = new();
    private Action? a;

    /// <summary>Takes the calling thread as the main thread.</summary>
    public MSynchronizationContext() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>The thread taken as the main thread.</summary>
    public int MainThreadId => mainThreadId;

    /// <summary>Posts waiting to be run.</summary>
    public int Pending => queue.Count;

    /// <summary>
    /// Takes the calling thread as the main thread from now on. The ad centre calls it when it is
    /// made, so a host whose loop runs on another thread than the one that first touched this class works.
    /// </summary>
    public void SetMainThread() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>On the main thread runs <paramref name="callback"/> before returning; elsewhere queues it for <see cref="Update"/>.</summary>
    public override void Post(SendOrPostCallback callback, object? state)
    {
        if (callback is null) return;
        if (Environment.CurrentManagedThreadId == mainThreadId)
        {
            callback(state);
            return;
        }
        queue.Enqueue(() => callback(state));
    }

    /// <summary>Runs every queued post, oldest first, including those posted while it runs. One that throws is logged and the rest still run.</summary>
    public void Update()
    {
        while (queue.TryDequeue(out a))
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Error("MSynchronizationContext: a posted callback threw: " + e);
            }
        }
        a = null;
    }
}
