namespace Desktop.CommandLine;

/// <summary>What the executable was asked to do, validated.</summary>
public sealed class LaunchOptions
{
    /// <summary>No window: fixed 60 frames per second of game time, as fast as possible.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int Frames { get; init; }

    /// <summary>PNG file the last frame is saved to (window mode).</summary>
    public string? Screenshot { get; init; }

    public BotMode Bot { get; init; }

    /// <summary>Level stored under "Level" before start.</summary>
    public int? Level { get; init; }

    public string? DataDirectory { get; init; }

    /// <summary>Logger keys to open.</summary>
    public ulong? LogKeys { get; init; }

    public string? LogFile { get; init; }

    /// <summary>A gallery scene to show instead of the game.</summary>
    public string? Gallery { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Base address (scheme, host, port) of our server, for statistics, rule files and promotions.</summary>
    public string? Server { get; init; }

    /// <summary>The nickname the ranking shows.</summary>
    public string? Nickname { get; init; }
}
