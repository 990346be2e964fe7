namespace TovBasic.AD;

/// <summary>A full-screen ad; its close is a success whatever the network said.</summary>
public abstract class ADInterstitial : ADBase
{
    /// <summary>What the network last said about completion (kept, not used for the result).</summary>
    public bool _complete;

    /// <summary>The network tells whether the ad was seen to the end.</summary>
    protected void PlayResult(bool complete) => _complete = complete;

    /// <summary>Back to idle, reload later, report success.</summary>
    protected override void OnClose()
    {
        base.OnClose();
        __SendResult(null);
    }
}
