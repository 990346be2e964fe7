using System.Collections.Concurrent;

namespace TovBasic.AD;

/// <summary>
/// The house network's "SDK": a load is answered on its worker thread after the unit's configured
/// time (or fails, when the asset says so); a show opens a <see cref="HouseAdView"/> in the
/// window, whose events are also reported on the worker thread.
/// </summary>
/// <remarks>
/// Load times run on the engine's real-time clock, and what happens in a frame goes to the worker
/// at the network's <see cref="Update"/>, not the moment it happens. So each answer reaches the main
/// thread a whole number of frames later, and a headless run that waits for
/// <see cref="WaitForReports"/> before each frame repeats exactly.
/// </remarks>
public sealed class HouseAdNetwork
{
    private readonly EXTypeADConfig? config;
    private readonly List<HouseAdView> views = new();
    private readonly List<(float Due, Action Answer)> loading = new();

    /// <summary>A network over <paramref name="config"/> (none: every load fails).</summary>
    public HouseAdNetwork(EXTypeADConfig? config) => this.config = config;

    /// <summary>The house ads on screen now.</summary>
    public IReadOnlyList<HouseAdView> Views => views;

    /// <summary>Loads an ad for <paramref name="adUnitId"/>; <paramref name="done"/> gets null or an error, on a worker thread.</summary>
    public void Load(string adUnitId, Action<string?> done)
    {
        var unit = config?.Find(adUnitId);
        string? error = unit is null ? "no such unit: " + adUnitId : string.IsNullOrEmpty(unit.loadError) ? null : unit.loadError;
        float seconds = unit is null || !float.IsFinite(unit.loadSeconds) ? 0f : Math.Clamp(unit.loadSeconds, 0f, 3600f);
        loading.Add((Time.RealtimeSinceStartup + seconds, () => done(error)));
    }

    /// <summary>Every frame, from its manager: answers the loads whose time has come and hands this frame's reports to the worker.</summary>
    public void Update()
    {
        float now = Time.RealtimeSinceStartup;
        for (int i = 0; i < loading.Count; i++)
        {
            if (loading[i].Due > now) continue;
            Report(loading[i].Answer);
            loading.RemoveAt(i--);
        }
        SendReports();
    }

    /// <summary>Shows the ad of <paramref name="adUnitId"/> as a <paramref name="kind"/>; main thread. Null when it cannot be shown (reported as a show failure).</summary>
    public HouseAdView? Show(ADType kind, string adUnitId, IHouseAdListener listener, Transform? parent = null)
    {
        var unit = config?.Find(adUnitId);
        if (unit is null)
        {
            Report(() => listener.OnAdShowFailed("no such unit: " + adUnitId));
            return null;
        }
        var view = HouseAdView.Open(kind, unit, config!.closeAfterSeconds, config.rewardSeconds, listener, parent, this);
        views.Add(view);
        return view;
    }

    /// <summary>Takes <paramref name="view"/> off the screen without a close report (a unit that closes its own banner).</summary>
    public void Dismiss(HouseAdView? view)
    {
        if (view is null) return;
        views.Remove(view);
        view.Dismiss(report: false);
    }

    /// <summary>Takes every house ad off the screen without close reports.</summary>
    public void DismissAll()
    {
        foreach (var v in views.ToArray()) v.Dismiss(report: false);
        views.Clear();
    }

    internal void Forget(HouseAdView view) => views.Remove(view);

    private static readonly Lazy<BlockingCollection<Action>> Reports = new(StartReporter);
    private static readonly ConcurrentQueue<Action> Outbox = new();
    private static int inFlight;

    /// <summary>Queues <paramref name="report"/> for the network's worker thread; it goes there at the next <see cref="Update"/>, and reports run one at a time, in the order given.</summary>
    internal static void Report(Action report) => Outbox.Enqueue(report);

    private static void SendReports()
    {
        while (Outbox.TryDequeue(out var report))
        {
            Interlocked.Increment(ref inFlight);
            Reports.Value.Add(report);
        }
    }

    /// <summary>Blocks until every report handed to the worker has run (so its answer is posted to the main thread), or the timeout passes; false on timeout.</summary>
    public static bool WaitForReports(int millisecondsTimeout = 10000) =>
        Volatile.Read(ref inFlight) == 0 || SpinWait.SpinUntil(() => Volatile.Read(ref inFlight) == 0, millisecondsTimeout);

    // One worker for every report, as an SDK has its own callback thread: a reward can never overtake the close after it.
    private static BlockingCollection<Action> StartReporter()
    {
        var queue = new BlockingCollection<Action>();
        var worker = new Thread(() =>
        {
            foreach (var report in queue.GetConsumingEnumerable())
            {
                try
                {
                    report();
                }
                catch (Exception e)
                {
                    Log.Error("HouseAdNetwork: a report threw: " + e);
                }
                finally
                {
                    Interlocked.Decrement(ref inFlight);
                }
            }
        }) { IsBackground = true, Name = "house ad network" };
        worker.Start();
        return queue;
    }
}
