using System.Text;

namespace Engine;

/// <summary>A text or binary file of the content folder. Its string form is its text.</summary>
public sealed class TextAsset : EngineObject
{
    private string? text;

    /// <summary>A text asset holding <paramref name="text"/> (and its UTF-8 bytes).</summary>
    public TextAsset(string text)
    {
        this.text = text;
        Bytes = Encoding.UTF8.GetBytes(text);
    }

    /// <summary>A text asset over raw bytes; the text is decoded on first read.</summary>
    public TextAsset(byte[] bytes) => Bytes = bytes;

    /// <summary>The content decoded as UTF-8 (a byte order mark is dropped).</summary>
    public string Text => text ??= DecodeUtf8(Bytes);

    /// <summary>The file's bytes as read.</summary>
    public byte[] Bytes { get; }

    /// <summary>The text.</summary>
    public override string ToString() => Text;

    internal static string DecodeUtf8(byte[] bytes)
    {
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }
}
