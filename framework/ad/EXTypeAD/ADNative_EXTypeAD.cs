namespace TovBasic.AD;

/// <summary>A house native unit: loads through the house network; each play replaces the ad on screen.</summary>
public class ADNative_EXTypeAD : ADNative, IHouseAdListener
{
    /// <summary>The ad on screen, while it is up.</summary>
    public HouseAdView? View { get; private set; }

    /// <summary>The unit holds its configuration entry from now until it is unloaded.</summary>
    protected override void __OnLoadBefore() => m_cfg.used = true;

    /// <inheritdoc/>
    protected override void __LoadInner() => HouseUnitLink.Load(m_mgr, Id, OnLoadOver);

    /// <inheritdoc/>
    protected override void __PlayInner() =>
        View = HouseUnitLink.Show(m_mgr, ADType, Id, this, OnShowFail, View, windowParent);

    /// <summary>Takes the ad off the screen, then closes as every native does.</summary>
    protected override void OnClose()
    {
        HouseUnitLink.Dismiss(m_mgr, View);
        View = null;
        base.OnClose();
    }

    /// <summary>Takes the ad off the screen for good and frees the unit's configuration entry.</summary>
    public override void __OnUnLoad()
    {
        HouseUnitLink.Dismiss(m_mgr, View);
        View = null;
        // No longer up: a refresh load still on its way must not show it again.
        playstate = PlayStateTypt.NoPlay;
        base.__OnUnLoad();
    }

    void IHouseAdListener.OnAdShown() => HouseUnitLink.ToMain(OnShow);

    void IHouseAdListener.OnAdShowFailed(string error) => HouseUnitLink.ToMain(() => OnShowFail(error));

    void IHouseAdListener.OnAdRewarded() { }

    void IHouseAdListener.OnAdClosed() => HouseUnitLink.ToMain(OnClose);
}
