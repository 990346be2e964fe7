using System.Text.Json;

namespace Engine;

/// <summary>One object entry of a scene or template file, as parsed (no engine objects yet).</summary>
internal sealed class ObjectSpec
{
    public required string Id { get; init; }
    public string? Name { get; init; }
    public string? Parent { get; init; }
    public string? Template { get; init; }
    public int? Layer { get; init; }
    public bool? Active { get; init; }
    public string? Tag { get; init; }
    public bool Ui { get; init; }
    public JsonElement? Position { get; init; }
    public JsonElement? Rotation { get; init; }
    public JsonElement? Scale { get; init; }
    public JsonElement? Rect { get; init; }
    public required ComponentSpec[] Components { get; init; }
}

/// <summary>One component entry: its type name, enabled flag and field values.</summary>
internal sealed class ComponentSpec
{
    public required string Type { get; init; }
    public bool? Enabled { get; init; }
    public JsonElement? Fields { get; init; }
}
