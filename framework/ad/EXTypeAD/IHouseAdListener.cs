namespace TovBasic.AD;

/// <summary>What the house network tells a unit about its ad on screen. Called on worker threads, as an SDK's callbacks are.</summary>
public interface IHouseAdListener
{
    /// <summary>The ad is on screen.</summary>
    void OnAdShown();

    /// <summary>The ad could not be shown.</summary>
    void OnAdShowFailed(string error);

    /// <summary>A rewarded ad was watched to the end.</summary>
    void OnAdRewarded();

    /// <summary>The ad was closed.</summary>
    void OnAdClosed();
}
