/// <summary>
/// The game's server addresses and identity numbers. The base addresses are settings: they
/// point at our server on loopback unless the host sets them before the game root is created.
/// </summary>
public static class GameConst
{
    /// <summary>Where our server listens unless told otherwise.</summary>
    public const string DefaultServer = "http://127.0.0.1:5080";

    /// <summary>Path of the statistics endpoint.</summary>
    public const string GameDataPath = "/GameStatic.asmx/GameStaticData";

    /// <summary>Path template of the rule file on the configuration endpoint: game kind, platform, operating system.</summary>
    public const string ADCfgPath = "/Config/{0}/{1}/ADRuleCfg_{2}.json";

    /// <summary>Kind number of this game.</summary>
    public const int GameKind = 1;

    /// <summary>Platform number (<see cref="PlatformID.Google"/>).</summary>
    public const int Platfrom = (int)PlatformID.Google;

    private static List<string>? adCfgUrl;
    private static bool formatted;

    /// <summary>Base address (scheme, host, port) of the statistics endpoint.</summary>
    public static string StatisticsBase { get; set; } = DefaultServer;

    /// <summary>Base address (scheme, host, port) of the configuration endpoint.</summary>
    public static string ConfigBase { get; set; } = DefaultServer;

    /// <summary>The address the message client posts to.</summary>
    public static string GameDataUrl => StatisticsBase.TrimEnd('/') + GameDataPath;

    /// <summary>Remote rule-file addresses, formatted on the first read only; every read returns the same list.</summary>
    public static IReadOnlyList<string> ADCfgUrl
    {
        get
        {
            adCfgUrl ??= new List<string> { ConfigBase.TrimEnd('/') + ADCfgPath };
            if (!formatted)
            {
                formatted = true;
                for (int i = 0; i < adCfgUrl.Count; i++)
                    adCfgUrl[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, adCfgUrl[i], GameKind, Platfrom, "Android");
            }
            return adCfgUrl;
        }
    }
}
