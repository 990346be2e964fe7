namespace TovBasic.Common;

/// <summary>The nickname the server now holds: the answer to id 20008.</summary>
public class NickNameBack : JsonMessage
{
    /// <summary>Kind number.</summary>
    public int KindID;

    /// <summary>Machine id.</summary>
    public string? Machine;

    /// <summary>The nickname the server now holds for this machine.</summary>
    public string? NickName;
}
