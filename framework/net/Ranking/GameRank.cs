using Harbo.Base;

namespace TovBasic.Common;

/// <summary>Reports a score; sent one-way, no answer is expected.</summary>
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankSend)]
public class GameRank : JsonMessage
{
    /// <summary>Kind number of the game (1).</summary>
    public int KindID = 1;

    /// <summary>The device's machine id when the message was built.</summary>
    public string Machine;

    /// <summary>The nickname the score is reported under.</summary>
    public string NickName;

    /// <summary>The <see cref="TovBasic.Common.RankType"/> value of the score.</summary>
    public int RankType;

    /// <summary>The score.</summary>
    public float Num;

    /// <summary>A report of <paramref name="value"/> under <paramref name="ranktype"/> for <paramref name="nickname"/>.</summary>
    public GameRank(string nickname, int ranktype, float value)
    {
        Machine = CommonTool.GetMachineID();
        NickName = nickname;
        RankType = ranktype;
        Num = value;
    }
}
