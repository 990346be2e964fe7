using System.Globalization;
using System.Text;

namespace PuffServer.Endpoints;

/// <summary>What a client sent, made fit to quote in a log line.</summary>
internal static class LogText
{
    /// <summary>
    /// <paramref name="text"/> cut to <paramref name="max"/> characters ("..." marks the cut), with control
    /// characters written as \uXXXX: a client can neither flood the log nor start a line of its own in it.
    /// </summary>
    public static string Quote(string text, int max = 80)
    {
        bool cut = text.Length > max;
        var kept = cut ? text.AsSpan(0, max) : text.AsSpan();
        if (!cut && kept.IndexOfAnyInRange('\0', '\u001f') < 0 && kept.IndexOfAnyInRange('\u007f', '\u009f') < 0) return text;
        var sb = new StringBuilder(kept.Length + 8);
        foreach (char c in kept)
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        if (cut) sb.Append("...");
        return sb.ToString();
    }
}
