using System.Numerics;

namespace Engine;

/// <summary>
/// Adds the parts of one kind of headwear to a figure. <paramref name="head"/> is the head's frame
/// (origin at the neck, +Y up through the head, +Z where the face looks, in figure units);
/// <paramref name="headRadius"/> is the head's radius in that frame; colours are already tinted.
/// </summary>
public delegate void HeadwearShape(ref FigurePartWriter parts, Matrix4x4 head, float headRadius, Color hat, Color hair);

/// <summary>
/// Headwear a game registers by name (a cap, a hat, a bun…), so character figures can tell kinds
/// apart by silhouette; a figure names its headwear in <see cref="CharacterLook.Headwear"/>. Main thread only.
/// </summary>
public static class CharacterHeadwear
{
    private static readonly Dictionary<string, HeadwearShape> Shapes = new(StringComparer.Ordinal);
    private static readonly HashSet<string> WarnedUnknown = new(StringComparer.Ordinal);

    /// <summary>Most parts one headwear may add; more are left out.</summary>
    public const int MaxParts = 3;

    /// <summary>Adds (or replaces) the headwear called <paramref name="name"/>; an empty name or no shape is refused with a log line.</summary>
    public static void Register(string name, HeadwearShape shape)
    {
        if (string.IsNullOrEmpty(name) || shape is null)
        {
            Log.Error($"CharacterHeadwear: headwear \"{name}\" needs a name and a shape; not registered");
            return;
        }
        Shapes[name] = shape;
    }

    /// <summary>Whether headwear of that name is registered.</summary>
    public static bool Contains(string name) => name is not null && Shapes.ContainsKey(name);

    /// <summary>The shape for a name; an unknown one is logged once and draws nothing.</summary>
    internal static HeadwearShape? Find(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "None") return null;
        if (Shapes.TryGetValue(name, out var shape)) return shape;
        if (WarnedUnknown.Add(name)) Log.Warning($"CharacterHeadwear: no headwear \"{name}\" is registered; the figure wears none");
        return null;
    }
}
