/*
 * Reads the argument list once from left to right, collecting checked values in locals. The launch
 * options are built from those locals only after the loop and one last check across options have
 * passed. The first problem found ends the parse through Fail, which sets the error text and
 * returns false, so the caller then holds a default options object. An option's value may be
 * joined with '=' or be the next argument, and both forms meet in the same value checks.
 */
using System.Globalization;

namespace Desktop.CommandLine;

/// <summary>Turns the executable's arguments into <see cref="LaunchOptions"/>, or one line saying what is wrong.</summary>
public static class CommandLineParser
{
    public const string Usage =
        "usage: PuffPanic [--headless] [--frames N] [--screenshot FILE] [--bot stand|walk|route] [--level N] " +
        "[--data-dir DIR] [--log-keys MASK] [--log-file FILE] [--gallery NAME] [--server URL] [--nickname NAME] [--help]";

    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        // Out parameters need a value on every return; these defaults are what the caller sees
        // next to an error, and the empty error goes with success.
        options = new LaunchOptions();
        error = "";
        bool headless = false, help = false;
        int frames = 0;
        string? screenshot = null, dataDir = null, logFile = null, gallery = null, server = null, nickname = null;
        BotMode bot = BotMode.None;
        int? level = null;
        ulong? logKeys = null;
        var seen = new HashSet<string>();

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, value = "";
            bool inline = false;
            int eq = arg.IndexOf('=');
            // Splits at the first '=', so "--log-file=a=b" gives the value "a=b". Requiring more
            // than 2 leaves "--=x" whole, and it is then refused as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
                inline = true;
            }
            // Joined and separate forms count as the same option, so "--level 1 --level=2" is
            // refused. A repeated "-h" passes, having only one dash.
            if (!seen.Add(name) && name.StartsWith("--", StringComparison.Ordinal))
                return Fail($"{name} given more than once", out error);

            switch (name)
            {
                case "--headless": headless = true; if (inline) return Fail("--headless takes no value", out error); continue;
                case "--help" or "-h": help = true; continue;
            }

            if (!inline)
            {
                // Tested before looking for a value, so a misspelt last option is reported as
                // unknown rather than as lacking a value.
                if (!IsKnown(name)) return Fail($"unknown option '{arg}'", out error);
                // A following argument that begins with "--" counts as the next option; such a
                // value can only be given in the '=' form.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return Fail($"{name} needs a value", out error);
                // Moves the index on as well, so the loop does not read the value as an option.
                value = args[++i];
            }

            switch (name)
            {
                case "--frames":
                    // NumberStyles.None admits digits only: "+5", "-1" and " 5" fail, as does a
                    // number too big for int. Zero is refused because in the options it means no
                    // frame limit.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames <= 0)
                        return Fail($"--frames needs a whole number above 0, not '{value}'", out error);
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--screenshot needs a file name", out error);
                    screenshot = value;
                    break;
                case "--bot":
                    bot = value switch { "stand" => BotMode.Stand, "walk" => BotMode.Walk, "route" => BotMode.Route, _ => BotMode.None };
                    // None doubles as the mark for an unmatched word, so "--bot none" is refused
                    // too. The match is case-sensitive.
                    if (bot == BotMode.None) return Fail($"--bot must be 'stand', 'walk' or 'route', not '{value}'", out error);
                    break;
                case "--level":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int lv) || lv < 1 || lv > GameMain.LevelCount)
                        return Fail($"--level needs a level number from 1 to {GameMain.LevelCount}, not '{value}'", out error);
                    level = lv;
                    break;
                case "--data-dir":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--data-dir needs a folder", out error);
                    dataDir = value;
                    break;
                case "--log-keys":
                    if (!TryParseMask(value, out ulong mask)) return Fail($"--log-keys needs a number (decimal or 0x hex), not '{value}'", out error);
                    logKeys = mask;
                    break;
                case "--log-file":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--log-file needs a file name", out error);
                    logFile = value;
                    break;
                case "--gallery":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--gallery needs a scene name", out error);
                    gallery = value;
                    break;
                case "--server":
                    // An address without a path still has "/" as its PathAndQuery, so this refuses
                    // a path or query but accepts the address with or without a trailing slash.
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                        || uri.PathAndQuery != "/" || uri.UserInfo.Length > 0)
                        return Fail($"--server needs a base address such as http://127.0.0.1:5080, not '{value}'", out error);
                    server = uri.GetLeftPart(UriPartial.Authority);
                    break;
                case "--nickname":
                    // The length is taken after trimming, but control characters are looked for in
                    // the untrimmed value, so a trailing tab is refused.
                    if (string.IsNullOrWhiteSpace(value) || value.Trim().Length > 16 || value.Any(char.IsControl))
                        return Fail($"--nickname needs 1 to 16 printable characters, not '{value}'", out error);
                    nickname = value.Trim();
                    break;
                // Only the joined form gets here, such as "--foo=1"; a separate unknown name has
                // already been stopped by IsKnown.
                default:
                    return Fail($"unknown option '{arg}'", out error);
            }
        }

        // Waits until the loop is done so that the order of the two options does not matter.
        if (headless && screenshot is not null) return Fail("--screenshot needs a window; it cannot be used with --headless", out error);
        options = new LaunchOptions
        {
            Headless = headless, Frames = frames, Screenshot = screenshot, Bot = bot, Level = level,
            DataDirectory = dataDir, LogKeys = logKeys, LogFile = logFile, Gallery = gallery, ShowHelp = help,
            Server = server, Nickname = nickname,
        };
        return true;
    }

    /// <summary>
    /// Must list the same names as the value switch in TryParse: a name missing here would work as
    /// "--name=value" but be unknown as "--name value".
    /// </summary>
    private static bool IsKnown(string name) => name is "--frames" or "--screenshot" or "--bot" or "--level"
        or "--data-dir" or "--log-keys" or "--log-file" or "--gallery" or "--server" or "--nickname";

    private static bool TryParseMask(string text, out ulong mask)
    {
        // The hex style does not accept a prefix, so it is cut off first: "0x1F" gives 31. Without
        // the prefix the digits are decimal, so "1F" is refused.
        if (text.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
            return ulong.TryParse(text.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out mask) && text.Length > 2;
        return ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out mask);
    }

    // Values are echoed as given, except control characters: a newline inside an argument must not
    // turn the one line of a bad argument into two.
    private static bool Fail(string message, out string error)
    {
        if (message.Any(char.IsControl))
        {
            var line = new System.Text.StringBuilder(message.Length + 8);
            foreach (char c in message)
            {
                if (c == '\n') line.Append("\\n");
                else if (c == '\r') line.Append("\\r");
                else if (c == '\t') line.Append("\\t");
                else if (char.IsControl(c)) line.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
                else line.Append(c);
            }
            message = line.ToString();
        }
        error = message;
        return false;
    }
}
