namespace TovBasic.AD;

/// <summary>What a banner and a native ad share: an ad that stays up and refreshes itself every
/// <see cref="minSwithDur"/> seconds while shown. Each show reports a success; the game may close it.</summary>
public abstract class ADSelfRefreshing : ADBase
{
    /// <summary>Seconds an ad stays up before the next one is loaded.</summary>
    public float minSwithDur = 10f;

    /// <summary>Real time of the next refresh.</summary>
    public float swithTimer;

    /// <summary>Closes the ad (which reports success).</summary>
    public void Close() => OnClose();

    /// <inheritdoc/>
    public override void __OnUpdate()
    {
        base.__OnUpdate();
        if (playstate == PlayStateTypt.Playing && Now > swithTimer)
        {
            // Fires once per show: a failed refresh leaves the old ad up until it is played anew.
            swithTimer = float.MaxValue;
            Load();
        }
    }

    /// <summary>A load that ends well while the ad is up is shown at once.</summary>
    protected override void OnLoadOver(string? error)
    {
        base.OnLoadOver(error);
        if (playstate == PlayStateTypt.Playing && string.IsNullOrEmpty(error))
        {
            swithTimer = Now + minSwithDur;
            RefreshAD();
        }
    }

    /// <summary>Closed: back to idle, reload later, report success.</summary>
    protected override void OnClose()
    {
        Rearm();
        base.OnClose();
        __SendResult(null);
    }

    /// <summary>Failed to show: reports the error, and the next show refreshes as the first did.</summary>
    protected override void OnShowFail(string? error)
    {
        Rearm();
        base.OnShowFail(error);
    }

    // A refresh stopped by a failed load stays stopped only while that ad is up; a show anew restarts it.
    private void Rearm()
    {
        if (swithTimer == float.MaxValue) swithTimer = 0f;
    }

    /// <summary>Each show is a success.</summary>
    protected override void OnShow() => __SendResult(null);

    /// <summary>Shows the newly loaded ad.</summary>
    protected virtual void RefreshAD() => Play();
}
