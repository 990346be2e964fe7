namespace TovBasic.Common;

/// <summary>A rank list: the answer to id 20006.</summary>
public class GameRankList : JsonMessage
{
    /// <summary>The ranked entries, best first.</summary>
    public List<GameRankListInfo>? list;

    /// <summary>The asking player's own rank (0: not ranked yet).</summary>
    public int UserRank;

    /// <summary>The asking player's nickname.</summary>
    public string? UserNickName;

    /// <summary>The asking player's value.</summary>
    public float UserNum;

    /// <summary>The asking player's country.</summary>
    public int UserCountryID;

    /// <summary>The <see cref="TovBasic.Common.RankType"/> value of the list.</summary>
    public int RankType;
}
