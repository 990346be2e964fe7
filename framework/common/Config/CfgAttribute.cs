namespace TovBasic.Common;

/// <summary>Names the source of a configuration type for <see cref="ConfigMgr"/>: a content path ending in ".xml", ".json" or ".asset", or any other text for a default-built object.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class CfgAttribute : Attribute
{
    /// <summary>The content path of the source.</summary>
    public string path;

    /// <summary>Marks the type as built from <paramref name="path"/>.</summary>
    public CfgAttribute(string path)
    {
        this.path = path;
    }
}
