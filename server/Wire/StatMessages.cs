/*
 * Holds the ranking requests and answers as plain data, with WireJson as the generated serializer
 * for them and for the promotion messages. StatDecoder reads the four request types through
 * WireJson.Default and does the range checks, since nothing is checked here. A number missing from
 * the JSON stays 0 and a missing string stays null.
 */
using System.Text.Json.Serialization;

namespace PuffServer.Wire;

// The ranking messages as the game writes them: member names are exact and case-sensitive.

public sealed class RankReport
{
    public int KindID { get; set; }
    public string? Machine { get; set; }
    public string? NickName { get; set; }
    public int RankType { get; set; }
    public float Num { get; set; }
}

public sealed class RankQuest
{
    public int KindID { get; set; }
    public string? Machine { get; set; }
    /// <summary>
    /// Lower case here, unlike RankType in RankReport. Names match by case, so a request spelling
    /// it "RankType" would leave this at 0, which StatDecoder refuses.
    /// </summary>
    [JsonPropertyName("rankType")] public int RankType { get; set; }
}

public sealed class CountryRequest
{
    public int KindID { get; set; }
    public string? Machine { get; set; }
    /// <summary>
    /// Left out of the JSON this is 0, which StatDecoder accepts as in range.
    /// </summary>
    public int CountryID { get; set; }
}

public sealed class NickNameRequest
{
    public int KindID { get; set; }
    public string? Machine { get; set; }
    public string? NickName { get; set; }
}

/// <summary>
/// Not registered in WireJson by itself: the generator reaches it through the List of
/// RankListAnswer.
/// </summary>
public sealed class RankEntry
{
    public int Rank { get; set; }
    public string NickName { get; set; } = "";
    public float Num { get; set; }
    public int CountryID { get; set; }
    public string Machine { get; set; } = "";
}

public sealed class RankListAnswer
{
    [JsonPropertyName("list")] public List<RankEntry> List { get; set; } = new();
    public int UserRank { get; set; }
    public string UserNickName { get; set; } = "";
    public float UserNum { get; set; }
    public int UserCountryID { get; set; }
    public int RankType { get; set; }
}

public sealed class CountryAnswer
{
    public int KindID { get; set; }
    public string Machine { get; set; } = "";
    public int CountryID { get; set; }
}

public sealed class NickNameAnswer
{
    public int KindID { get; set; }
    public string Machine { get; set; } = "";
    public string NickName { get; set; } = "";
}

[JsonSerializable(typeof(RankReport))]
[JsonSerializable(typeof(RankQuest))]
[JsonSerializable(typeof(CountryRequest))]
[JsonSerializable(typeof(NickNameRequest))]
[JsonSerializable(typeof(RankListAnswer))]
[JsonSerializable(typeof(CountryAnswer))]
[JsonSerializable(typeof(NickNameAnswer))]
[JsonSerializable(typeof(PromotionRequest))]
[JsonSerializable(typeof(PromotionAnswer))]
[JsonSourceGenerationOptions(NumberHandling = JsonNumberHandling.Strict)]
public sealed partial class WireJson : JsonSerializerContext;
