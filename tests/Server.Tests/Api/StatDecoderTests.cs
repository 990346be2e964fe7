/*
 * Checks the decoder without a server: raw JSON bytes go into TryDecode with a request id, and
 * nicknames go straight into CleanNick. The cases sit on both sides of each limit, so moving a
 * limit by one makes a row fail.
 */
using System.Text;
using PuffServer.Wire;
using Xunit;

namespace Server.Tests.Api;

public sealed class StatDecoderTests
{
    /// <summary>
    /// Exactly the permitted length; the row that appends "b" is one character over.
    /// </summary>
    private static readonly string Longest = new('a', StatDecoder.MaxMachineLength);

    // Values just inside and just outside each range a request is checked against.
    public static TheoryData<uint, string, bool> Edges => new()
    {
        { StatIds.RankSend, "{\"KindID\":1,\"Machine\":\"m\",\"RankType\":2,\"Num\":1}", true },
        { StatIds.RankSend, "{\"KindID\":1,\"Machine\":\"m\",\"RankType\":3,\"Num\":1}", false },
        { StatIds.RankSend, "{\"KindID\":1,\"Machine\":\"m\",\"RankType\":0,\"Num\":1}", false },
        { StatIds.RankSend, "{\"KindID\":0,\"Machine\":\"m\",\"RankType\":1,\"Num\":1}", false },
        { StatIds.RankQuest, "{\"KindID\":1,\"Machine\":\"m\",\"rankType\":2}", true },
        { StatIds.RankQuest, "{\"KindID\":1,\"Machine\":\"m\",\"rankType\":3}", false },
        { StatIds.RankQuest, "{\"KindID\":1,\"Machine\":\"\",\"rankType\":1}", false },
        { StatIds.Country, "{\"KindID\":1,\"Machine\":\"m\",\"CountryID\":0}", true },
        { StatIds.Country, "{\"KindID\":1,\"Machine\":\"m\",\"CountryID\":9999}", true },
        { StatIds.Country, "{\"KindID\":1,\"Machine\":\"m\",\"CountryID\":-1}", false },
        { StatIds.Country, "{\"KindID\":1,\"Machine\":\"m\",\"CountryID\":10000}", false },
        { StatIds.Country, "{\"KindID\":1,\"Machine\":\"" + Longest + "\",\"CountryID\":1}", true },
        { StatIds.Country, "{\"KindID\":1,\"Machine\":\"" + Longest + "b\",\"CountryID\":1}", false },
        { StatIds.Country, "{\"KindID\":1,\"Machine\":\"!~\",\"CountryID\":1}", true },
        { StatIds.Country, "{\"KindID\":1,\"Machine\":\"a b\",\"CountryID\":1}", false },
        { StatIds.Country, "{\"KindID\":1,\"Machine\":\"a\\u007f\",\"CountryID\":1}", false },
        { StatIds.RankSend, "null", false },
        { StatIds.RankQuest, "null", false },
        { StatIds.Country, "null", false },
        { StatIds.NickName, "null", false },
    };

    /// <summary>
    /// The rows pin RankType to 1 and 2, and CountryID to 0 through 9999. A machine name takes
    /// characters from '!' (0x21) to '~' (0x7E), so the space just below and 0x7F just above are
    /// refused, as is an empty name. A JSON null parses correctly but holds no request, and must be
    /// refused rather than throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edges))]
    public void Each_range_takes_its_edge_values_and_refuses_the_next_ones(uint id, string json, bool accepted)
    {
        bool ok = StatDecoder.TryDecode(id, Encoding.UTF8.GetBytes(json), out var request, out var error);

        Assert.Equal(accepted, ok);
        // Success returns the same id with an empty error; a refusal must give a reason, and its
        // request is not examined.
        if (accepted) Assert.Equal((id, ""), (request.Id, error));
        else Assert.NotEqual("", error);
    }

    /// <summary>
    /// The limit is 16 UTF-16 code units: 14 letters plus a two-unit character fill it, while 15
    /// plus two would make 17, so that character is dropped and 15 remain. Null is the result when
    /// nothing visible is left.
    /// </summary>
    [Theory]
    [InlineData("A\u200bB\ufeff", "AB")] // invisible characters are dropped like control characters
    [InlineData("\u200b \ufeff", null)]
    [InlineData("aaaaaaaaaaaaaa\U0001F600", "aaaaaaaaaaaaaa\U0001F600")] // a character of two code units fits in the last two places
    [InlineData("aaaaaaaaaaaaaaa\U0001F600", "aaaaaaaaaaaaaaa")] // and is left out whole, never cut in half, when only one is left
    public void A_nickname_is_cleaned_to_what_the_server_holds(string sent, string? held)
    {
        Assert.Equal(held, StatDecoder.CleanNick(sent));
    }
}
