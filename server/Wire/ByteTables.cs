using System.Text.Json;

namespace PuffServer.Wire;

/// <summary>
/// The channel's byte tables, read from the same file the game ships. A client maps every request
/// byte through "send", so the server undoes it with the inverse of "send"; the client maps every
/// answer byte through "recv", so the server writes answers through the inverse of "recv".
/// </summary>
public sealed class ByteTables
{
    private ByteTables(byte[] sendInverse, byte[] recvInverse)
    {
        SendInverse = sendInverse;
        RecvInverse = recvInverse;
    }

    /// <summary>Undoes the client's send table.</summary>
    public byte[] SendInverse { get; }

    /// <summary>Prepares an answer for the client's receive table.</summary>
    public byte[] RecvInverse { get; }

    public static ByteTables Load(string path)
    {
        if (!File.Exists(path)) throw new InvalidDataException("byte tables not found at " + path);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path)); }
        catch (JsonException e) { throw NotJson(path, e); }
        using (doc) return new ByteTables(Inverse(doc.RootElement, "send", path), Inverse(doc.RootElement, "recv", path));
    }

    /// <summary>The start-up error for a settings file that does not parse: the file and the place named.</summary>
    internal static InvalidDataException NotJson(string path, JsonException e) =>
        new(path + ": not valid JSON at line " + ((e.LineNumber ?? 0) + 1) + ", byte " + ((e.BytePositionInLine ?? 0) + 1), e);

    private static byte[] Inverse(JsonElement root, string name, string path)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var arr) || arr.ValueKind != JsonValueKind.Array || arr.GetArrayLength() != 256)
            throw new InvalidDataException(path + ": \"" + name + "\" must be an array of 256 numbers");
        var inv = new byte[256];
        var seen = new bool[256];
        int i = 0;
        foreach (var v in arr.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < 0 || n > 255 || seen[n])
                throw new InvalidDataException(path + ": \"" + name + "\" is not a one-to-one table of 0..255 (entry " + i + ")");
            seen[n] = true;
            inv[n] = (byte)i++;
        }
        return inv;
    }

    /// <summary>Undoes the send table in place.</summary>
    public void DecodeRequest(Span<byte> body)
    {
        var map = SendInverse;
        for (int i = 0; i < body.Length; i++) body[i] = map[body[i]];
    }

    /// <summary>Applies the inverse of the receive table in place.</summary>
    public void EncodeAnswer(Span<byte> answer)
    {
        var map = RecvInverse;
        for (int i = 0; i < answer.Length; i++) answer[i] = map[answer[i]];
    }
}
