namespace TovBasic.AD;

/// <summary>A full-screen video; its close is a success.</summary>
public abstract class ADInterstitialVideo : ADBase
{
    /// <summary>Back to idle, reload later, report success.</summary>
    protected override void OnClose()
    {
        base.OnClose();
        __SendResult(null);
    }
}
