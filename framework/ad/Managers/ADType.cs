namespace TovBasic.AD;

/// <summary>Ad unit kinds; the numbers appear in rule files and statistics events.</summary>
public enum ADType
{
    /// <summary>No kind (a network that does not list a unit).</summary>
    None = 0,
    /// <summary>A rewarded video: a reward only when watched to the end.</summary>
    RewardedVideo = 1,
    /// <summary>A full-screen video between scenes.</summary>
    InterstitialVideo = 2,
    /// <summary>A full-screen ad between scenes.</summary>
    Interstitial = 3,
    /// <summary>An ad window placed by the game.</summary>
    Native = 4,
    /// <summary>A strip at the edge of the screen that refreshes itself.</summary>
    Banner = 5,
}
