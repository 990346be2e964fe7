using System.Reflection;
using System.Text.Json;
using System.Xml;
using System.Xml.Serialization;

namespace TovBasic.Common;

/// <summary>
/// Builds shared configuration objects from the source their type names with <see cref="CfgAttribute"/>
/// (XML text, JSON text with public fields, or a copy of a data asset), runs their <c>Init</c> method
/// once per build and caches them by type. A source that is missing or does not parse is logged
/// with its path and type and gives null; nothing is cached for it. Main thread only.
/// </summary>
public class ConfigMgr
{
    /// <summary>Extension of XML sources (case-sensitive).</summary>
    public const string TYPE_XML = ".xml";

    /// <summary>Extension of JSON sources (case-sensitive).</summary>
    public const string TYPE_JSON = ".json";

    /// <summary>Extension of data asset sources (case-sensitive).</summary>
    public const string TYPE_ENGINE = ".asset";

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };
    private static readonly Dictionary<(Type, string), XmlSerializer> RootedSerializers = new();
    private static readonly XmlReaderSettings XmlSettings = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    private readonly AssetLoader m_assets;
    private readonly Dictionary<Type, object> cfgDic = new();
    private readonly Queue<AssetHandle> resQeuue = new();
    private bool __openrelease = true;

    /// <summary>A manager over <paramref name="assets"/> that builds every type of <paramref name="preloads"/> now, giving the sources back once all are read.</summary>
    public ConfigMgr(AssetLoader assets, Type[]? preloads)
    {
        m_assets = assets;
        __openrelease = false;
        if (preloads is not null)
            foreach (var t in preloads) LoadCfg(t);
        ClearCacheRes();
        __openrelease = true;
    }

    /// <summary>The configuration object of <paramref name="t"/>, built first when it is not cached or <paramref name="reload"/> is true; null when it cannot be built.</summary>
    public object? Get(Type t, bool reload = false)
    {
        if (t is null)
        {
            Log.Error("ConfigMgr.Get: no type given");
            return null;
        }
        if (reload || !cfgDic.ContainsKey(t)) LoadCfg(t);
        return cfgDic.GetValueOrDefault(t);
    }

    /// <summary>The configuration object of <typeparamref name="T"/> (see <see cref="Get(Type, bool)"/>).</summary>
    public T? Get<T>(bool reload = false) where T : class => (T?)Get(typeof(T), reload);

    /// <summary>Forgets the cached object of <paramref name="t"/>; the next <see cref="Get(Type, bool)"/> builds it again.</summary>
    public void Remove(Type t)
    {
        if (t is not null) cfgDic.Remove(t);
    }

    /// <summary>Forgets the cached object of <typeparamref name="T"/>.</summary>
    public void Remove<T>() => Remove(typeof(T));

    private void LoadCfg(Type t)
    {
        if (t is null) return;
        var attrs = t.GetCustomAttributes(typeof(CfgAttribute), inherit: false);
        if (attrs.Length == 0)
        {
            Log.Error(t.Name + " no CfgAttribute");
            return;
        }
        var cfg = LoadRes(((CfgAttribute)attrs[0]).path ?? "", t);
        // A source that failed leaves nothing behind, not even an earlier build.
        if (cfg is null) cfgDic.Remove(t);
        else cfgDic[t] = cfg;
    }

    private object? LoadRes(string path, Type t)
    {
        object? cfg;
        try
        {
            if (path.EndsWith(TYPE_XML, StringComparison.Ordinal))
                cfg = ReadText(path, t, ReadXml);
            else if (path.EndsWith(TYPE_JSON, StringComparison.Ordinal))
                cfg = ReadText(path, t, static (text, type) => JsonSerializer.Deserialize(text, type, JsonOptions));
            else if (path.EndsWith(TYPE_ENGINE, StringComparison.Ordinal))
                cfg = CopyAsset(path, t);
            else
                cfg = Activator.CreateInstance(t, nonPublic: true);
        }
        catch (Exception e) when (e is InvalidOperationException or JsonException or XmlException or NotSupportedException
                                       or MissingMethodException or ArgumentException or TargetInvocationException or MemberAccessException)
        {
            Log.Error("ConfigMgr: " + path + " gives no " + t.Name + " (" + Reason(e) + "); nothing cached");
            cfg = null;
        }
        finally
        {
            if (__openrelease) ClearCacheRes();
        }
        if (cfg is null) return null;

        var init = t.GetMethod("Init", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (init is not null)
        {
            try { init.Invoke(cfg, null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
        }
        return cfg;
    }

    private object? ReadText(string path, Type t, Func<string, Type, object?> read)
    {
        var handle = m_assets.Load(path, typeof(EngineObject));
        resQeuue.Enqueue(handle);
        if (handle.Asset is null) throw new InvalidOperationException("source not found");
        return read(handle.Asset.ToString(), t) ?? throw new InvalidOperationException("the source is empty");
    }

    // A document saved under another root name (XmlTool.SaveToXml with a root) reads back too.
    private static object? ReadXml(string text, Type type)
    {
        XmlTool.ThrowIfTooDeep(text, XmlSettings);
        var serializer = new XmlSerializer(type); // cached by the runtime
        using (var probe = XmlReader.Create(new StringReader(text), XmlSettings))
        {
            if (!serializer.CanDeserialize(probe))
            {
                probe.MoveToContent();
                serializer = Rooted(type, probe.LocalName);
            }
        }
        using var reader = XmlReader.Create(new StringReader(text), XmlSettings);
        return serializer.Deserialize(reader);
    }

    private static XmlSerializer Rooted(Type type, string root)
    {
        // A serializer with a root override is generated anew each time unless kept.
        lock (RootedSerializers)
        {
            if (!RootedSerializers.TryGetValue((type, root), out var s))
                RootedSerializers[(type, root)] = s = new XmlSerializer(type, new XmlRootAttribute(root));
            return s;
        }
    }

    private object CopyAsset(string path, Type t)
    {
        if (!typeof(EngineObject).IsAssignableFrom(t)) throw new InvalidOperationException(t.Name + " is not an engine asset type");
        var handle = m_assets.Load(path, t);
        resQeuue.Enqueue(handle);
        if (handle.Asset is null) throw new InvalidOperationException("source not found");
        // A copy, so the configuration outlives the handle given back below.
        return EngineObject.Instantiate(handle.Asset);
    }

    private void ClearCacheRes()
    {
        while (resQeuue.TryDequeue(out var handle)) handle.Release();
    }

    private static string Reason(Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        // The XML serializer wraps the useful message ("There is an error in XML document (1, 5)") around the cause.
        return e.InnerException is { } cause ? e.Message + " " + cause.Message : e.Message;
    }
}
