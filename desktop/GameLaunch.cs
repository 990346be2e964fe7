using Desktop.CommandLine;
using Engine;
using TovBasic.AD;

namespace Desktop;

/// <summary>
/// The game's side of the command line: the data folder, the stored level, logger keys and the
/// log file before anything starts, the autoplayer once the world exists, and a headless run
/// whose scene loads land on the same frame every time.
/// </summary>
public static class GameLaunch
{
    /// <summary>Applies the storage and logging options; returns one line saying what is wrong, or null.</summary>
    public static string? Prepare(LaunchOptions options)
    {
        Paths.ApplicationName = "PuffPanic"; // names the data folder and $PUFFPANIC_DATA_DIR
        if (options.LogKeys is { } keys)
        {
            if (keys > uint.MaxValue) return $"--log-keys must fit in 32 bits, not 0x{keys:X}";
            LogHelper.Init(); // names the keys (and opens them all), so set the mask after it
            XDebug.SetLogActive((uint)keys);
        }
        if (options.DataDirectory is { } dir)
        {
            // A folder that exists but takes no files would leave the game running with nothing saved.
            if (CannotWrite(Path.Combine(dir, $".write-check-{Environment.ProcessId}"), FileMode.Create, FileOptions.DeleteOnClose) is { } why)
                return $"--data-dir '{dir}' cannot be used: {why}";
            Paths.DataDirectory = dir;
            KeyValueStore.Open(dir);
        }
        if (options.LogFile is { } file)
        {
            // Tried here first, so a path that cannot be written is the one line of a bad argument
            // rather than the writer's own log line followed by this one.
            if (CannotWrite(file, FileMode.Append) is { } why) return $"--log-file '{file}' cannot be opened: {why}";
            if (XDebug.StartWriteOut(file) is null) return $"--log-file '{file}' cannot be opened";
        }
        if (options.Level is { } level) KeyValueStore.SetInt("Level", level);
        if (options.Nickname is { } nick) GameRanking.NicknameOverride = nick;
        if (options.Server is { } server)
        {
            GameConst.StatisticsBase = server;
            GameConst.ConfigBase = server;
        }
        return null;
    }

    // Why a file (and the folders above it) cannot be made and opened for writing, or null.
    private static string? CannotWrite(string file, FileMode mode, FileOptions options = FileOptions.None)
    {
        try
        {
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (new FileStream(full, mode, FileAccess.Write, FileShare.ReadWrite, 1, options)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Starts the autoplayer the options ask for; it prints one line per finished level and quits after the fifth.</summary>
    public static AutoPlayer? AttachBot(LaunchOptions options, World world)
    {
        if (options.Bot == BotMode.None) return null;
        var mode = options.Bot switch
        {
            BotMode.Walk => AutoPlayer.Mode.Walk,
            BotMode.Route => AutoPlayer.Mode.Route,
            _ => AutoPlayer.Mode.Stand,
        };
        var bot = new AutoPlayer(world, mode, Console.WriteLine);
        bot.Attach();
        return bot;
    }

    /// <summary>Runs like <see cref="FrameLoop.Run"/>, but lets each background scene read and ad report finish first, so runs repeat frame for frame.</summary>
    public static void RunHeadless(FrameLoop loop, int maxFrames)
    {
        var world = loop.World;
        for (int frames = 0; (maxFrames <= 0 || frames < maxFrames) && !world.QuitRequested; frames++)
        {
            world.Scenes.WaitForReads();
            HouseAdNetwork.WaitForReports();
            loop.RunFrame();
        }
    }

    /// <summary>Flushes the log file and closes the store.</summary>
    public static void Finish()
    {
        XDebug.SafeReleaseWriteOut();
        KeyValueStore.Close();
    }
}
