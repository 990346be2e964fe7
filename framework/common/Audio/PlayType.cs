namespace TovBasic.Common;

/// <summary>How <see cref="AudioMgr.Play"/> picks a player for a clip.</summary>
public enum PlayType
{
    /// <summary>Reuse the first player of this clip if there is one (and restart it).</summary>
    OnlyOne = 0,

    /// <summary>Always take an idle or new player.</summary>
    NoLimit = 1,

    /// <summary>Like <see cref="NoLimit"/>, played with the source's one-shot call.</summary>
    OnShot = 2,
}
