using System.Text.RegularExpressions;

namespace PuffServer.Endpoints;

/// <summary>"/Config/{kind}/{platform}/ADRuleCfg_{os}.json": the ad rule files under Served/Config.</summary>
public sealed partial class RuleFileEndpoint(ServerOptions options, ILogger<RuleFileEndpoint> log)
{
    public IResult Get(int kind, int platform, string os)
    {
        // The route gives numbers for kind and platform; the os must be a plain word, so the path cannot leave the folder.
        if (kind < 0 || platform < 0 || !OsName().IsMatch(os))
        {
            log.LogWarning("rule file request {Kind}/{Platform}/{Os} refused with 400", kind, platform, LogText.Quote(os, 40));
            return Results.BadRequest();
        }
        var file = Path.Combine(options.ContentDir, "Config", kind.ToString(System.Globalization.CultureInfo.InvariantCulture),
            platform.ToString(System.Globalization.CultureInfo.InvariantCulture), "ADRuleCfg_" + os + ".json");
        if (!File.Exists(file))
        {
            log.LogWarning("rule file {Kind}/{Platform}/ADRuleCfg_{Os}.json not found (404)", kind, platform, os);
            return Results.NotFound();
        }
        return Results.Bytes(File.ReadAllBytes(file), "application/json");
    }

    [GeneratedRegex("^[A-Za-z]{1,16}$")]
    private static partial Regex OsName();
}
