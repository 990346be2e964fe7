using Harbo.Base;

namespace TovBasic.Common;

/// <summary>Asks for a rank list; answered by a <see cref="GameRankList"/> carrying id 20006.</summary>
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankQuest)]
public class PlayerRankDataQuest : JsonMessage
{
    /// <summary>Kind number of the game (1).</summary>
    public int KindID = 1;

    /// <summary>The device's machine id when the message was built.</summary>
    public string Machine;

    /// <summary>The <see cref="RankType"/> value asked for.</summary>
    public int rankType;

    /// <summary>A request for the list of <paramref name="type"/>.</summary>
    public PlayerRankDataQuest(int type)
    {
        Machine = CommonTool.GetMachineID();
        rankType = type;
    }
}
