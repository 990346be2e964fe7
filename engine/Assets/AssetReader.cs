/*
 * Turns a content path into an engine object in two calls, made in this order by AssetLoader:
 * Prepare, on a worker thread for an async load, then Finish with the PreparedAsset that Prepare
 * returned. Prepare finds the file, settles which kind of asset it holds and stores a ready
 * object, a parsed template or the raw fields of a data asset. Expected read failures travel as
 * text in Error, while a data asset that Finish cannot build is logged and comes back as null. The
 * class keeps no state, so everything the second step needs has to be in the PreparedAsset.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Loads content files in two steps: <see cref="Prepare"/> reads, parses and decodes (safe on
/// any thread); <see cref="Finish"/> creates engine objects that run user code (templates, data
/// assets) and belongs on the main thread.
/// </summary>
internal static class AssetReader
{
    /// <summary>
    /// Takes the root as an argument, so a worker uses the folder that was current when the load
    /// began. The result is never null: a missing or unreadable file gives one with Error set.
    /// </summary>
    public static PreparedAsset Prepare(string root, string path, Type type)
    {
        var prepared = new PreparedAsset(root, path, type);
        var file = ContentFiles.Find(root, path, type);
        if (file is null)
        {
            prepared.Error = "not found";
            return prepared;
        }
        prepared.File = file;
        // The filter lists what bad content raises: IO and access errors, malformed JSON, and the
        // InvalidOperationException that both PrepareFile and JsonElement throw on the wrong
        // shape. Any other exception leaves this method.
        try
        {
            PrepareFile(prepared, file, KindOf(file, type, NamesItsFile(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            prepared.Error = e.Message;
        }
        return prepared;
    }

    /// <summary>
    /// Expects a result without Error. At most one of the three is set, and null means that nothing
    /// could be built. A template or data asset is built anew on each call, so call it once per
    /// load.
    /// </summary>
    public static EngineObject? Finish(PreparedAsset p)
    {
        if (p.Ready is not null) return p.Ready;
        if (p.Template is not null) return BuildTemplate(p, p.Template);
        if (p.Data is not null) return BuildData(p, p.Data.Value);
        return null;
    }

    // "Config/Rules.json" names a file, whose text is wanted; "Config/LevelConfig" names an asset.
    private static bool NamesItsFile(string path)
    {
        var ext = System.IO.Path.GetExtension(path);
        return ext.Length > 0 && ext != ".asset";
    }

    /// <summary>
    /// Decides how the file is read. A concrete requested type wins whatever the extension is; only
    /// a general or abstract request lets the file decide.
    /// </summary>
    private static Type KindOf(string file, Type requested, bool namedFile)
    {
        if (requested != typeof(EngineObject) && requested != typeof(object) && !requested.IsAbstract) return requested;
        if (typeof(DataAsset).IsAssignableFrom(requested)) return typeof(DataAsset);
        // Tested by full suffix before the switch, because GetExtension returns only what follows
        // the last dot.
        if (file.EndsWith(ContentFiles.AtlasExtension, StringComparison.OrdinalIgnoreCase)) return typeof(SpriteAtlas);
        switch (Path.GetExtension(file).ToLowerInvariant())
        {
            case ".png" or ".jpg" or ".jpeg": return typeof(Texture2D);
            case ".wav" or ".ogg": return typeof(AudioClip);
            case ".ttf" or ".otf": return typeof(Font);
            case ".asset": return typeof(DataAsset);
            case ".json" when namedFile: return typeof(TextAsset);
            case ".json":
                // Named without extension, a JSON file is a template, a data asset or plain text, by its shape.
                using (var doc = JsonDocument.Parse(File.ReadAllBytes(file), SceneContent.ParseOptions))
                {
                    var r = doc.RootElement;
                    // "objects" is tested first, so a file that also has "type" and "fields" is
                    // still a template. With only one of those two it is plain text here, although
                    // ReadData accepts it when a data asset is asked for.
                    if (r.ValueKind == JsonValueKind.Object && r.TryGetProperty("objects", out _)) return typeof(GameObject);
                    if (r.ValueKind == JsonValueKind.Object && r.TryGetProperty("type", out _) && r.TryGetProperty("fields", out _)) return typeof(DataAsset);
                }
                return typeof(TextAsset);
            default: return typeof(TextAsset);
        }
    }

    /// <summary>
    /// Sets exactly one of Ready, Template and Data, or throws; Prepare turns the message into
    /// Error.
    /// </summary>
    private static void PrepareFile(PreparedAsset p, string file, Type kind)
    {
        var name = AssetName(file);
        if (kind == typeof(TextAsset))
            p.Ready = new TextAsset(File.ReadAllBytes(file)) { Name = name };
        else if (kind == typeof(GameObject))
            p.Template = SceneContent.ReadTemplate(p.Root, p.Path, file) ?? throw new InvalidOperationException("not a valid template file");
        else if (typeof(DataAsset).IsAssignableFrom(kind))
            p.Data = ReadData(file);
        else if (kind == typeof(Texture2D))
            p.Ready = Texture2D.FromBytes(File.ReadAllBytes(file), name) ?? throw new InvalidOperationException("not a PNG or JPEG image");
        else if (kind == typeof(SpriteAtlas))
            p.Ready = ReadAtlas(p.Root, file, name);
        else if (kind == typeof(Sprite))
        {
            if (file.EndsWith(ContentFiles.AtlasExtension, StringComparison.OrdinalIgnoreCase))
            {
                var atlas = ReadAtlas(p.Root, file, name);
                // An atlas asked for as a single sprite yields its first one; if every entry was
                // left out, the load fails.
                p.Ready = atlas.SpriteCount > 0 ? atlas.Sprites[0] : throw new InvalidOperationException("the atlas has no sprites");
            }
            else
            {
                var texture = Texture2D.FromBytes(File.ReadAllBytes(file), name) ?? throw new InvalidOperationException("not a PNG or JPEG image");
                p.Ready = Sprite.Create(texture, name);
            }
        }
        else if (kind == typeof(Font))
            p.Ready = new Font(file, name);
        else if (kind == typeof(AudioClip))
            p.Ready = AudioClip.FromFile(file, out var error) ?? throw new InvalidOperationException(error);
        else
            throw new InvalidOperationException($"{kind.Name} is not a kind of asset");
    }

    private static string AssetName(string file)
    {
        var name = Path.GetFileName(file);
        if (name.EndsWith(ContentFiles.AtlasExtension, StringComparison.OrdinalIgnoreCase)) return name[..^ContentFiles.AtlasExtension.Length];
        return Path.GetFileNameWithoutExtension(name);
    }

    /// <summary>
    /// Either key may be missing, but not both. A "type" that is not a string counts as missing,
    /// and BuildData then falls back on the requested type.
    /// </summary>
    private static (string? TypeName, JsonElement Fields) ReadData(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file), SceneContent.ParseOptions);
        var r = doc.RootElement;
        if (r.ValueKind != JsonValueKind.Object) throw new InvalidOperationException("a data asset file is {\"type\": name, \"fields\": {...}}");
        string? typeName = r.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        bool hasFields = r.TryGetProperty("fields", out var f);
        if (typeName is null && !hasFields) throw new InvalidOperationException("not a data asset file: expected {\"type\": name, \"fields\": {...}}");
        // The clone outlives the document, which is disposed on return, long before Finish reads
        // the fields. Without "fields" the default element has ValueKind Undefined, which
        // BuildData checks.
        return (typeName, hasFields ? f.Clone() : default);
    }

    // Atlas file: { "texture": "Play.png", "sprites": [ { "name": "a", "rect": [x, y, w, h], "pivot": [0.5, 0.5], "border": [l, b, r, t] } ] }
    private static SpriteAtlas ReadAtlas(string root, string file, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file), SceneContent.ParseOptions);
        var r = doc.RootElement;
        // Without a "texture" string, an atlas named Play uses "Play.png".
        var texturePath = r.TryGetProperty("texture", out var tp) && tp.ValueKind == JsonValueKind.String ? tp.GetString()! : name + ".png";
        // "texture" is a file beside the atlas ("Play.png") or a content path ("UI/Play").
        var textureFile = Path.Combine(Path.GetDirectoryName(file)!, texturePath);
        // A file beside the atlas takes precedence over a content path of the same name.
        if (!File.Exists(textureFile))
            textureFile = ContentFiles.Find(root, texturePath, typeof(Texture2D)) ?? throw new InvalidOperationException($"atlas texture '{texturePath}' not found");
        var texture = Texture2D.FromBytes(File.ReadAllBytes(textureFile), Path.GetFileNameWithoutExtension(textureFile))
            ?? throw new InvalidOperationException($"atlas texture {texturePath} is not a PNG or JPEG image");
        var atlas = new SpriteAtlas(texture, name);
        if (!r.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Array) return atlas;
        // Counts skipped entries too, so a logged number is the zero-based position in the file.
        int index = 0;
        foreach (var s in sprites.EnumerateArray())
        {
            var spriteName = s.ValueKind == JsonValueKind.Object && s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : null;
            if (spriteName is null || !TryFloats(s, "rect", 4, out var rect))
            {
                Log.Error($"Atlas {file}: sprite entry {index} needs a \"name\" and a \"rect\" [x, y, width, height]; left out");
                index++;
                continue;
            }
            // A missing or malformed pivot means the centre, and a missing or malformed border
            // means none; neither is logged.
            var pivot = TryFloats(s, "pivot", 2, out var pv) ? new Vector2(pv[0], pv[1]) : new Vector2(0.5f, 0.5f);
            var border = TryFloats(s, "border", 4, out var b) ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
            var area = new Rect(rect[0], rect[1], rect[2], rect[3]);
            // Touching the edge is allowed: XMax may equal the texture width. The check only logs,
            // and the sprite is added either way.
            if (area.XMin < 0 || area.YMin < 0 || area.XMax > texture.Width || area.YMax > texture.Height || area.Width <= 0 || area.Height <= 0)
                Log.Error($"Atlas {file}: sprite '{spriteName}' rect {area} lies outside the {texture.Width}x{texture.Height} texture");
            atlas.Add(new Sprite(texture, area, pivot, border, spriteName));
            index++;
        }
        return atlas;
    }

    /// <summary>
    /// A missing key gives false and an empty array. The element must be a JSON object, or
    /// TryGetProperty throws; ReadAtlas makes sure of that by checking the name first.
    /// </summary>
    private static bool TryFloats(JsonElement o, string key, int n, out float[] values)
    {
        values = [];
        return o.TryGetProperty(key, out var a) && ValueReader.ReadFloats(a, n, n, out values);
    }

    /// <summary>
    /// Returns the first object without a parent, or null when the content builds none. Two
    /// parentless objects and one child count as two roots, which brings the warning.
    /// </summary>
    private static GameObject? BuildTemplate(PreparedAsset p, SceneContent content)
    {
        var objects = content.Build(null, null);
        GameObject? root = null;
        int roots = 0;
        foreach (var go in objects)
        {
            if (go.Transform.Parent is not null) continue;
            roots++;
            root ??= go;
        }
        if (roots > 1) Log.Warning($"Template {p.Path} has {roots} top-level objects; only the first, '{root!.Name}', is the template");
        return root;
    }

    /// <summary>
    /// The type named in the file wins over the requested one; if the two do not fit, AssetLoader
    /// drops the finished object.
    /// </summary>
    private static DataAsset? BuildData(PreparedAsset p, (string? TypeName, JsonElement Fields) data)
    {
        Type? type;
        if (data.TypeName is not null)
        {
            type = TypeResolver.Resolve(data.TypeName, typeof(DataAsset));
            if (type is null)
            {
                Log.Error($"Content {p.Path}: unknown data asset type '{data.TypeName}'");
                return null;
            }
        }
        else if (!p.Requested.IsAbstract && typeof(DataAsset).IsAssignableFrom(p.Requested)) type = p.Requested;
        else
        {
            // Reached when neither the file nor the request names a type that can be created, as
            // with a request for any EngineObject.
            Log.Error($"Content {p.Path}: data asset without a \"type\"");
            return null;
        }
        DataAsset asset;
        try { asset = (DataAsset)ValueReader.CreatePlain(type); }
        catch (Exception e) when (e is MemberAccessException or System.Reflection.TargetInvocationException)
        {
            // An abstract type named by the file, or a constructor that throws.
            Log.Error($"Content {p.Path}: data asset type '{type.FullName}' cannot be created: {(e.InnerException ?? e).Message}");
            return null;
        }
        // Set before the fields are filled, because the context takes its ObjectName from it. File
        // is not null here, since Prepare stores it before reading any data.
        asset.Name = AssetName(p.File!);
        // Without "fields" the asset keeps the values its construction gave it.
        if (data.Fields.ValueKind != JsonValueKind.Undefined)
        {
            var ctx = new ContentContext(p.Path, p.Root) { ObjectName = asset.Name };
            ValueReader.Fill(asset, data.Fields, ctx, type.Name);
        }
        return asset;
    }
}

/// <summary>The result of the thread-safe step of a load, waiting for <see cref="AssetReader.Finish"/>.</summary>
internal sealed class PreparedAsset(string root, string path, Type requested)
{
    public string Root { get; } = root;
    public string Path { get; } = path;
    public Type Requested { get; } = requested;
    /// <summary>
    /// Null when no file was found for the path.
    /// </summary>
    public string? File { get; set; }
    /// <summary>
    /// Null on success. AssetLoader also sets it on a result of its own when the worker task
    /// failed.
    /// </summary>
    public string? Error { get; set; }
    public EngineObject? Ready { get; set; }
    public SceneContent? Template { get; set; }
    /// <summary>
    /// Null when the file is not a data asset; a null TypeName inside it means that the file named
    /// no type.
    /// </summary>
    public (string? TypeName, JsonElement Fields)? Data { get; set; }
}
