namespace InformationCollection;

/// <summary>Analytics services as flags; an event names the services it is for (<see cref="All"/>: every back-end).</summary>
[Flags]
public enum IcSdkEnum
{
    /// <summary>The empty set: every back-end takes the event.</summary>
    All = 0,
    /// <summary>The in-house statistics service (ad steps are sent for it).</summary>
    Ktr = 1,
    /// <summary>AppsFlyer.</summary>
    AppsFlyer = 2,
    /// <summary>Facebook app events.</summary>
    FacebookAnalytics = 4,
    /// <summary>TalkingData.</summary>
    TalkingData = 8,
    /// <summary>AppsFlyer server-side processing.</summary>
    AppsFlyerProcessing = 16,
    /// <summary>Farlume.</summary>
    Farlume = 32,
    /// <summary>Adjust.</summary>
    Adjust = 64,
    /// <summary>TalkingData game analytics.</summary>
    TalkingDataGame = 128,
    /// <summary>TalkingData app analytics.</summary>
    TalkingDataApp = 256,
    /// <summary>Tenjin.</summary>
    Tenjin = 512,
    /// <summary>GameAnalytics.</summary>
    GameAnalytics = 1024,
}
