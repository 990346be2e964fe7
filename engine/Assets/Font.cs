namespace Engine;

/// <summary>A TrueType/OpenType font file; the desktop loads and draws it.</summary>
public sealed class Font : EngineObject
{
    /// <summary>A font over <paramref name="filePath"/>, named after the file unless <paramref name="name"/> is given.</summary>
    public Font(string filePath, string? name = null)
    {
        FilePath = filePath;
        Name = name ?? System.IO.Path.GetFileNameWithoutExtension(filePath);
    }

    /// <summary>Absolute path of the font file.</summary>
    public string FilePath { get; }
}
