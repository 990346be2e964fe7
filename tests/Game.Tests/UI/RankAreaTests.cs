/*
 * Feeds one rank area a ranked list, unranked lists, the waiting state and the offline state in
 * turn, and compares its texts after each call. The area is reused throughout, so the checks also
 * cover that rows of an earlier call are blanked.
 */
using Game.Tests.Fixtures;
using TovBasic.Common;

namespace Game.Tests.UI;

/// <summary>The lines the win screen's rank area shows for each answer of the server.</summary>
public sealed class RankAreaTests
{
    [Fact]
    public void The_rank_area_shows_the_place_the_top_rows_with_the_own_row_marked_and_the_offline_line()
    {
        using var scene = new RoleScene();
        var area = RankArea.Build(GameObject.CreateUI("Slot").Transform);
        // The own row is found by Machine, not by rank: UserRank is 7, yet row 2 gets marked. An
        // empty nickname shows as "?".
        var list = new GameRankList
        {
            UserRank = 7,
            UserNum = 2450.4f,
            list = [
                new GameRankListInfo { Rank = 1, NickName = "Ann", Num = 5150f, Machine = "someone-else" },
                new GameRankListInfo { Rank = 2, NickName = "", Num = 3000f, Machine = CommonTool.GetMachineID() },
            ],
        };

        area.ShowList(list, 1234f);
        Assert.Equal("You: #7  2,450", area.Own.Value);
        Assert.Equal(["1. Ann   5,150", "2. ?   3,000", "", "", ""], area.Lines.Select(l => l.Value));
        // The player's own row is in the title's gold, the others are not.
        Assert.Equal(area.Title.Color, area.Lines[1].Color);
        Assert.NotEqual(area.Title.Color, area.Lines[0].Color);

        // Not ranked yet: the points of this win, or none.
        area.ShowList(new GameRankList { UserRank = 0, UserNum = 99f }, 1234f);
        // UserRank 0 means unranked, so the 1,234 passed in is shown and the list's 99 is ignored.
        Assert.Equal("You  1,234", area.Own.Value);
        Assert.All(area.Lines, l => Assert.Equal("", l.Value));
        // Negative points mean there are none to show, which leaves the bare "You".
        area.ShowList(new GameRankList(), -1f);
        Assert.Equal("You", area.Own.Value);

        // Refilled before each waiting call, so the blank lines prove that ShowWaiting cleared
        // them.
        area.ShowList(list, 1234f);
        area.ShowWaiting(1234f, offline: false);
        Assert.Equal("1,234 pts - ranking...", area.Own.Value);
        Assert.All(area.Lines, l => Assert.Equal("", l.Value));
        area.ShowList(list, 1234f);
        area.ShowWaiting(1234f, offline: true);
        Assert.Equal("1,234 pts - offline", area.Own.Value);
        Assert.All(area.Lines, l => Assert.Equal("", l.Value));
        area.ShowOffline(-1f);
        Assert.Equal("offline", area.Own.Value);
    }
}
