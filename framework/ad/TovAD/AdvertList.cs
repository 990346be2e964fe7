using TovBasic.Common;

namespace TovBasic.AD.TovAD;

/// <summary>The promotion server's answer: every promotion of the package, in the server's order.</summary>
public class AdvertList : JsonMessage
{
    /// <summary>The promotions; null when the server sent none.</summary>
    public List<GameAdvertInfo>? list;
}
