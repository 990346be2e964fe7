namespace TovBasic.Common;

/// <summary>Version of the TovBasic framework.</summary>
public static class TovBasicInfo
{
    /// <summary>The framework's version text.</summary>
    public const string Version = "1.0.0";
}
