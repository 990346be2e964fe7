namespace TovBasic.AD;

/// <summary>A house RewardedVideo unit: loads through the house network and shows full-screen in the window.</summary>
public class ADRewardedVideo_EXTypeAD : ADRewardedVideo, IHouseAdListener
{
    /// <summary>The ad on screen, while it is up.</summary>
    public HouseAdView? View { get; private set; }

    /// <summary>The unit holds its configuration entry from now until it is unloaded.</summary>
    protected override void __OnLoadBefore() => m_cfg.used = true;

    /// <inheritdoc/>
    protected override void __LoadInner() => HouseUnitLink.Load(m_mgr, Id, OnLoadOver);

    /// <inheritdoc/>
    protected override void __PlayInner() => View = HouseUnitLink.Show(m_mgr, ADType, Id, this, OnShowFail);

    void IHouseAdListener.OnAdShown() => HouseUnitLink.ToMain(OnShow);

    void IHouseAdListener.OnAdShowFailed(string error) => HouseUnitLink.ToMain(() => OnShowFail(error));

    void IHouseAdListener.OnAdRewarded() => HouseUnitLink.ToMain(() => PlayResult(true));

    void IHouseAdListener.OnAdClosed() => HouseUnitLink.ToMain(() =>
    {
        View = null;
        OnClose();
    });
}
