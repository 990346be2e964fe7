namespace TovBasic.Common;

/// <summary>One entry of a rank list.</summary>
public class GameRankListInfo : JsonMessage
{
    /// <summary>Place in the list (1 is first).</summary>
    public int Rank;

    /// <summary>The entry's nickname.</summary>
    public string? NickName;

    /// <summary>The entry's value.</summary>
    public float Num;

    /// <summary>The entry's country.</summary>
    public int CountryID;

    /// <summary>The entry's machine id.</summary>
    public string? Machine;
}
