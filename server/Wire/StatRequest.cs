/*
 * Maps a message id and its JSON bytes to one flat request, or to a reason for refusal. TryDecode
 * picks the message type by id, deserializes it through WireJson, runs CheckCommon on the fields
 * shared by the four messages and then the checks of that one message. Fields a message does not
 * carry are filled with 0 or null, so a reader has to go by Id before using them. No state is kept
 * between calls.
 */
using System.Text;
using System.Text.Json;

namespace PuffServer.Wire;

/// <summary>The ids of the statistics channel this server answers.</summary>
public static class StatIds
{
    public const uint RankSend = 20005;
    public const uint RankQuest = 20006;
    public const uint Country = 20007;
    public const uint NickName = 20008;
}

/// <summary>One decoded, checked request of the statistics channel.</summary>
public readonly record struct StatRequest(uint Id, int Kind, string Machine, int RankType, float Num, int Country, string? NickName);

/// <summary>
/// Turns a request body (after the send table is undone) into a checked <see cref="StatRequest"/>.
/// Pure and allocation-light, so it can be fuzzed without HTTP.
/// </summary>
public static class StatDecoder
{
    public const int MaxMachineLength = 64;
    public const int MaxNickLength = 16;

    /// <summary>False with a reason for an unknown id, a body that is no such message, or values out of range.</summary>
    public static bool TryDecode(uint id, ReadOnlySpan<byte> json, out StatRequest request, out string error)
    {
        // Both out values are set first, so a refusal leaves the request at its default, whose
        // Machine is null.
        request = default;
        error = "";
        try
        {
            switch (id)
            {
                case StatIds.RankSend:
                {
                    var m = JsonSerializer.Deserialize(json, WireJson.Default.RankReport);
                    // The JSON text null parses without an exception and yields a null object, so
                    // it needs a check of its own.
                    if (m is null) { error = "empty message"; return false; }
                    if (!CheckCommon(m.KindID, m.Machine, ref error)) return false;
                    if (m.RankType is < 1 or > 2) { error = "rank type " + m.RankType + " unknown"; return false; }
                    // A number too large for a float, such as 1e39, is read as infinity instead of
                    // failing in the parser. An omitted score is 0 and passes.
                    if (!float.IsFinite(m.Num)) { error = "score is not a finite number"; return false; }
                    // A nickname that cleans down to nothing goes on as null here; only the
                    // nickname message refuses it.
                    request = new StatRequest(id, m.KindID, m.Machine!, m.RankType, m.Num, 0, CleanNick(m.NickName));
                    return true;
                }
                case StatIds.RankQuest:
                {
                    var m = JsonSerializer.Deserialize(json, WireJson.Default.RankQuest);
                    if (m is null) { error = "empty message"; return false; }
                    if (!CheckCommon(m.KindID, m.Machine, ref error)) return false;
                    if (m.RankType is < 1 or > 2) { error = "rank type " + m.RankType + " unknown"; return false; }
                    request = new StatRequest(id, m.KindID, m.Machine!, m.RankType, 0, 0, null);
                    return true;
                }
                case StatIds.Country:
                {
                    var m = JsonSerializer.Deserialize(json, WireJson.Default.CountryRequest);
                    if (m is null) { error = "empty message"; return false; }
                    if (!CheckCommon(m.KindID, m.Machine, ref error)) return false;
                    // Zero is in range, so an omitted country is accepted as country 0.
                    if (m.CountryID is < 0 or > 9999) { error = "country " + m.CountryID + " out of range"; return false; }
                    request = new StatRequest(id, m.KindID, m.Machine!, 0, 0, m.CountryID, null);
                    return true;
                }
                case StatIds.NickName:
                {
                    var m = JsonSerializer.Deserialize(json, WireJson.Default.NickNameRequest);
                    if (m is null) { error = "empty message"; return false; }
                    if (!CheckCommon(m.KindID, m.Machine, ref error)) return false;
                    var nick = CleanNick(m.NickName);
                    if (nick is null) { error = "nickname is empty"; return false; }
                    request = new StatRequest(id, m.KindID, m.Machine!, 0, 0, 0, nick);
                    return true;
                }
                default:
                    error = "unknown message id " + id;
                    return false;
            }
        }
        catch (JsonException e)
        {
            error = "not a JSON message: " + e.Message;
            return false;
        }
    }

    private static bool CheckCommon(int kind, string? machine, ref string error)
    {
        if (kind <= 0) { error = "kind " + kind + " out of range"; return false; }
        if (string.IsNullOrEmpty(machine) || machine.Length > MaxMachineLength) { error = "machine id missing or longer than " + MaxMachineLength; return false; }
        // The length was checked first, so this looks at 64 characters at most. A space (0x20) is
        // refused too.
        foreach (char c in machine)
            if (c < 0x21 || c > 0x7e) { error = "machine id has a character outside printable ASCII"; return false; }
        return true;
    }

    /// <summary>The nickname the server holds: control characters dropped, trimmed, at most 16 characters; null when nothing is left.</summary>
    public static string? CleanNick(string? nick)
    {
        if (nick is null) return null;
        var chars = new System.Text.StringBuilder(Math.Min(nick.Length, MaxNickLength));
        // Goes by whole runes so that no surrogate pair is cut in half, while the limit counts
        // UTF-16 units: after 15 letters, an emoji of two units would make 17 and ends the loop.
        foreach (var r in nick.Trim().EnumerateRunes())
        {
            if (Rune.IsControl(r) || r.Value is 0x200B or 0xFEFF) continue;
            if (chars.Length + r.Utf16SequenceLength > MaxNickLength) break;
            chars.Append(r.ToString());
        }
        // The second trim is needed because dropping and cutting can expose new spaces: with 15
        // letters, a space and more text, the cut falls right after the space, and 15 characters
        // remain.
        var s = chars.ToString().Trim();
        return s.Length == 0 ? null : s;
    }
}
