namespace TovBasic.AD;

/// <summary>Hands a house network report from its worker thread to the main thread.</summary>
internal static class HouseUnitLink
{
    /// <summary>Runs <paramref name="action"/> on the main thread (at once when already there).</summary>
    public static void ToMain(Action action) => MSynchronizationContext.Instance.Post(static a => ((Action)a!)(), action);

    /// <summary>The house network of <paramref name="mgr"/>, or null when the unit belongs to no house manager.</summary>
    public static HouseAdNetwork? Network(ADMgr mgr) => (mgr as ADMgr_EXTypeAD)?.Network;
}
