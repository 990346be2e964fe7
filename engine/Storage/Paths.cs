namespace Engine;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class Paths
{
    /// <summary>Environment variable that overrides <see cref="DataDirectory"/>.</summary>
    public const string DataDirectoryVariable = "PUFFPANIC_DATA_DIR";

    private static string? dataDirectory;

    /// <summary>The user's data folder for the game: the key-value store and log files. Defaults to
    /// $PUFFPANIC_DATA_DIR, else $XDG_DATA_HOME/PuffPanic, else ~/.local/share/PuffPanic.</summary>
    public static string DataDirectory
    {
        get => dataDirectory ??= DefaultDataDirectory();
        set => dataDirectory = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The default, ignoring any value set in code.</summary>
    public static string DefaultDataDirectory()
    {
        var overridden = Environment.GetEnvironmentVariable(DataDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "PuffPanic");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "PuffPanic");
    }
}
