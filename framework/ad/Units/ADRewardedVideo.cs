namespace TovBasic.AD;

/// <summary>A rewarded video: its close reports success only when the network confirmed it was watched to the end.</summary>
public abstract class ADRewardedVideo : ADBase
{
    /// <summary>The network said the video was watched to the end.</summary>
    public bool _complete;

    /// <summary>The network tells whether the viewer earned the reward.</summary>
    protected void PlayResult(bool complete) => _complete = complete;

    /// <summary>While playing: back to idle, reload later, then success or "no play complete". A close while not playing is ignored.</summary>
    protected override void OnClose()
    {
        if (playstate != PlayStateTypt.Playing) return;
        base.OnClose();
        __SendResult(_complete ? null : "no play complete");
        _complete = false;
    }
}
