using Harbo.Base;

namespace TovBasic.Common;

/// <summary>Sets the player's nickname; answered by a <see cref="NickNameBack"/> carrying id 20008.</summary>
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankSendNickName)]
public class GameRankNickName : JsonMessage
{
    /// <summary>Kind number of the game (1).</summary>
    public int KindID = 1;

    /// <summary>The device's machine id when the message was built.</summary>
    public string Machine;

    /// <summary>The nickname.</summary>
    public string NickName;

    /// <summary>A request to set <paramref name="nick"/>.</summary>
    public GameRankNickName(string nick)
    {
        Machine = CommonTool.GetMachineID();
        NickName = nick;
    }
}
