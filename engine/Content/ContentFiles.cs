namespace Engine;

/// <summary>
/// Maps content paths ("UI/UIPlay", "Config/LevelConfig", "Config/Rules.json") to files under a
/// content root. A path without an extension matches a file of that name with an extension that
/// suits the requested type; a path with an extension names the file itself.
/// </summary>
internal static class ContentFiles
{
    private static readonly string[] TemplateExtensions = [".json"];
    private static readonly string[] DataExtensions = [".json", ".asset"];
    private static readonly string[] TextExtensions = [".txt", ".json", ".xml", ".bytes", ".csv", ".md", ".yaml", ".html"];
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] SpriteExtensions = [".png", ".jpg", ".jpeg", AtlasExtension];
    private static readonly string[] AtlasExtensions = [AtlasExtension];
    private static readonly string[] FontExtensions = [".ttf", ".otf"];
    private static readonly string[] AudioExtensions = [".wav", ".ogg"];
    private static readonly string[] AnyExtensions = [".json", AtlasExtension, ".png", ".jpg", ".jpeg", ".txt", ".xml", ".bytes", ".wav", ".ogg", ".ttf", ".otf", ".asset", ".csv"];

    public const string AtlasExtension = ".atlas.json";

    /// <summary>The file for <paramref name="path"/> as a <paramref name="type"/>, or null.</summary>
    public static string? Find(string root, string path, Type type)
    {
        if (string.IsNullOrWhiteSpace(path) || Relative(path) is not { } relative) return null;
        var full = Path.Combine(root, relative);
        var ext = Path.GetExtension(relative);
        if (ext.Length > 0 && File.Exists(full)) return full;
        // ".asset" names an engine data asset; ours are JSON files of the same name.
        if (ext == ".asset") full = full[..^ext.Length];
        foreach (var candidate in ExtensionsFor(type))
        {
            var file = full + candidate;
            if (File.Exists(file) && !(candidate == ".json" && file.EndsWith(AtlasExtension, StringComparison.Ordinal))) return file;
        }
        return null;
    }

    private static string[] ExtensionsFor(Type type)
    {
        if (type == typeof(GameObject)) return TemplateExtensions;
        if (typeof(DataAsset).IsAssignableFrom(type)) return DataExtensions;
        if (type == typeof(TextAsset)) return TextExtensions;
        if (type == typeof(Texture2D)) return ImageExtensions;
        if (type == typeof(Sprite)) return SpriteExtensions;
        if (type == typeof(SpriteAtlas)) return AtlasExtensions;
        if (type == typeof(Font)) return FontExtensions;
        if (type == typeof(AudioClip)) return AudioExtensions;
        return AnyExtensions;
    }

    /// <summary><paramref name="path"/> with forward slashes and no leading one; null when it climbs out of the root ("..").</summary>
    public static string? Relative(string path)
    {
        var relative = path.Replace('\\', '/').TrimStart('/');
        return Array.IndexOf(relative.Split('/'), "..") >= 0 ? null : relative;
    }

    /// <summary>Finds the content root: "content" beside the program, else the nearest "content" folder
    /// holding "Scenes/BuildSettings.json" above the working or program directory.</summary>
    public static string LocateRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "Scenes", "BuildSettings.json"))) return candidate;
            }
        }
        Log.Warning($"No content folder found beside {AppContext.BaseDirectory} or above {Directory.GetCurrentDirectory()}; set Resources.ContentRoot");
        return beside;
    }
}
