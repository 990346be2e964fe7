namespace TovBasic.Common;

/// <summary>The kinds of ranking a score is reported under.</summary>
public enum RankType
{
    /// <summary>Points.</summary>
    Score = 1,

    /// <summary>Stars.</summary>
    Star = 2,
}
