namespace TovBasic.AD;

/// <summary>A house native unit: loads through the house network; each play replaces the ad on screen.</summary>
public class ADNative_EXTypeAD : ADNative, IHouseAdListener
{
    /// <summary>The ad on screen, while it is up.</summary>
    public HouseAdView? View { get; private set; }

    /// <summary>The unit holds its configuration entry from now until it is unloaded.</summary>
    protected override void __OnLoadBefore() => m_cfg.used = true;

    /// <inheritdoc/>
    protected override void __LoadInner()
    {
        var net = HouseUnitLink.Network(m_mgr);
        if (net is null)
        {
            OnLoadOver("no house network");
            return;
        }
        net.Load(Id, error => HouseUnitLink.ToMain(() => OnLoadOver(error)));
    }

    /// <inheritdoc/>
    protected override void __PlayInner()
    {
        var net = HouseUnitLink.Network(m_mgr);
        if (net is null)
        {
            OnShowFail("no house network");
            return;
        }
        // A refresh shows the new ad in place of the old one.
        net.Dismiss(View);
        View = net.Show(ADType, Id, this, windowParent);
    }

    /// <summary>Takes the ad off the screen, then closes as every native does.</summary>
    protected override void OnClose()
    {
        HouseUnitLink.Network(m_mgr)?.Dismiss(View);
        View = null;
        base.OnClose();
    }

    /// <inheritdoc/>
    public override void __OnUnLoad()
    {
        HouseUnitLink.Network(m_mgr)?.Dismiss(View);
        View = null;
        base.__OnUnLoad();
    }

    void IHouseAdListener.OnAdShown() => HouseUnitLink.ToMain(OnShow);

    void IHouseAdListener.OnAdShowFailed(string error) => HouseUnitLink.ToMain(() => OnShowFail(error));

    void IHouseAdListener.OnAdRewarded() { }

    void IHouseAdListener.OnAdClosed() => HouseUnitLink.ToMain(OnClose);
}
