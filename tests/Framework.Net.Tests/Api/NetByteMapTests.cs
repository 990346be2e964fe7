/*
 * Checks the two byte tables of the message channel: those NetMgr has loaded, and what
 * NetByteMap.Parse accepts or refuses. A table must have 256 entries without repeats, because a
 * repeated value would make two different bytes indistinguishable.
 */
using TovBasic.Common;
using Xunit;

namespace Framework.Net.Tests.Api;

public sealed class NetByteMapTests
{
    /// <summary>
    /// Builds a JSON array of 256 numbers with f(i) at index i, so a row can spoil a single entry.
    /// </summary>
    private static string Table(Func<int, int> f) => "[" + string.Join(",", Enumerable.Range(0, 256).Select(f)) + "]";

    [Fact]
    public void The_shipped_tables_are_loaded_and_one_to_one()
    {
        Assert.True(NetMgr.Ready);
        Assert.Equal(256, NetMgr.g_SendByteMap.Distinct().Count());
        Assert.Equal(256, NetMgr.g_RecvByteMap.Distinct().Count());
        Assert.NotEqual(Enumerable.Range(0, 256).Select(i => (byte)i), NetMgr.g_SendByteMap);
    }

    /// <summary>
    /// For example, turning entry 7 into 8 makes 8 appear at indexes 7 and 8, and 256 is one above
    /// the largest byte.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "", "empty" },
        { "[1,2]", "not a JSON object" },
        { "{\"send\": ", "not valid JSON" },
        { "{\"recv\": " + Table(i => i) + "}", "\"send\" is missing" },
        { "{\"send\": \"0..255\", \"recv\": " + Table(i => i) + "}", "\"send\" is missing or not an array" },
        { "{\"send\": [1,2,3], \"recv\": " + Table(i => i) + "}", "has 3 entries" },
        { "{\"send\": " + Table(i => i == 7 ? 8 : i) + ", \"recv\": " + Table(i => i) + "}", "8 appears twice" },
        { "{\"send\": " + Table(i => i) + ", \"recv\": " + Table(i => i == 0 ? 256 : i) + "}", "\"recv\"[0] is not a number" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_table_file_is_refused_with_what_is_wrong(string json, string expected)
    {
        Assert.Null(NetByteMap.Parse(json, out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Two_permutations_are_accepted_as_they_are()
    {
        // 255 - 0 gives 255 for Send[0], and (255 + 1) % 256 wraps to 0 for Recv[255].
        var map = NetByteMap.Parse("{\"send\": " + Table(i => 255 - i) + ", \"recv\": " + Table(i => (i + 1) % 256) + "}", out var error)!;
        Assert.Null(error);
        Assert.Equal((byte)255, map.Send[0]);
        Assert.Equal((byte)0, map.Recv[255]);
    }
}
