using StbImageSharp;

namespace Engine;

/// <summary>
/// An image in memory: RGBA bytes, four per pixel, rows from the top of the image down.
/// The desktop uploads it to the GPU and uploads it again when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture2D : EngineObject
{
    /// <summary>A transparent black image of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public Texture2D(int width, int height)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must not be negative");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>The largest width or height a decoded image may have; a larger one is no image.</summary>
    public const int MaxSide = 8192;

    /// <summary>Width in pixels (0 once destroyed).</summary>
    public int Width { get; private set; }

    /// <summary>Height in pixels (0 once destroyed).</summary>
    public int Height { get; private set; }

    /// <summary>RGBA bytes, row 0 at the top.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Bumped whenever the pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the image with a decoded PNG or JPEG. False (image unchanged) when the bytes are no
    /// image or one larger than <see cref="MaxSide"/> on a side.</summary>
    public bool LoadImage(byte[] data)
    {
        if (!TryDecode(data, out var w, out var h, out var pixels)) return false;
        Width = w;
        Height = h;
        Pixels = pixels;
        Version++;
        return true;
    }

    /// <summary>A destroyed texture holds no pixels: 0 by 0, and caches of its GPU copy see the change.</summary>
    internal override void ReleaseContents()
    {
        Width = 0;
        Height = 0;
        Pixels = [];
        Version++;
    }

    /// <summary>Call after writing <see cref="Pixels"/> directly.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The pixel at (<paramref name="x"/>, <paramref name="y"/>) from the top-left; clear outside the image.</summary>
    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.Clear;
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Decodes a PNG or JPEG file into a texture named after the file; null when it is no image or larger than <see cref="MaxSide"/> on a side.</summary>
    public static Texture2D? FromBytes(byte[] data, string name)
    {
        if (!TryDecode(data, out var w, out var h, out var pixels)) return null;
        var t = new Texture2D(0, 0) { Name = name };
        t.Width = w;
        t.Height = h;
        t.Pixels = pixels;
        return t;
    }

    private static bool TryDecode(byte[]? data, out int width, out int height, out byte[] pixels)
    {
        width = height = 0;
        pixels = [];
        if (data is null || data.Length == 0) return false;
        try
        {
            using var stream = new BoundedStream(data);
            // The size in the header is checked before decoding: a few hundred bytes may claim an image of gigabytes.
            if (ImageInfo.FromStream(stream) is not { } info) return false;
            if (info.Width > MaxSide || info.Height > MaxSide)
            {
                Log.Error($"Image of {info.Width}x{info.Height} pixels refused: more than {MaxSide} on a side");
                return false;
            }
            stream.Position = 0;
            var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            width = image.Width;
            height = image.Height;
            pixels = image.Data;
            return width > 0 && height > 0;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or IOException)
        {
            return false;
        }
    }

    // The decoder skips over segments by seeking and takes the end of the data for a position equal
    // to the length; a length field pointing past the end of a cut-off file would leave it reading
    // nothing, forever. Seeks here stop at either end of the data.
    private sealed class BoundedStream(byte[] data) : MemoryStream(data, writable: false)
    {
        public override long Position
        {
            get => base.Position;
            set => base.Position = Math.Clamp(value, 0, Length);
        }

        public override long Seek(long offset, SeekOrigin origin)
        {
            long target = origin switch
            {
                SeekOrigin.Begin => offset,
                SeekOrigin.Current => Position + offset,
                _ => Length + offset,
            };
            return base.Seek(Math.Clamp(target, 0, Length), SeekOrigin.Begin);
        }
    }
}
