namespace InformationCollection.Sdk;

/// <summary>Log levels the Adjust SDK offers.</summary>
public enum AdjustLogLevel
{
    /// <summary>Everything.</summary>
    Verbose,
    /// <summary>Debug and above.</summary>
    Debug,
    /// <summary>Information and above (the SDK's default).</summary>
    Info,
    /// <summary>Warnings and errors.</summary>
    Warn,
    /// <summary>Errors only.</summary>
    Error,
    /// <summary>Assertion failures only.</summary>
    Assert,
    /// <summary>Nothing.</summary>
    Suppress,
}

/// <summary>Where Adjust sends what it tracks.</summary>
public enum AdjustEnvironment
{
    /// <summary>Test traffic, kept apart from real figures.</summary>
    Sandbox,
    /// <summary>Real traffic.</summary>
    Production,
}

/// <summary>One Adjust event: its token and, for a purchase, revenue and currency.</summary>
public sealed class AdjustEvent
{
    /// <summary>An event with the token set up for it at Adjust.</summary>
    public AdjustEvent(string eventToken) => EventToken = eventToken;

    /// <summary>The event token.</summary>
    public string EventToken { get; }

    /// <summary>Revenue, or null for an event without one.</summary>
    public double? Revenue { get; private set; }

    /// <summary>ISO currency code of <see cref="Revenue"/>.</summary>
    public string? Currency { get; private set; }

    /// <summary>Attaches revenue in <paramref name="currency"/>.</summary>
    public void SetRevenue(double revenue, string currency)
    {
        Revenue = revenue;
        Currency = currency;
    }
}

/// <summary>
/// Local stand-in of the Adjust SDK with the calls the game's back-end makes: start and track
/// event. Each call becomes one line of <see cref="AnalyticsLog"/> (service "Adjust").
/// </summary>
public static class AdjustSdk
{
    /// <summary>The service name written to the analytics log.</summary>
    public const string Service = "Adjust";

    /// <summary>Whether <see cref="Start"/> has been called in this process.</summary>
    public static bool Started { get; private set; }

    /// <summary>Starts the SDK for the app with <paramref name="appToken"/>.</summary>
    public static void Start(string appToken, AdjustLogLevel logLevel, AdjustEnvironment environment)
    {
        Started = true;
        AnalyticsLog.Append(Service, "start", ("appToken", appToken), ("logLevel", logLevel.ToString()), ("environment", environment.ToString()));
    }

    /// <summary>Tracks one event (with its revenue, when it has one).</summary>
    public static void TrackEvent(AdjustEvent adjustEvent)
    {
        ArgumentNullException.ThrowIfNull(adjustEvent);
        if (adjustEvent.Revenue is { } revenue)
            AnalyticsLog.Append(Service, "trackEvent", ("eventToken", adjustEvent.EventToken), ("revenue", revenue), ("currency", adjustEvent.Currency));
        else
            AnalyticsLog.Append(Service, "trackEvent", ("eventToken", adjustEvent.EventToken));
    }

    internal static void Reset() => Started = false;
}
