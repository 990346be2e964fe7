namespace TovBasic.Common;

/// <summary>Volume category of a sound in <see cref="AudioMgr"/>.</summary>
public enum AudioType
{
    /// <summary>Background music.</summary>
    back = 0,

    /// <summary>Sound effect.</summary>
    effect = 1,
}
