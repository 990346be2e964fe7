using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A parsed scene or template file: object descriptions ready to instantiate. Reading and parsing
/// are safe on any thread; <see cref="Instantiate"/> runs on the main thread.
/// </summary>
public sealed class SceneContent
{
    private static readonly ConcurrentDictionary<(string, DateTime), SceneContent?> Parsed = new();

    private SceneContent(string source, string root, ObjectSpec[] objects)
    {
        Source = source;
        Root = root;
        Objects = objects;
    }

    /// <summary>The content path or file the objects came from (named in log lines).</summary>
    public string Source { get; }

    /// <summary>Number of object entries.</summary>
    public int Count => Objects.Length;

    internal string Root { get; }

    internal ObjectSpec[] Objects { get; }

    /// <summary>Reads and parses a content file; safe on any thread. Null (and a log line) when it is missing or not valid.</summary>
    public static SceneContent? Read(string contentPath) => Read(Resources.ContentRoot, contentPath);

    internal static SceneContent? Read(string root, string contentPath)
    {
        var file = ContentFiles.Find(root, contentPath, typeof(GameObject));
        if (file is null)
        {
            Log.Error($"Content file not found: {contentPath} (under {root})");
            return null;
        }
        var content = ReadFile(file, contentPath, root);
        if (content is not null) WarmTemplates(content, 0);
        return content;
    }

    /// <summary>The scene list of "Scenes/BuildSettings": content paths by build index. Empty (and a log line) when it is missing.</summary>
    public static string[] ReadBuildSettings() => ReadBuildSettings(Resources.ContentRoot);

    internal static string[] ReadBuildSettings(string root)
    {
        var file = Path.Combine(root, "Scenes", "BuildSettings.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file), ParseOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"Content {file}: expected {{\"scenes\": [paths]}}");
                return [];
            }
            var list = new List<string>();
            foreach (var s in scenes.EnumerateArray())
            {
                if (s.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(s.GetString())) list.Add(s.GetString()!);
                else Log.Error($"Content {file}: scene entry {s.GetRawText()} is not a path; left out");
            }
            return list.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"Build settings could not be read from {file}: {e.Message}");
            return [];
        }
    }

    /// <summary>Parses scene or template JSON text (for tools and tests); null and a log line when it is not valid.</summary>
    public static SceneContent? Parse(string json, string source = "(text)") => Parse(json, source, Resources.ContentRoot);

    internal static SceneContent? Parse(string json, string source, string root)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, ParseOptions);
            return FromJson(doc.RootElement, source, root);
        }
        catch (JsonException e)
        {
            Log.Error($"Content {source} is not valid JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>Creates the objects under <paramref name="parent"/> (roots when null); creation hooks run after all exist.
    /// Returns the created objects in file order (for a template entry, the root of its instance).</summary>
    public IReadOnlyList<GameObject> Instantiate(World world, Transform? parent) => Build(world, parent);

    internal static readonly JsonDocumentOptions ParseOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static SceneContent? ReadFile(string file, string source, string root)
    {
        DateTime stamp;
        try { stamp = File.GetLastWriteTimeUtc(file); }
        catch (IOException) { stamp = default; }
        return Parsed.GetOrAdd((file, stamp), _ =>
        {
            string text;
            try { text = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Content {source} could not be read: {e.Message}");
                return null;
            }
            return Parse(text, source, root);
        });
    }

    // Parses the templates a scene names while still on the loading thread, so the main thread only builds.
    private static void WarmTemplates(SceneContent content, int depth)
    {
        if (depth > 8) return;
        foreach (var entry in content.Objects)
        {
            if (entry.Template is null) continue;
            var file = ContentFiles.Find(content.Root, entry.Template, typeof(GameObject));
            if (file is null) continue;
            var inner = ReadFile(file, entry.Template, content.Root);
            if (inner is not null) WarmTemplates(inner, depth + 1);
        }
    }

    internal static SceneContent? ReadTemplate(string root, string contentPath, string file)
        => ReadFile(file, contentPath, root);

    private static SceneContent? FromJson(JsonElement rootElement, string source, string root)
    {
        if (rootElement.ValueKind != JsonValueKind.Object || !rootElement.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"Content {source}: expected {{\"objects\": [...]}}");
            return null;
        }
        var specs = new List<ObjectSpec>(objects.GetArrayLength());
        int index = 0;
        foreach (var o in objects.EnumerateArray())
        {
            var entry = ParseObject(o, source, index++);
            if (entry is not null) specs.Add(entry);
        }
        return new SceneContent(source, root, specs.ToArray());
    }

    private static ObjectSpec? ParseObject(JsonElement o, string source, int index)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"Content {source}: object entry {index} is not a JSON object; left out");
            return null;
        }
        string? id = null, name = null, parent = null, template = null, tag = null;
        int? layer = null;
        bool? active = null;
        bool ui = false;
        JsonElement? position = null, rotation = null, scale = null, rect = null;
        var components = new List<ComponentSpec>();
        foreach (var p in o.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "id": id = ValueReader.IdOf(v); break;
                case "name": name = v.ValueKind == JsonValueKind.String ? v.GetString() : null; break;
                case "parent": parent = ValueReader.IdOf(v); break;
                case "template": template = v.ValueKind == JsonValueKind.String ? v.GetString() : null; break;
                case "tag": tag = v.ValueKind == JsonValueKind.String ? v.GetString() : null; break;
                case "layer":
                    if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var l)) layer = l;
                    else Log.Error($"Content {source}: object {index} layer {v.GetRawText()} is not a layer number; ignored");
                    break;
                case "active": active = v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null; break;
                case "ui": ui = v.ValueKind == JsonValueKind.True; break;
                case "position": position = v.Clone(); break;
                case "rotation": rotation = v.Clone(); break;
                case "scale": scale = v.Clone(); break;
                case "rect": rect = v.Clone(); break;
                case "components":
                    if (v.ValueKind != JsonValueKind.Array) { Log.Error($"Content {source}: object {index} \"components\" is not an array; ignored"); break; }
                    foreach (var c in v.EnumerateArray())
                    {
                        var comp = ParseComponent(c, source, name ?? $"#{index}");
                        if (comp is not null) components.Add(comp);
                    }
                    break;
                default:
                    Log.Error($"Content {source}: object '{name ?? "#" + index}' has unknown key '{p.Name}'; ignored");
                    break;
            }
        }
        return new ObjectSpec
        {
            Id = id ?? "#" + index,
            Name = name,
            Parent = parent,
            Template = template,
            Layer = layer,
            Active = active,
            Tag = tag,
            Ui = ui,
            Position = position,
            Rotation = rotation,
            Scale = scale,
            Rect = rect,
            Components = components.ToArray(),
        };
    }

    private static ComponentSpec? ParseComponent(JsonElement c, string source, string objectName)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
        {
            Log.Error($"Content {source}: object '{objectName}': component entry without a \"type\"; left out");
            return null;
        }
        bool? enabled = c.TryGetProperty("enabled", out var e) && e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : null;
        JsonElement? fields = c.TryGetProperty("fields", out var f) ? f.Clone() : null;
        return new ComponentSpec { Type = type.GetString()!, Enabled = enabled, Fields = fields };
    }

    /// <summary>Builds the objects in <paramref name="world"/>, or dormant (no world, no hooks) for a template.</summary>
    internal List<GameObject> Build(World? world, Transform? parent)
    {
        var ctx = new ContentContext(Source, Root) { Objects = new Dictionary<string, GameObject>(Objects.Length, StringComparer.Ordinal) };
        var created = new List<GameObject>(Objects.Length);
        var filled = new List<(Component component, ComponentSpec entry, string objectName)>();
        world?.BeginBatch();
        try
        {
            foreach (var entry in Objects)
            {
                ctx.ObjectName = entry.Name ?? entry.Template ?? entry.Id;
                var go = Create(entry, world, ctx);
                created.Add(go);
                if (!ctx.Objects.TryAdd(entry.Id, go)) ctx.Error($"id {entry.Id} is used twice; references reach the first");
            }
            for (int i = 0; i < Objects.Length; i++) AddComponents(Objects[i], created[i], ctx, filled);
            for (int i = 0; i < Objects.Length; i++)
            {
                var entry = Objects[i];
                var target = parent;
                if (entry.Parent is not null)
                {
                    if (!ctx.Objects.TryGetValue(entry.Parent, out var p) || ReferenceEquals(p, created[i])) { ctx.ObjectName = created[i].Name; ctx.Error($"parent {entry.Parent} is not an object of this file; placed at the top"); }
                    // Parents that name each other in a ring would make an object its own ancestor.
                    else if (p.Transform.IsChildOf(created[i].Transform)) { ctx.ObjectName = created[i].Name; ctx.Error($"parent {entry.Parent} lies below this object (the parents form a ring); placed at the top"); }
                    else target = p.Transform;
                }
                if (target is not null) created[i].Transform.SetParent(target, false);
            }
            for (int i = 0; i < Objects.Length; i++) ApplyTransform(Objects[i], created[i], ctx);
            foreach (var (component, entry, objectName) in filled)
            {
                ctx.ObjectName = objectName;
                var owner = component.GetType().Name;
                if (entry.Enabled is bool enabled)
                {
                    var member = AuthoredMembers.For(component.GetType()).Find("Enabled");
                    if (member?.Type == typeof(bool)) member.Set(component, enabled);
                    else ctx.Error($"{owner} has no enabled flag");
                }
                if (entry.Fields is JsonElement fields) ValueReader.Fill(component, fields, ctx, owner);
            }
        }
        finally
        {
            world?.EndBatch();
        }
        return created;
    }

    private GameObject Create(ObjectSpec entry, World? world, ContentContext ctx)
    {
        GameObject go;
        if (entry.Template is not null)
        {
            var template = Resources.Load(Root, entry.Template, typeof(GameObject)) as GameObject;
            if (template is null)
            {
                ctx.Error($"template '{entry.Template}' not found; an empty object stands in");
                go = new GameObject(entry.Name ?? entry.Template, entry.Ui, world);
            }
            else
            {
                go = ObjectCloner.CloneInto(world, template, null);
                if (entry.Name is not null)
                {
                    go.Name = entry.Name;
                    foreach (var c in go.ComponentList) c.Name = entry.Name;
                }
            }
        }
        else
        {
            go = new GameObject(entry.Name ?? "GameObject", entry.Ui, world);
        }
        if (entry.Tag is not null) go.Tag = entry.Tag;
        if (entry.Layer is int layer)
        {
            if (layer is >= 0 and < 32) go.Layer = layer;
            else ctx.Error($"layer {layer} is not 0..31; ignored");
        }
        if (entry.Active is bool active) go.SetActiveSilently(active);
        return go;
    }

    private static void AddComponents(ObjectSpec entry, GameObject go, ContentContext ctx, List<(Component, ComponentSpec, string)> filled)
    {
        if (entry.Components.Length == 0) return;
        ctx.ObjectName = go.Name;
        Dictionary<Type, int>? seen = null;
        foreach (var c in entry.Components)
        {
            var type = TypeResolver.Resolve(c.Type, typeof(Component));
            if (type is null)
            {
                ctx.Error($"unknown component type '{c.Type}'; left out");
                continue;
            }
            Component? component = null;
            if (entry.Template is not null)
            {
                // On a template instance an entry fills the matching existing component, or adds one.
                seen ??= new Dictionary<Type, int>();
                int nth = seen.GetValueOrDefault(type);
                seen[type] = nth + 1;
                foreach (var existing in go.ComponentList)
                    if (type.IsInstanceOfType(existing) && nth-- == 0) { component = existing; break; }
            }
            if (component is null)
            {
                try { component = go.AddComponent(type); }
                catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException or ArgumentException)
                {
                    ctx.Error($"component '{c.Type}' could not be created: {(e.InnerException ?? e).Message}");
                    continue;
                }
            }
            filled.Add((component, c, go.Name));
        }
    }

    private static void ApplyTransform(ObjectSpec entry, GameObject go, ContentContext ctx)
    {
        var t = go.Transform;
        ctx.ObjectName = go.Name;
        if (entry.Position is JsonElement p && Read<Vector3>(p, "position", ctx, out var pos)) t.LocalPosition = pos;
        if (entry.Rotation is JsonElement r && Read<Quaternion>(r, "rotation", ctx, out var rot)) t.LocalRotation = rot;
        if (entry.Scale is JsonElement s && Read<Vector3>(s, "scale", ctx, out var scale)) t.LocalScale = scale;
        if (entry.Rect is JsonElement rect)
        {
            if (t is RectTransform) ValueReader.Fill(t, rect, ctx, "rect");
            else ctx.Error("\"rect\" given for an object that is not \"ui\"; ignored");
        }
    }

    private static bool Read<T>(JsonElement v, string what, ContentContext ctx, out T value)
    {
        if (ValueReader.TryRead(v, typeof(T), ctx, out var boxed, out var why) && boxed is T t)
        {
            value = t;
            return true;
        }
        ctx.Error($"{what}: {why}");
        value = default!;
        return false;
    }
}
