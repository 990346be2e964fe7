using Raylib_cs;

namespace Desktop.UiDrawing;

/// <summary>GPU copies of engine textures, uploaded on first use and again when a texture's pixels change.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Engine.Texture2D, (Texture2D gpu, int version)> uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Texture2D> dead = new();
    private int seenDestroyed = Engine.EngineObject.DestroyedAssetCount;

    /// <summary>The GL texture id for <paramref name="texture"/>; 0 when it has no pixels or was destroyed.</summary>
    public unsafe uint Get(Engine.Texture2D texture)
    {
        if (seenDestroyed != Engine.EngineObject.DestroyedAssetCount) DropDestroyed();
        if (texture.IsDestroyed) return 0;
        if (uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.version == texture.Version && entry.gpu.Width == texture.Width && entry.gpu.Height == texture.Height) return entry.gpu.Id;
            Raylib.UnloadTexture(entry.gpu);
            uploaded.Remove(texture);
        }
        if (texture.Width <= 0 || texture.Height <= 0 || texture.Pixels.Length < texture.Width * texture.Height * 4) return 0;
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        uploaded[texture] = (gpu, texture.Version);
        return gpu.Id;
    }

    public int Count => uploaded.Count;

    // Destroyed textures are never asked for again, so their GPU copies go as soon as any is destroyed.
    private void DropDestroyed()
    {
        seenDestroyed = Engine.EngineObject.DestroyedAssetCount;
        foreach (var texture in uploaded.Keys)
            if (texture.IsDestroyed) dead.Add(texture);
        foreach (var texture in dead)
        {
            Raylib.UnloadTexture(uploaded[texture].gpu);
            uploaded.Remove(texture);
        }
        dead.Clear();
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in uploaded.Values) Raylib.UnloadTexture(gpu);
        uploaded.Clear();
    }
}
