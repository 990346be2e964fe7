/*
 * Plays the game in-process through Program.Main and checks what each command-line option leaves
 * behind: exit code, console lines, stored level, log file, server addresses. Run is the way in
 * for whole games; it swaps the console writers for one call and hands back the lines. The two
 * logging tests call GameLaunch.Prepare themselves, and one of them pairs it with
 * GameLaunch.Finish. The store, the log and the addresses are shared by the whole process, so
 * several tests close or reset them in a finally block, before the next test can meet them.
 */
using Engine;
using TestSupport;
using Xunit;

namespace Desktop.Tests.Behavior;

/// <summary>The game's command-line options: the bot's report lines, the stored level, bad values.</summary>
public class GameLaunchTests
{
    /// <summary>
    /// The console writers belong to the whole process, so they go back even when Main throws; the
    /// exception then passes on to the test and no tuple is returned.
    /// </summary>
    private static (int code, string[] output, string[] errors) Run(params string[] args)
    {
        var (outWas, errWas) = (Console.Out, Console.Error);
        var (output, errors) = (new StringWriter(), new StringWriter());
        Console.SetOut(output);
        Console.SetError(errors);
        int code;
        try { code = Program.Main(args); }
        finally
        {
            Console.SetOut(outWas);
            Console.SetError(errWas);
        }
        // Trimming also takes off a carriage return before the newline, and blank lines are
        // dropped, so a test may count lines by array length.
        static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (code, Lines(output), Lines(errors));
    }

    [Theory]
    [InlineData("route", "^5 levels: 5 won, 0 lost$")]
    [InlineData("stand", "^5 levels: [0-5] won, [0-5] lost$")]
    [InlineData("walk", "^5 levels: 0 won, 5 lost$")]
    public void Every_bot_plays_each_level_once_in_order_then_prints_a_summary_and_exits_0(string mode, string summary)
    {
        using var temp = new TempFolder("puff-launch");
        var dir = temp.Path;
        try
        {
            var (code, output, _) = Run("--headless", "--bot", mode, "--level", "1", "--data-dir", dir);

            Assert.Equal(0, code);
            Assert.Equal(6, output.Length);
            for (int level = 1; level <= 5; level++)
                Assert.Matches($"^level {level} (won|lost) after [0-9]+ steps$", output[level - 1]);
            Assert.Matches(summary, output[5]);
            int won = output.Take(5).Count(l => l.Contains(" won ", StringComparison.Ordinal));
            // The stand pattern accepts any digits from 0 to 5, so this ties the summary to the
            // level lines actually printed.
            Assert.StartsWith($"5 levels: {won} won, {5 - won} lost", output[5]);
            // Each win stores the level after it; a loss stores nothing.
            int lastWon = Array.FindLastIndex(output, 4, 5, l => l.Contains(" won ", StringComparison.Ordinal)) + 1;
            KeyValueStore.Open(dir);
            // The search runs backwards from index 4 and gives -1 when no level was won, so
            // lastWon is a level number or 0. Winning level 3 last stores 4, and winning level 5
            // wraps round to 5 % 5 + 1 = 1. Without a win the level 1 from the command line stays.
            Assert.Equal(lastWon == 0 ? 1 : lastWon % 5 + 1, KeyValueStore.GetInt("Level", 0));
        }
        finally
        {
            // The using declaration of temp encloses this block, so the store is closed before the
            // folder is disposed.
            KeyValueStore.Close();
        }
    }

    [Fact]
    public void The_route_bot_plays_the_same_steps_every_run()
    {
        // The ads between levels load, show and close on worker threads; none of it may move play by a frame.
        // The frame it ended on as well: a level that started a frame later shows in no step count.
        (string[] Output, int Frames) Play()
        {
            using var dir = new TempFolder("puff-launch");
            // Tuple parts are evaluated from left to right, so the frame count is read after the
            // game has ended. A new folder for each play keeps a stored level from reaching the
            // next one.
            return (Run("--headless", "--bot", "route", "--level", "1", "--data-dir", dir.Path).output, Time.FrameCount);
        }

        // The first game of the process counts too: nothing a game leaves behind may change the next one.
        var first = Play();
        // Pins the first game to a full set of wins, so the comparisons below cannot pass on two
        // equally failed runs.
        Assert.Equal("5 levels: 5 won, 0 lost", first.Output[^1]);
        for (int run = 0; run < 2; run++)
        {
            var again = Play();
            Assert.Equal(first.Output, again.Output);
            Assert.Equal(first.Frames, again.Frames);
        }
    }

    [Fact]
    public void A_bot_stopped_by_frames_prints_the_summary_of_what_it_played()
    {
        using var dir = new TempFolder("puff-launch");
        // 4500 frames must be enough to finish level 1 and too few to finish level 2. A change to
        // the length of a level or to the route may call for another number.
        var (code, output, _) = Run("--headless", "--frames", "4500", "--bot", "route", "--level", "1", "--data-dir", dir.Path);

        Assert.Equal(0, code);
        Assert.Equal(2, output.Length);
        Assert.StartsWith("level 1 won after ", output[0]);
        Assert.Equal("1 level: 1 won, 0 lost", output[1]);
    }

    [Fact]
    public void Log_keys_open_only_the_asked_keys_and_lines_carry_their_names()
    {
        var log = new LogCapture(quiet: true);
        try
        {
            Assert.Null(GameLaunch.Prepare(new Desktop.CommandLine.LaunchOptions { LogKeys = LogHelper.SYS }));

            XDebug.LogError("NO AD:7", LogHelper.SYS);
            XDebug.LogError("hidden", LogHelper.Net);

            // The SYS line comes through with its key's name in front; the Net line is dropped
            // because its key was not among LogKeys.
            Assert.Equal(new[] { "[sys]NO AD:7" }, log.Messages);
            Assert.Null(GameLaunch.Prepare(new Desktop.CommandLine.LaunchOptions { LogKeys = uint.MaxValue })); // every key still fits
        }
        finally
        {
            log.Dispose();
            // The open keys outlive the capture, and the last Prepare call opened all of them.
            XDebug.SetLogActive(LogHelper.NOLOG);
        }
    }

    [Fact]
    public void The_log_file_holds_what_was_logged_once_the_game_finishes()
    {
        using var temp = new TempFolder("puff-launch");
        var dir = temp.Path;
        var file = Path.Combine(dir, "logs", "game.log");
        try
        {
            // The logs folder does not exist yet, so opening the file has to create it.
            Assert.Null(GameLaunch.Prepare(new Desktop.CommandLine.LaunchOptions { LogFile = file }));
            Log.Warning("written before the end");
            // Must come before the file is read, since finishing is what gets the lines written
            // and the file released.
            GameLaunch.Finish();

            Assert.Null(XDebug.WriteOut); // the file is let go: nothing logged later lands in it
            Assert.Contains(File.ReadAllLines(file), l => l.EndsWith("[Warning] written before the end", StringComparison.Ordinal));

            // A run lets it go too, on its way out, so nothing queued is lost when the process ends.
            File.Delete(file);
            Assert.Equal(0, Run("--headless", "--frames", "1", "--log-file", file).code);
            // The file was deleted just before, so its presence shows that this run created it.
            Assert.True(File.Exists(file));
            Assert.Null(XDebug.WriteOut);
        }
        finally
        {
            // When the test passes this is a repeated call with no log file open, so Finish has to
            // bear that. It does its work when an assertion fails early.
            GameLaunch.Finish();
        }
    }

    [Fact]
    public void A_data_dir_used_before_keeps_what_the_last_run_stored()
    {
        using var temp = new TempFolder("puff-launch");
        var dir = temp.Path;
        try
        {
            // One frame wins nothing, so the 4 found later comes from the option itself being
            // stored at launch.
            Assert.Equal(0, Run("--headless", "--frames", "1", "--level", "4", "--data-dir", dir).code);
            var (code, _, errors) = Run("--headless", "--frames", "1", "--data-dir", dir);

            Assert.Equal(0, code);
            Assert.Empty(errors);
            KeyValueStore.Open(dir);
            // The fallback is 0, so a missing key cannot pass for the stored level.
            Assert.Equal(4, KeyValueStore.GetInt("Level", 0));
        }
        finally
        {
            KeyValueStore.Close();
        }
    }

    /// <summary>
    /// 0x100000000 is one more than the largest uint, and 0 and 6 lie just outside levels 1 to 5.
    /// The /proc rows rely on Linux, where no files or folders can be created at those places.
    /// </summary>
    [Theory]
    [InlineData("--log-keys", "0x100000000")]
    [InlineData("--data-dir", "/proc/no-such/place")]
    [InlineData("--data-dir", "/proc/self")]  // there, but takes no files
    [InlineData("--log-file", "/proc/no-such/place/game.log")]
    [InlineData("--bot", "dance")]
    [InlineData("--level", "0")]
    [InlineData("--level", "6")]
    public void A_bad_game_option_gives_one_error_line_and_a_non_zero_exit(string option, string value)
    {
        var (code, _, errors) = Run("--headless", "--frames", "1", option, value);

        Assert.NotEqual(0, code);
        var line = Assert.Single(errors);
        Assert.StartsWith("PuffPanic: " + option, line);
    }

    [Fact]
    public void The_server_option_points_both_the_statistics_and_the_config_at_that_server()
    {
        try
        {
            var (code, _, errors) = Run("--headless", "--frames", "1", "--server", "http://127.0.0.2:9/");
            Assert.Equal(0, code);
            Assert.Empty(errors);
            // The slash at the end of the argument is gone from both addresses.
            Assert.Equal(("http://127.0.0.2:9", "http://127.0.0.2:9"), (GameConst.StatisticsBase, GameConst.ConfigBase));
        }
        finally { GameConst.StatisticsBase = GameConst.ConfigBase = Support.NoDefaultServer.ClosedAddress; }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_prints_the_usage_and_the_scenes_and_runs_nothing(string flag)
    {
        // Help is run without --headless, so a game started by mistake would open a window and
        // raise this counter.
        int windows = Desktop.Window.RaylibBackend.WindowsOpened;
        var (code, output, errors) = Run(flag, "--frames", "3");
        Assert.Equal(0, code);
        Assert.Empty(errors);
        Assert.Contains(output, l => l.Contains("--frames"));
        var galleries = Assert.Single(output, l => l.StartsWith("galleries: ", StringComparison.Ordinal));
        Assert.Contains("pose:", galleries);
        var listed = galleries["galleries: ".Length..].Split(", ");
        // listed is an array, so each name must match a whole entry; being part of a longer name
        // is not enough.
        Assert.All(Desktop.Gallery.GalleryScenes.Names.Concat(Desktop.Gallery.PlayGallery.Names), name => Assert.Contains(name, listed));
        Assert.Equal(windows, Desktop.Window.RaylibBackend.WindowsOpened);
    }
}
