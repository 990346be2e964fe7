namespace Harbo.Base;

/// <summary>The ids of the ranking messages (combined id = main × 10000 + sub).</summary>
public class MessageID
{
    /// <summary>Main id of a user group; no message of the game uses it.</summary>
    public const uint MainID_User = 1;

    /// <summary>Main id of every ranking message.</summary>
    public const uint MainID_Game = 2;

    /// <summary>Report a score (20005).</summary>
    public const uint SubID_RankSend = 5;

    /// <summary>Ask for a rank list (20006).</summary>
    public const uint SubID_RankQuest = 6;

    /// <summary>Set the country (20007).</summary>
    public const uint SubID_RankSendCountryID = 7;

    /// <summary>Set the nickname (20008).</summary>
    public const uint SubID_RankSendNickName = 8;
}
