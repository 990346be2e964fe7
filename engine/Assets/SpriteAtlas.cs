namespace Engine;

/// <summary>Named sprites cut from one texture (a "*.atlas.json" file beside its PNG).</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> sprites = new();

    public SpriteAtlas(Texture2D texture, string name = "")
    {
        Texture = texture;
        Name = name;
    }

    public Texture2D Texture { get; }

    public int SpriteCount => sprites.Count;

    public IReadOnlyList<Sprite> Sprites => sprites;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => byName.GetValueOrDefault(name);

    /// <summary>Adds a sprite; a second sprite of the same name replaces the first.</summary>
    public void Add(Sprite sprite)
    {
        if (byName.TryGetValue(sprite.Name, out var old)) sprites.Remove(old);
        byName[sprite.Name] = sprite;
        sprites.Add(sprite);
    }
}
