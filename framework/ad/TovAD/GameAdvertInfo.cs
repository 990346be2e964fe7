using TovBasic.Common;

namespace TovBasic.AD.TovAD;

/// <summary>One promotion as the promotion server lists it.</summary>
public class GameAdvertInfo : JsonMessage
{
    /// <summary>The slot ("position") the promotion belongs to.</summary>
    public int ClientType;

    /// <summary>URL of its picture.</summary>
    public string? ImgUrl;

    /// <summary>URL to open when it is chosen.</summary>
    public string? LinkUrl;
}
