using System.Xml;
using System.Xml.Serialization;

namespace TovBasic.Common;

/// <summary>XML text to and from objects with the standard XML serializer. Failures are logged and give null.</summary>
public static class XmlTool
{
    // A serializer made with a root override is not cached by the runtime and would be generated anew each call.
    private static readonly Dictionary<(Type Type, string Root), XmlSerializer> rooted = new();

    /// <summary>
    /// <paramref name="sourceObj"/> as XML text, its root element named <paramref name="xmlRootName"/>
    /// when that is given; null for a null object or one the serializer cannot write.
    /// </summary>
    public static string? SaveToXml(object? sourceObj, string? xmlRootName)
    {
        if (sourceObj is null) return null;
        try
        {
            var serializer = SerializerFor(sourceObj.GetType(), xmlRootName);
            using var writer = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
            serializer.Serialize(writer, sourceObj);
            return writer.ToString();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            Log.Error("XmlTool.SaveToXml: cannot write " + sourceObj.GetType().Name + " (" + Inner(e) + ")");
            return null;
        }
    }

    /// <summary>
    /// An object of <paramref name="type"/> read from <paramref name="xml"/>; null for empty text, text that
    /// does not hold one, or a document nested more than <see cref="MaxDepth"/> levels deep. A document
    /// saved under another root name reads back too.
    /// </summary>
    public static object? LoadFromXml(string? xml, Type? type)
    {
        if (string.IsNullOrEmpty(xml) || type is null) return null;
        try
        {
            ThrowIfTooDeep(xml, null);
            var serializer = SerializerFor(type, null);
            using (var probe = XmlReader.Create(new StringReader(xml)))
            {
                if (!serializer.CanDeserialize(probe))
                {
                    probe.MoveToContent();
                    serializer = SerializerFor(type, probe.LocalName);
                }
            }
            using var reader = new StringReader(xml);
            return serializer.Deserialize(reader);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or XmlException)
        {
            Log.Error("XmlTool.LoadFromXml: no " + type.Name + " in the text (" + Inner(e) + ")");
            return null;
        }
    }

    /// <summary>Deepest element nesting a document may have to be read, as JSON is held to by default.</summary>
    public const int MaxDepth = 64;

    // The serializer recurses once per nested object: a document nested deep enough would overflow
    // the stack and end the process, so it is refused before it is read.
    internal static void ThrowIfTooDeep(string xml, XmlReaderSettings? settings)
    {
        using var scan = XmlReader.Create(new StringReader(xml), settings);
        while (scan.Read())
            if (scan.Depth > MaxDepth) throw new InvalidOperationException($"the document is nested more than {MaxDepth} levels deep");
    }

    private static XmlSerializer SerializerFor(Type type, string? root)
    {
        if (string.IsNullOrEmpty(root)) return new XmlSerializer(type); // cached by the runtime
        if (!rooted.TryGetValue((type, root), out var s))
            rooted[(type, root)] = s = new XmlSerializer(type, new XmlRootAttribute(root));
        return s;
    }

    private static string Inner(Exception e) => e.InnerException?.Message ?? e.Message;
}
