using Harbo.Base;

namespace TovBasic.Common;

/// <summary>Sets the player's country; answered by a <see cref="CountryBack"/> carrying id 20007.</summary>
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankSendCountryID)]
public class GameRankCountry : JsonMessage
{
    /// <summary>Kind number of the game (1).</summary>
    public int KindID = 1;

    /// <summary>The device's machine id when the message was built.</summary>
    public string Machine;

    /// <summary>The country number.</summary>
    public int CountryID;

    /// <summary>A request to set <paramref name="country"/>.</summary>
    public GameRankCountry(int country)
    {
        Machine = CommonTool.GetMachineID();
        CountryID = country;
    }
}
