using System.Text.Json;

namespace TovBasic.Common;

/// <summary>
/// The two byte substitution tables of the message channel, shared with the statistics server:
/// "send" maps every outgoing body byte, "recv" every incoming answer byte. Each must be one-to-one.
/// </summary>
public sealed class NetByteMap
{
    /// <summary>The content path of the shared tables.</summary>
    public const string ContentPath = "Config/NetByteMap.json";

    private NetByteMap(byte[] send, byte[] recv)
    {
        Send = send;
        Recv = recv;
    }

    /// <summary>Substitution of outgoing bytes (256 entries).</summary>
    public byte[] Send { get; }

    /// <summary>Substitution of incoming bytes (256 entries).</summary>
    public byte[] Recv { get; }

    /// <summary>
    /// Reads <c>{"send": [256 numbers], "recv": [256 numbers]}</c>. Null, with <paramref name="error"/>
    /// saying what is wrong, when the text is no such object or a table is not a one-to-one map of 0..255.
    /// </summary>
    public static NetByteMap? Parse(string? json, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(json)) { error = "the file is empty"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = "the file is not a JSON object"; return null; }
            var send = ReadTable(doc.RootElement, "send", ref error);
            var recv = ReadTable(doc.RootElement, "recv", ref error);
            return send is null || recv is null ? null : new NetByteMap(send, recv);
        }
        catch (JsonException e)
        {
            error = "the file is not valid JSON: " + e.Message;
            return null;
        }
    }

    /// <summary>Loads the tables from <see cref="ContentPath"/>; null after one error line naming the fault.</summary>
    public static NetByteMap? LoadFromContent()
    {
        var text = Resources.Load<TextAsset>(ContentPath);
        var map = Parse(text?.Text, out var error);
        if (map is null) Log.Error("NetMgr: content/" + ContentPath + ": " + (text is null ? "missing" : error) + "; no message can be sent or read");
        return map;
    }

    private static byte[]? ReadTable(JsonElement root, string name, ref string? error)
    {
        if (error is not null) return null;
        if (!root.TryGetProperty(name, out var arr) || arr.ValueKind != JsonValueKind.Array)
        {
            error = "\"" + name + "\" is missing or not an array";
            return null;
        }
        if (arr.GetArrayLength() != 256)
        {
            error = "\"" + name + "\" has " + arr.GetArrayLength() + " entries, not 256";
            return null;
        }
        var table = new byte[256];
        var seen = new bool[256];
        int i = 0;
        foreach (var v in arr.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < 0 || n > 255)
            {
                error = "\"" + name + "\"[" + i + "] is not a number from 0 to 255";
                return null;
            }
            if (seen[n])
            {
                error = "\"" + name + "\" is not one-to-one: " + n + " appears twice";
                return null;
            }
            seen[n] = true;
            table[i++] = (byte)n;
        }
        return table;
    }
}
