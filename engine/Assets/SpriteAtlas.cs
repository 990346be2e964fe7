namespace Engine;

/// <summary>Named sprites cut from one texture (a "*.atlas.json" file beside its PNG).</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> sprites = new();

    /// <summary>An empty atlas over <paramref name="texture"/>.</summary>
    public SpriteAtlas(Texture2D texture, string name = "")
    {
        Texture = texture;
        Name = name;
    }

    /// <summary>The texture all sprites are cut from.</summary>
    public Texture2D Texture { get; }

    /// <summary>Number of sprites.</summary>
    public int SpriteCount => sprites.Count;

    /// <summary>The sprites in the order added.</summary>
    public IReadOnlyList<Sprite> Sprites => sprites;

    /// <summary>The sprite of that name, or null (also for a null name).</summary>
    public Sprite? GetSprite(string name) => name is null ? null : byName.GetValueOrDefault(name);

    /// <summary>Adds a sprite; a second sprite of the same name replaces the first.</summary>
    public void Add(Sprite sprite)
    {
        if (byName.TryGetValue(sprite.Name, out var old)) sprites.Remove(old);
        byName[sprite.Name] = sprite;
        sprites.Add(sprite);
    }
}
