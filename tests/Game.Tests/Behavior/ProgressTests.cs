/*
 * Checks that level times, wins and the next level survive in the key-value store. Play writes
 * through PlayProgress or GameMain; the progress tests then close the store, open it again on the
 * same folder and read with new objects, so values held only in memory cannot pass. The store is
 * static and shared, so tests that open it themselves close it in a finally block.
 */
using System.Globalization;
using TovBasic.Common;

namespace Game.Tests.Behavior;

public class ProgressTests
{
    [Fact]
    public void A_won_level_stores_its_time_and_shows_it_as_the_best_on_the_win_screen()
    {
        using var game = new GameHarness().Start();
        var lines = new List<string>();
        var bot = new AutoPlayer(game.World, AutoPlayer.Mode.Stand, lines.Add);
        bot.Attach();

        Assert.True(game.StepUntil(() => bot.LevelsFinished == 1, 60 * 60 * 3), "level 1 did not end");
        // The bot's line has the step count as its second to last word, which [^2] picks out.
        int steps = int.Parse(Assert.Single(lines).Split(' ')[^2], CultureInfo.InvariantCulture);

        // Read back as the next start of the game would: a fresh store and fresh values.
        KeyValueStore.Close();
        KeyValueStore.Open(game.DataDirectory);
        var stored = new PlayProgress(new EngineStorage());
        var level = stored.Level(1);
        Assert.Equal(1, level.Wins.Value);
        // A step is 0.02 s, so 1500 steps are 30 s and 29.9 to 30.1 passes; the margin is five
        // steps.
        Assert.InRange(level.Best.Value, steps * 0.02f - 0.1f, steps * 0.02f + 0.1f);
        var recent = Assert.Single(stored.Recent.ToList());
        Assert.Equal((1, 1, level.Best.Value), (recent.Level.Value, recent.Won.Value, recent.Seconds.Value));
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "best: {0:0} s", level.Best.Value), game.Hud!.BestText!.Value);
    }

    [Fact]
    public void The_last_ten_finished_levels_are_kept_in_order_with_the_fastest_win_per_level()
    {
        using var folder = new TempFolder();
        KeyValueStore.Open(folder.Path);
        try
        {
            var progress = new PlayProgress(new EngineStorage());
            float clock = 0f;
            for (int i = 0; i < 12; i++)
            {
                progress.Started(clock);
                clock += 30f + i;
                // Even i plays level 1 and odd i level 2, and i = 2, 5, 8 and 11 are lost. Times
                // grow from 30 s, so the first win of each level stays its best, and a loss still
                // returns that line.
                Assert.Equal(i % 2 == 0 ? "best: 30 s" : "best: 31 s", progress.Finished(1 + i % 2, won: i % 3 != 2, clock));
            }
            Assert.Equal("best: 30 s", progress.Finished(1, won: true, clock + 1f)); // no start: not counted

            KeyValueStore.Close();
            KeyValueStore.Open(folder.Path);
            var back = new PlayProgress(new EngineStorage());
            var recent = back.Recent.ToList();
            // Of twelve finishes the first two drop out, which leaves i = 2 to 11, or 32 s to 41
            // s, oldest first.
            Assert.Equal(Enumerable.Range(2, 10).Select(i => 30f + i), recent.Select(r => r.Seconds.Value));
            Assert.Equal(Enumerable.Range(2, 10).Select(i => i % 3 != 2 ? 1 : 0), recent.Select(r => r.Won.Value));
            // Level 1 is won at i = 0, 4, 6 and 10. A fifth win would mean that the finish without
            // a start had been counted.
            Assert.Equal((30f, 4), (back.Level(1).Best.Value, back.Level(1).Wins.Value));
            Assert.Equal((31f, 4), (back.Level(2).Best.Value, back.Level(2).Wins.Value));
            Assert.Equal("", back.BestLine(3));
        }
        finally { KeyValueStore.Close(); }
    }

    [Fact]
    public void The_next_level_is_stored_from_1_to_the_last_and_anything_else_is_refused()
    {
        using var folder = new TempFolder();
        KeyValueStore.Open(folder.Path);
        try
        {
            // 1 comes last so that it is the value the two refused calls below must leave in
            // place.
            foreach (int level in new[] { GameMain.LevelCount, 1 })
            {
                GameMain.StoreLevel(level);
                Assert.Equal(level, GameMain.ReadStoredLevel());
            }
            GameMain.StoreLevel(0);
            GameMain.StoreLevel(GameMain.LevelCount + 1);
            // Reads the raw key, with -1 as default, so a missing entry cannot pass for a stored
            // 1.
            Assert.Equal(1, KeyValueStore.GetInt(GameMain.LevelKey, -1));
        }
        finally { KeyValueStore.Close(); }
    }
}
