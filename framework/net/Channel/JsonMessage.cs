using System.Text.Json;

namespace TovBasic.Common;

/// <summary>
/// Base of every message exchanged with the servers: a plain record of public fields that becomes
/// one compact UTF-8 JSON object (members named and ordered as the fields are declared) and back.
/// </summary>
public abstract class JsonMessage : IMessage
{
    /// <summary>Fields, not properties, are the members; everything else is the serializer's default.</summary>
    internal static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>Does nothing: messages carry only the fields of their classes.</summary>
    protected JsonMessage() { }

    /// <summary>Sets <paramref name="d"/> to this message's JSON text in UTF-8.</summary>
    public void ToData(out byte[] d) => d = Serialize(this);

    /// <summary>Does nothing; answers are read with <see cref="Deserialize{T}"/>.</summary>
    public void FromData(byte[] d) { }

    /// <summary>This message's JSON text in UTF-8.</summary>
    public byte[] GetBytes() => Serialize(this);

    /// <summary>The JSON text of <paramref name="obj"/>'s runtime class in UTF-8; empty (and a log line) when it cannot be written, e.g. a NaN score.</summary>
    public static byte[] Serialize<T>(T obj) where T : JsonMessage
    {
        if (obj is null) return [];
        try { return JsonSerializer.SerializeToUtf8Bytes(obj, obj.GetType(), Options); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("JsonMessage: " + obj.GetType().Name + " cannot be written as JSON: " + e.Message);
            return [];
        }
    }

    /// <summary>Reads UTF-8 JSON as a <typeparamref name="T"/>; null for null data, and null with a line under key Net when the text is not such a message.</summary>
    public static T? Deserialize<T>(byte[]? data) where T : JsonMessage
    {
        if (data is null) return null;
        try { return JsonSerializer.Deserialize<T>(data, Options); }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            XDebug.LogError("JsonMessage: " + data.Length + " bytes are no " + typeof(T).Name + ": " + e.Message, LogHelper.Net);
            return null;
        }
    }
}
