/*
 * Carries the promotion request and its answer as JSON; PackageName may be null, while the
 * answer's list and strings start out empty.
 */
namespace PuffServer.Wire;

public sealed class PromotionRequest
{
    public string? PackageName { get; set; }
}

public sealed class PromotionInfo
{
    public int ClientType { get; set; }
    public string ImgUrl { get; set; } = "";
    public string LinkUrl { get; set; } = "";
}

public sealed class PromotionAnswer
{
    [System.Text.Json.Serialization.JsonPropertyName("list")] public List<PromotionInfo> List { get; set; } = new();
}
