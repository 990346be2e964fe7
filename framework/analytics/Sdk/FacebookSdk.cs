namespace InformationCollection.Sdk;

/// <summary>
/// Local stand-in of the Facebook SDK with the calls the game's back-end makes: initialise with
/// completion, is initialised, activate app, log app event, log purchase. Initialisation completes
/// on the main thread during the next frame, as the real SDK's does some time after the call.
/// Each call becomes one line of <see cref="AnalyticsLog"/> (service "Facebook").
/// </summary>
public static class FacebookSdk
{
    /// <summary>The service name written to the analytics log.</summary>
    public const string Service = "Facebook";

    private static bool pending;

    /// <summary>Whether initialisation has completed.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>Starts initialisation; <paramref name="onInitComplete"/> runs when it has completed.</summary>
    public static void Init(Action? onInitComplete)
    {
        AnalyticsLog.Append(Service, "init");
        if (IsInitialized)
        {
            onInitComplete?.Invoke();
            return;
        }
        var world = World.Current;
        pending = true;
        world.Post(() =>
        {
            if (!pending && !IsInitialized) return;
            pending = false;
            IsInitialized = true;
            onInitComplete?.Invoke();
        });
    }

    /// <summary>Reports that the app was started or brought back to the front.</summary>
    public static void ActivateApp() => AnalyticsLog.Append(Service, "activateApp");

    /// <summary>Logs an app event with an optional value to sum and parameters.</summary>
    public static void LogAppEvent(string logEvent, float? valueToSum = null, Dictionary<string, object?>? parameters = null) =>
        AnalyticsLog.Append(Service, "logAppEvent", ("logEvent", logEvent), ("valueToSum", valueToSum), ("parameters", parameters));

    /// <summary>Logs a purchase of <paramref name="logPurchase"/> in <paramref name="currency"/>.</summary>
    public static void LogPurchase(float logPurchase, string currency, Dictionary<string, object?>? parameters = null) =>
        AnalyticsLog.Append(Service, "logPurchase", ("logPurchase", logPurchase), ("currency", currency), ("parameters", parameters));

    internal static void Reset()
    {
        pending = false;
        IsInitialized = false;
    }
}
