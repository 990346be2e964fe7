namespace TovBasic.AD;

/// <summary>Manager of the house network: its units load through <see cref="HouseAdNetwork"/> and show in the game's window.</summary>
public class ADMgr_EXTypeAD : ADMgr
{
    /// <summary>The network's "SDK": loads on worker threads, ad views on screen.</summary>
    public HouseAdNetwork Network { get; private set; } = null!;

    /// <summary>Loads the configuration asset and starts the network.</summary>
    protected override void OnInit()
    {
        base.OnInit();
        Network = new HouseAdNetwork(adconfig as EXTypeADConfig);
    }

    /// <summary>Answers due loads and sends this frame's reports.</summary>
    protected override void OnFrame() => Network.Update();

    /// <summary>Closes any house ad on screen and drops the units.</summary>
    public override void Clear()
    {
        Network.DismissAll();
        base.Clear();
    }
}
