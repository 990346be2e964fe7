namespace TovBasic.AD;

/// <summary>
/// What every house unit does alike, whatever kind's base class it derives from: loads and shows
/// through its manager's house network, and hands the network's worker-thread reports to the main thread.
/// </summary>
internal static class HouseUnitLink
{
    private const string NoNetwork = "no house network";

    /// <summary>Loads <paramref name="id"/> through the house network; <paramref name="over"/> gets the
    /// outcome (null on success) on the main thread.</summary>
    public static void Load(ADMgr mgr, string id, Action<string?> over)
    {
        var net = Network(mgr);
        if (net is null) over(NoNetwork);
        else net.Load(id, error => ToMain(() => over(error)));
    }

    /// <summary>Shows the ad (replacing <paramref name="previous"/>, if any); a unit outside a house
    /// manager gets <paramref name="fail"/> and no view.</summary>
    public static HouseAdView? Show(ADMgr mgr, ADType kind, string id, IHouseAdListener listener, Action<string?> fail,
        HouseAdView? previous = null, Transform? parent = null)
    {
        var net = Network(mgr);
        if (net is null)
        {
            fail(NoNetwork);
            return null;
        }
        net.Dismiss(previous);
        return net.Show(kind, id, listener, parent);
    }

    /// <summary>Takes <paramref name="view"/> off the screen, if the unit's network still has it.</summary>
    public static void Dismiss(ADMgr mgr, HouseAdView? view) => Network(mgr)?.Dismiss(view);

    /// <summary>Runs <paramref name="action"/> on the main thread (at once when already there).</summary>
    public static void ToMain(Action action) => MSynchronizationContext.Instance.Post(static a => ((Action)a!)(), action);

    /// <summary>The house network of <paramref name="mgr"/>, or null when the unit belongs to no house manager.</summary>
    public static HouseAdNetwork? Network(ADMgr mgr) => (mgr as ADMgr_EXTypeAD)?.Network;
}
