using System.Text.Json;
using System.Text.RegularExpressions;
using PuffServer.Wire;

namespace PuffServer.Endpoints;

/// <summary>
/// The promotion list for a package name and the pictures it names. The list file
/// (Served/Promotion/promotions.json) names pictures by file; their URLs are made from the
/// address the client used, so a game pointed at any host gets pictures from that same host.
/// </summary>
public sealed partial class PromotionEndpoint
{
    public const string ListPath = "/Advert/List";
    public const string ImagePath = "/Advert/Img/";

    private readonly Dictionary<string, List<PromotionEntry>> packages;
    private readonly Dictionary<string, byte[]> images = new(StringComparer.Ordinal);
    private readonly ServerOptions options;
    private readonly ILogger<PromotionEndpoint> log;

    public PromotionEndpoint(ServerOptions options, ILogger<PromotionEndpoint> log)
    {
        this.options = options;
        this.log = log;
        var dir = Path.Combine(options.ContentDir, "Promotion");
        var file = Path.Combine(dir, "promotions.json");
        packages = File.Exists(file) ? LoadList(file) : new();
        var imgDir = Path.Combine(dir, "Img");
        if (Directory.Exists(imgDir))
            foreach (var path in Directory.GetFiles(imgDir))
            {
                var name = System.IO.Path.GetFileName(path);
                if (ImageName().IsMatch(name)) images[name] = File.ReadAllBytes(path);
            }
    }

    /// <summary>The list file; one that does not parse, or holds an entry without a picture or a link, stops the start with the place named.</summary>
    private static Dictionary<string, List<PromotionEntry>> LoadList(string file)
    {
        Dictionary<string, List<PromotionEntry>>? read;
        try { read = JsonSerializer.Deserialize<Dictionary<string, List<PromotionEntry>>>(File.ReadAllText(file)); }
        catch (JsonException e) { throw ByteTables.NotJson(file, e); }
        foreach (var (name, entries) in read ?? [])
        {
            if (entries is null) throw new InvalidDataException(file + ": \"" + name + "\" is not a list of promotions");
            for (int i = 0; i < entries.Count; i++)
                if (entries[i] is not { Image: { Length: > 0 }, LinkUrl: not null })
                    throw new InvalidDataException(file + ": \"" + name + "\" entry " + i + " has no Image or no LinkUrl");
        }
        return read ?? new();
    }

    public sealed class PromotionEntry
    {
        public int ClientType { get; set; }
        public string Image { get; set; } = "";
        // Null until the file names one, so an entry that leaves its link out is refused, not served without one.
        public string? LinkUrl { get; set; }
    }

    public async Task List(HttpContext ctx)
    {
        PromotionRequest? req;
        try
        {
            if (ctx.Request.ContentLength is null or > 4096) throw new JsonException("body missing or over 4096 bytes");
            req = await JsonSerializer.DeserializeAsync(ctx.Request.Body, WireJson.Default.PromotionRequest, ctx.RequestAborted);
        }
        catch (Exception e) when (e is JsonException or BadHttpRequestException or IOException)
        {
            log.LogWarning("promotion list request from {Remote} refused with 400: {Why}", ctx.Connection.RemoteIpAddress, LogText.Quote(e.Message, 240));
            ctx.Response.StatusCode = 400;
            return;
        }
        var answer = new PromotionAnswer();
        if (req?.PackageName is { } name && packages.TryGetValue(name, out var entries))
        {
            var baseUrl = ctx.Request.Scheme + "://" + ctx.Request.Host.Value + ImagePath;
            foreach (var e in entries)
                answer.List.Add(new PromotionInfo { ClientType = e.ClientType, ImgUrl = baseUrl + e.Image, LinkUrl = e.LinkUrl! });
        }
        ctx.Response.ContentType = "application/json";
        await ctx.Response.Body.WriteAsync(JsonSerializer.SerializeToUtf8Bytes(answer, WireJson.Default.PromotionAnswer), ctx.RequestAborted);
    }

    public IResult Image(string name)
    {
        // Only the files found at start-up are served: a name is a key, never a path.
        if (!images.TryGetValue(name, out var bytes))
        {
            log.LogWarning("promotion picture \"{Name}\" refused with 404", LogText.Quote(name));
            return Results.NotFound();
        }
        return Results.Bytes(bytes, name.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "image/jpeg");
    }

    /// <summary>How many pictures are served (for the start-up line).</summary>
    public int ImageCount => images.Count;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}\\.(png|jpg)$")]
    private static partial Regex ImageName();
}
