/*
 * Pins the JSON form of the messages exchanged with the rank server, in both directions. Outgoing
 * messages are compared as exact text, so a renamed, added or reordered field fails here; incoming
 * bytes go through JsonMessage.Deserialize, which has to tolerate unknown and missing members and
 * answer null for unreadable input.
 */
using System.Text;
using TovBasic.Common;
using Xunit;

namespace Framework.Net.Tests.Api;

public sealed class MessageFormTests
{
    /// <summary>
    /// The id differs between machines, so the expected texts are built around it.
    /// </summary>
    private static readonly string M = CommonTool.GetMachineID();

    /// <summary>
    /// Enum values travel as numbers, Score as 1 and Star as 2, and unset fields are written as
    /// null or 0, not left out.
    /// </summary>
    public static TheoryData<JsonMessage, string> Requests => new()
    {
        { new GameRank("1", (int)RankType.Score, 12.5f), "{\"KindID\":1,\"Machine\":\"" + M + "\",\"NickName\":\"1\",\"RankType\":1,\"Num\":12.5}" },
        { new PlayerRankDataQuest((int)RankType.Star), "{\"KindID\":1,\"Machine\":\"" + M + "\",\"rankType\":2}" },
        { new GameRankCountry(44), "{\"KindID\":1,\"Machine\":\"" + M + "\",\"CountryID\":44}" },
        { new GameRankNickName("Pip"), "{\"KindID\":1,\"Machine\":\"" + M + "\",\"NickName\":\"Pip\"}" },
        { new GameRankList(), "{\"list\":null,\"UserRank\":0,\"UserNickName\":null,\"UserNum\":0,\"UserCountryID\":0,\"RankType\":0}" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_message_is_one_compact_json_object_of_its_fields_in_declaration_order(JsonMessage message, string expected)
    {
        Assert.Equal(expected, Encoding.UTF8.GetString(message.GetBytes()));
        // GetBytes and ToData must give the same bytes.
        message.ToData(out var d);
        Assert.Equal(expected, Encoding.UTF8.GetString(d));
    }

    [Fact]
    public void An_answer_is_read_by_member_name_ignoring_unknown_members_and_keeping_missing_fields()
    {
        var json = "{\"extra\":[1,2],\"list\":[{\"Rank\":1,\"NickName\":\"Ann\",\"Num\":9.5,\"CountryID\":3,\"Machine\":\"m\"}],\"UserRank\":4,\"RankType\":1}";
        var list = JsonMessage.Deserialize<GameRankList>(Encoding.UTF8.GetBytes(json))!;

        Assert.Equal(4, list.UserRank);
        Assert.Null(list.UserNickName);
        var first = Assert.Single(list.list!);
        Assert.Equal(("Ann", 9.5f, 3), (first.NickName, first.Num, first.CountryID));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"KindID\":\"four\"}")]
    [InlineData("\u00ff\u00fe")]
    [InlineData("")]
    public void Bytes_that_are_no_such_message_read_as_null_with_a_log_line_and_never_throw(string text)
    {
        using var log = new LogCapture(quiet: true);
        // Turns on logging for the Net category, which the expected line needs; the flag is
        // static, so the finally block sets it back to 0.
        XDebug.SetLogActive(LogHelper.Net);
        try
        {
            // Encoding that text as UTF-8 would give valid bytes, so the row is swapped for raw
            // bytes that are not valid UTF-8.
            var bytes = text == "\u00ff\u00fe" ? new byte[] { 0xff, 0xfe, 0x7b } : Encoding.UTF8.GetBytes(text);
            Assert.Null(JsonMessage.Deserialize<NickNameBack>(bytes));
        }
        finally { XDebug.SetLogActive(0); }
        Assert.Contains(log.Lines, l => l.Message.Contains("are no NickNameBack"));
        Assert.Null(JsonMessage.Deserialize<NickNameBack>(null));
    }

    [Fact]
    public void A_score_that_json_cannot_hold_gives_an_empty_body_and_a_log_line()
    {
        using var log = new LogCapture(quiet: true);
        // JSON has no NaN, so writing fails and an empty array comes back instead of an exception.
        Assert.Empty(new GameRank("x", 1, float.NaN).GetBytes());
        Assert.Contains(log.Lines, l => l.Message.Contains("cannot be written as JSON"));
    }
}
