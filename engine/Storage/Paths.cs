namespace Engine;

/// <summary>Where the running game keeps its files on this machine.</summary>
public static class Paths
{
    private static string? dataDirectory;
    private static string applicationName = "Game";

    /// <summary>
    /// The game's name as its folders and settings are named; set by the game before anything is
    /// stored. Only letters, digits, '-' and '_' are taken: anything else is refused with a log line.
    /// </summary>
    public static string ApplicationName
    {
        get => applicationName;
        set
        {
            if (string.IsNullOrEmpty(value) || !value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            {
                Log.Error($"Paths.ApplicationName refused '{value}': only letters, digits, '-' and '_'");
                return;
            }
            applicationName = value;
        }
    }

    /// <summary>Environment variable that overrides <see cref="DataDirectory"/>: the upper-case
    /// application name followed by "_DATA_DIR".</summary>
    public static string DataDirectoryVariable => applicationName.ToUpperInvariant().Replace('-', '_') + "_DATA_DIR";

    /// <summary>The user's data folder for the game: the key-value store and log files. Defaults to
    /// $NAME_DATA_DIR, else $XDG_DATA_HOME/Name, else ~/.local/share/Name (Name: <see cref="ApplicationName"/>).</summary>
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
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, applicationName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", applicationName);
    }
}
