using TovBasic.Common;

namespace TovBasic.AD.TovAD;

/// <summary>The promotion list request: the game's package name.</summary>
public class RequestAdvertParams : JsonMessage
{
    /// <summary>The package name of the asking game.</summary>
    public string? PackageName;
}
