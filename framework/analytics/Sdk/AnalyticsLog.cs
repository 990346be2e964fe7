using System.Globalization;
using System.Text.Json;

namespace InformationCollection.Sdk;

/// <summary>
/// Where the SDK stand-ins record what the game handed them: one JSON line per call
/// ({"time", "service", "call", "args"}) appended to "analytics.log" in the data folder.
/// A file that cannot be written costs one log line; the calls go on unrecorded.
/// </summary>
public static class AnalyticsLog
{
    /// <summary>The file name inside <see cref="Paths.DataDirectory"/>.</summary>
    public const string FileName = "analytics.log";

    private static readonly object Gate = new();
    private static string? failedPath;

    /// <summary>The file written now (follows <see cref="Paths.DataDirectory"/>).</summary>
    public static string FilePath => Path.Combine(Paths.DataDirectory, FileName);

    /// <summary>Appends one call of <paramref name="service"/> with its arguments, in the order given.</summary>
    public static void Append(string service, string call, params (string Name, object? Value)[] args)
    {
        var line = Format(DateTime.UtcNow, service, call, args);
        var path = FilePath;
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, line + "\n");
                failedPath = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
            {
                // One line per failing file, not one per call.
                if (failedPath == path) return;
                failedPath = path;
                Log.Error("AnalyticsLog: cannot write " + path + " (" + e.Message + "); analytics calls are not recorded");
            }
        }
    }

    internal static string Format(DateTime utc, string service, string call, (string Name, object? Value)[] args)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("service", service);
            w.WriteString("call", call);
            w.WriteStartObject("args");
            foreach (var (name, value) in args)
            {
                w.WritePropertyName(name);
                WriteValue(w, value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case double d: w.WriteNumberValue(d); break;
            case float f: w.WriteNumberValue(f); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case decimal m: w.WriteNumberValue(m); break;
            case IEnumerable<KeyValuePair<string, object?>> pairs:
                w.WriteStartObject();
                foreach (var p in pairs)
                {
                    w.WritePropertyName(p.Key ?? "");
                    WriteValue(w, p.Value);
                }
                w.WriteEndObject();
                break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
