using System.Text;

namespace Engine;

/// <summary>A text or binary file of the content folder. Its string form is its text.</summary>
public sealed class TextAsset : EngineObject
{
    private string? text;

    public TextAsset(string text)
    {
        this.text = text;
        Bytes = Encoding.UTF8.GetBytes(text);
    }

    public TextAsset(byte[] bytes) => Bytes = bytes;

    /// <summary>The content decoded as UTF-8 (a byte order mark is dropped).</summary>
    public string Text => text ??= DecodeUtf8(Bytes);

    public byte[] Bytes { get; }

    public override string ToString() => Text;

    internal static string DecodeUtf8(byte[] bytes)
    {
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }
}
