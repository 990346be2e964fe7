namespace Engine;

/// <summary>Where a value is being read: for log lines, references by id and asset loads.</summary>
internal sealed class ContentContext
{
    public ContentContext(string file, string root)
    {
        File = file;
        Root = root;
    }

    /// <summary>The content file, as named in log lines.</summary>
    public string File { get; }

    /// <summary>The content root assets named by the file are loaded from.</summary>
    public string Root { get; }

    /// <summary>The object being filled (for log lines).</summary>
    public string ObjectName { get; set; } = "";

    /// <summary>Object ids of the file; null where references are not allowed (data assets).</summary>
    public Dictionary<string, GameObject>? Objects { get; set; }

    public void Error(string what) => Log.Error($"Content {File}: object '{ObjectName}': {what}");
}
