/*
 * Writes test files below a temporary folder, creating parent directories as needed and returning
 * itself so that writes chain; Dispose passes removal on to the TempFolder.
 */
namespace Framework.Common.Tests.Support;

/// <summary>A throw-away content folder: files written by relative path, removed with the folder.</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly TestSupport.TempFolder folder = new("tovbasic-content");

    public string Root => folder.Path;

    /// <summary>
    /// A file already at that path is replaced, which lets a test change a source between two
    /// reads.
    /// </summary>
    public ContentFolder Write(string relativePath, string text)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public ContentFolder WriteBytes(string relativePath, byte[] bytes)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return this;
    }

    public void Dispose() => folder.Dispose();
}
