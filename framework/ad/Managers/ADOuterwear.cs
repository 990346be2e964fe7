namespace TovBasic.AD;

/// <summary>A thin wrapper through which the ad centre and its rules address one unit without knowing its network.</summary>
public abstract class ADOuterwear
{
    /// <summary>The unit's entry id in the rule file in force; −1 while a new file is applied and nothing has claimed it.</summary>
    public int Id;

    /// <summary>The ad centre.</summary>
    public ADCenter adcenter = null!;

    /// <summary>The unit's manager.</summary>
    public ADMgr admgr = null!;

    /// <summary>The ad unit.</summary>
    public ADBase ADPlayer = null!;

    /// <summary>The unit's ad unit id at its network.</summary>
    public string ADId => ADPlayer?.Id ?? "";

    /// <summary>The kind the network lists the unit under.</summary>
    public ADType ADType => admgr is null ? ADType.None : admgr.GetADType(ADId);

    /// <summary>The unit's ad is up.</summary>
    public bool IsPlaying => ADPlayer is not null && ADPlayer.IsPlaying;

    /// <summary>The unit holds a loaded ad.</summary>
    public bool CanPlay => ADPlayer is not null && ADPlayer.CanPlay;

    /// <summary>Binds the wrapper to its unit.</summary>
    public virtual void Init(ADBase ad) => ADPlayer = ad;

    /// <summary>Shows the unit's loaded ad.</summary>
    public virtual void Play() => ADPlayer?.Play();

    /// <summary>Closes the ad, for kinds the game may close; nothing in the base.</summary>
    public virtual void Close() { }

    /// <summary>Flags the unit for removal; its manager unloads it at its next update.</summary>
    public virtual void OnUnload()
    {
        if (ADPlayer is not null) ADPlayer.__clear = true;
    }
}
