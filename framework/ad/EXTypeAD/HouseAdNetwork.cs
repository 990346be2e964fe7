using System.Collections.Concurrent;

namespace TovBasic.AD;

/// <summary>
/// The house network's "SDK": a load is answered on its worker thread after the unit's configured
/// time (or fails, when the asset says so); a show opens a <see cref="HouseAdView"/> in the
/// window, whose events are also reported on worker threads.
/// </summary>
public sealed class HouseAdNetwork
{
    private readonly EXTypeADConfig? config;
    private readonly List<HouseAdView> views = new();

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
        if (seconds <= 0f) Report(() => done(error));
        else _ = Task.Delay(TimeSpan.FromSeconds(seconds)).ContinueWith(_ => Report(() => done(error)), TaskScheduler.Default);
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

    /// <summary>Runs <paramref name="report"/> on the network's worker thread; reports run one at a time, in the order given.</summary>
    internal static void Report(Action report) => Reports.Value.Add(report);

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
            }
        }) { IsBackground = true, Name = "house ad network" };
        worker.Start();
        return queue;
    }
}
