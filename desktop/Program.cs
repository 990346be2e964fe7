/*
 * Entry point of the desktop build. Main registers the character tables, parses the arguments and
 * answers a help request; Run then applies the launch options, picks a headless or windowed
 * backend, fills the world with a gallery or the boot scene, and runs the loop to its end. Exit
 * codes are 0 for success, 1 for a screenshot that was not saved, 2 for a bad argument and 3 when
 * no window could be made.
 */
using Desktop.Audio;
using Desktop.CommandLine;
using Desktop.Gallery;
using Desktop.Window;
using Engine;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The game's characters: clips, poses and headwear the engine draws them with.
        CharacterClipTable.Register();
        HeadwearTable.Register();
        if (!CommandLineParser.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"PuffPanic: {error}");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLineParser.Usage);
            Console.WriteLine("galleries: " + string.Join(", ", GalleryScenes.Names.Concat(PlayGallery.Names)) + ", pose:STATE (" + string.Join(", ", CharacterClips.Names) + ")");
            return 0;
        }
        return Run(options);
    }

    private static int Run(LaunchOptions options)
    {
        // Prepare may have opened the store or the log before it failed, so Finish still runs.
        if (GameLaunch.Prepare(options) is { } launchError)
        {
            GameLaunch.Finish();
            Console.Error.WriteLine($"PuffPanic: {launchError}");
            return 2;
        }
        // Stays null in a headless run, which then gets no raylib audio and takes no screenshot.
        RaylibBackend? window = null;
        IPlatformBackend backend;
        if (options.Headless) backend = new HeadlessBackend();
        else
        {
            try { backend = window = new RaylibBackend(); }
            catch (InvalidOperationException e)
            {
                GameLaunch.Finish();
                Console.Error.WriteLine($"PuffPanic: {e.Message}");
                return 3;
            }
            catch (DllNotFoundException e)
            {
                GameLaunch.Finish();
                Console.Error.WriteLine($"PuffPanic: {e.Message}; try --headless");
                return 3;
            }
        }

        var world = new World(backend);
        if (window is not null) world.Audio = RaylibAudioDevice.Create();
        var loop = new FrameLoop(world) { WallClockRealTime = !options.Headless };
        AutoPlayer? bot = null;
        if (options.Gallery is { } gallery)
        {
            // Play moments are tried first; the name is refused only when neither builder knows
            // it.
            if (!PlayGallery.Build(gallery, world) && !GalleryScenes.Build(gallery))
            {
                Close(world, loop);
                Console.Error.WriteLine($"PuffPanic: no gallery scene '{gallery}' (try --help)");
                return 2;
            }
        }
        else
        {
            StartBootScene(world);
            bot = GameLaunch.AttachBot(options, world);
        }

        if (options.Headless) GameLaunch.RunHeadless(loop, options.Frames);
        else loop.Run(options.Frames);
        // Stopped by --frames or the window before every level was played: say how far it got.
        bot?.ReportSummary();
        string? shotError = null;
        // Taken before Close, while the world and its window are still up.
        if (window is not null && options.Screenshot is { } file) shotError = window.Screenshot(world, file);
        Close(world, loop);
        if (shotError is not null)
        {
            Console.Error.WriteLine($"PuffPanic: --screenshot '{options.Screenshot}' not saved: {shotError}");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// The loop shuts down first, so anything saved or logged on the way still finds the store and
    /// log open. Exits before the world exists call Finish alone.
    /// </summary>
    private static void Close(World world, FrameLoop loop)
    {
        loop.Shutdown();
        GameLaunch.Finish();
        (world.Audio as IDisposable)?.Dispose();
    }

    private static void StartBootScene(World world)
    {
        try { world.Scenes.LoadSceneAsync(0); }
        catch (Exception e)
        {
            // No content yet (or unreadable): the loop still runs, with an empty world.
            Log.Error($"Boot scene not loaded: {e.Message}");
        }
    }
}
