/*
 * Exercises loading assets by path and type from the content folder that the constructor selects.
 * The early tests fix which path and type give which kind of asset, the middle ones check decoded
 * contents, and the later ones cover templates, caching, failed loads and damaged or oversized
 * images. Loaded assets are shared state: the same request returns the same object until the asset
 * is destroyed, unused assets are unloaded or a new TestWorld is made. Tests that depend on this
 * therefore create their world before the first load.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Api;

public class ResourcesTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the content folder is selected again
    /// before every one.
    /// </summary>
    public ResourcesTests() => ContentFixture.Use();

    /// <summary>
    /// UI/Icons is listed with three types: without an extension, the requested type decides
    /// whether the texture, the atlas or a sprite comes back.
    /// </summary>
    [Theory]
    [InlineData("Config/Notes", typeof(TextAsset))]
    [InlineData("Config/Rules.json", typeof(TextAsset))]
    [InlineData("Config/Tuning", typeof(Tuning))]
    [InlineData("Config/Tuning.asset", typeof(Tuning))]
    [InlineData("Prefabs/Npc", typeof(GameObject))]
    [InlineData("UI/Icons", typeof(Texture2D))]
    [InlineData("UI/Icons", typeof(SpriteAtlas))]
    [InlineData("UI/Icons", typeof(Sprite))]
    [InlineData("Sounds/Beep", typeof(AudioClip))]
    [InlineData("Fonts/Plain", typeof(Font))]
    [InlineData("UI/Icons.atlas.json", typeof(Sprite))]
    public void LoadsEachKindByPathAndType(string path, Type type)
    {
        var asset = Resources.Load(path, type);

        Assert.NotNull(asset);
        // IsType demands the exact type, so a derived class would fail here.
        Assert.IsType(type, asset);
        // A repeated request must be answered with the object already loaded, not an equal copy.
        Assert.Same(asset, Resources.Load(path, type));
    }

    [Theory]
    [InlineData("Config/Notes", typeof(TextAsset))]
    [InlineData("Config/Rules.xml", typeof(TextAsset))]
    [InlineData("Config/Tuning", typeof(Tuning))]
    [InlineData("Config/Tuning.json", typeof(TextAsset))]
    [InlineData("Config/Tuning.asset", typeof(Tuning))]
    [InlineData("Prefabs/Npc.json", typeof(TextAsset))]
    [InlineData("UI/Icons.atlas.json", typeof(SpriteAtlas))]
    [InlineData("Prefabs/Npc", typeof(GameObject))]
    [InlineData("Config/Rules", typeof(TextAsset))]
    [InlineData("UI/Icons.png", typeof(Texture2D))]
    [InlineData("Fonts/Plain", typeof(Font))]
    public void AnyTypeLoadTakesTheKindTheFileIs(string path, Type expected)
    {
        // EngineObject rules out no kind, so the path alone decides: Config/Tuning gives a Tuning,
        // while Config/Tuning.json gives plain text.
        Assert.IsType(expected, Resources.Load(path, typeof(EngineObject)));
    }

    [Fact]
    public void TextAssetStringFormIsItsText()
    {
        var notes = Resources.Load<TextAsset>("Config/Notes")!;

        Assert.Equal("hello notes", notes.Text);
        Assert.Equal("hello notes", notes.ToString());
        Assert.Equal("hello notes"u8.ToArray(), notes.Bytes);

        // A byte order mark (as some editors write one) is not part of the text; short texts stay whole.
        Assert.Equal("hi", new TextAsset([0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']).Text);
        // The mark alone is exactly three bytes, so stripping it must also work when nothing
        // follows.
        Assert.Equal("", new TextAsset([0xEF, 0xBB, 0xBF]).Text);
        // Two bytes are fewer than the mark has, so the check for it must not read a third.
        Assert.Equal("\u00e9", new TextAsset([0xC3, 0xA9]).Text);
        // The escape takes exactly four hex digits, so this is U+FEFE followed by x. Only the
        // third byte, BE instead of BF, differs from the mark, so comparing two bytes would
        // wrongly strip it.
        Assert.Equal("\ufefex", new TextAsset([0xEF, 0xBB, 0xBE, (byte)'x']).Text); // a letter that starts like the mark
    }

    [Fact]
    public void DataAssetFieldsComeFromTheFile()
    {
        var t = Resources.Load<Tuning>("Config/Tuning")!;

        Assert.Equal("Tuning", t.Name);
        Assert.Equal(9.5f, t.Gravity);
        Assert.Equal(new[] { 1, 2, 3 }, t.Levels);
        Assert.Equal(new Vector3(0, 4, -6), t.CameraDirection);
        Assert.Equal(2, t.Waves.Length);
        Assert.Equal((10, 1.5f), (t.Waves[0].Hp, t.Waves[0].Speed));
        Assert.Equal((20, 1f), (t.Waves[1].Hp, t.Waves[1].Speed)); // unlisted field keeps its initialiser
    }

    [Fact]
    public void LoadAllFindsEveryAssetOfTheTypeBelowAFolderQuietlySkippingOthers()
    {
        using var log = new LogCapture();

        var tunings = Resources.LoadAll<Tuning>("Config");
        // Asking for the base class also returns assets of derived classes, which is why Other
        // joins the two Tuning assets.
        var data = Resources.LoadAll<DataAsset>("Config");

        // The comparison is ordered, so callers get the assets sorted by name.
        Assert.Equal(new[] { "MoreTuning", "Tuning" }, tunings.Select(t => t.Name));
        // LoadAll and Load hand out the same object, so a change made through one is seen through
        // the other.
        Assert.Same(Resources.Load<Tuning>("Config/Tuning"), tunings[1]);
        Assert.Equal(new[] { "MoreTuning", "Other", "Tuning" }, data.Select(t => t.Name));
        Assert.Empty(Resources.LoadAll<Tuning>("NoSuchFolder"));
        // Neither the skipped files nor the missing folder may log, whereas a single Load of a
        // missing path does warn.
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void ImagesDecodeToTopDownRgbaAndAtlasesCutNamedSprites()
    {
        var tex = Resources.Load<Texture2D>("UI/Icons")!;
        Assert.Equal((4, 2), (tex.Width, tex.Height));
        Assert.Equal(new Color(1, 0, 0, 1), tex.GetPixel(0, 0));
        Assert.Equal(0f, tex.GetPixel(3, 0).R);
        // An alpha byte of 128 reads as about 0.502; the last argument compares to three decimals.
        Assert.Equal(128 / 255f, tex.GetPixel(3, 1).A, 3);

        // Each channel reads back as it was written; a point just past the right or bottom edge is clear.
        var made = new Texture2D(2, 1);
        // Pixels holds four bytes a pixel in the order R, G, B, A, and writing to it changes what
        // GetPixel returns. Divided by 255, the bytes 51, 153, 255 and 102 give 0.2, 0.6, 1 and
        // 0.4.
        new byte[] { 51, 153, 255, 102 }.CopyTo(made.Pixels, 0);
        var px = made.GetPixel(0, 0);
        Assert.Equal((0.2f, 0.6f, 1f, 0.4f), (MathF.Round(px.R, 4), MathF.Round(px.G, 4), MathF.Round(px.B, 4), MathF.Round(px.A, 4)));
        // With a width of 2 the last column is 1, so x = 2 is the first one outside; likewise y =
        // 1 for a height of 1.
        Assert.Equal(Color.Clear, made.GetPixel(2, 0));
        Assert.Equal(Color.Clear, made.GetPixel(0, 1));

        var atlas = Resources.Load<SpriteAtlas>("UI/Icons")!;
        var blue = atlas.GetSprite("blue")!;
        // The blue sprite is the right half of the 4x2 image.
        Assert.Equal(new Rect(2, 0, 2, 2), blue.Rect);
        Assert.Equal(new Vector2(0, 1), blue.Pivot);
        Assert.Equal(new Vector4(1, 0, 1, 0), blue.Border);
        Assert.Same(atlas.Texture, blue.Texture);
        Assert.Null(atlas.GetSprite("green"));
        Assert.Null(atlas.GetSprite(null!)); // a name missing from a config file

        var whole = Resources.Load<Sprite>("UI/Icons")!;
        // A sprite loaded by the image's path, without a name from the atlas, spans the whole
        // picture.
        Assert.Equal(new Rect(0, 0, 4, 2), whole.Rect);
    }

    [Fact]
    public void AudioClipLengthComesFromTheWavHeader()
    {
        var clip = Resources.Load<AudioClip>("Sounds/Beep")!;

        Assert.Equal("Beep", clip.Name);
        // 4000 samples at 8000 a second make half a second.
        Assert.Equal(0.5f, clip.Length, 4);
        Assert.Equal((8000, 1, 4000L), (clip.Frequency, clip.Channels, clip.Samples));
        Assert.True(File.Exists(clip.FilePath));
    }

    [Fact]
    public void TemplatesLoadDormantAndRunHooksOnlyWhenInstantiated()
    {
        var w = new TestWorld();
        var template = Resources.Load<GameObject>("Prefabs/Npc")!;

        Assert.Null(template.World);
        Assert.False(template.ActiveInHierarchy);
        Assert.DoesNotContain(template, w.World.Objects);
        // Loading alone must run no hook; the same list is read again after Instantiate.
        Assert.Empty(Probe.Calls);

        var copy = EngineObject.Instantiate(template);

        Assert.Same(w.World, copy.World);
        // The whole hierarchy wakes, parent before child, before anything in it is enabled.
        Assert.Equal(new[] { "Npc:awake", "Eyes:awake", "Npc:enable", "Eyes:enable" }, Probe.Calls);
        // Only the copy and its child count; the template stays outside the world.
        Assert.Equal(2, w.World.Objects.Count);
    }

    [Fact]
    public void ATemplateDestroyedByMistakeIsLoadedAgain()
    {
        var w = new TestWorld();
        var template = Resources.Load<GameObject>("Prefabs/Npc")!;

        // The destroyed object must not be served again, so the next Load has to build a new
        // template from the file.
        w.World.DestroyImmediate(template);
        var again = Resources.Load<GameObject>("Prefabs/Npc")!;

        Assert.NotSame(template, again);
        Assert.Equal("npc", EngineObject.Instantiate(again).GetComponent<Probe>()!.label);
    }

    [Fact]
    public void UnloadingUnusedAssetsLoadsThemAfreshAndLeavesWhatWasHandedOutValid()
    {
        var w = new TestWorld();
        var notes = Resources.Load<TextAsset>("Config/Notes")!;
        Assert.Same(notes, Resources.Load<TextAsset>("Config/Notes"));

        // Unloading only makes later loads start afresh; it must not destroy objects a caller
        // still holds, as the last two asserts check.
        Resources.UnloadUnusedAssets();
        var again = Resources.Load<TextAsset>("Config/Notes")!;

        Assert.NotSame(notes, again);
        Assert.Same(again, Resources.Load<TextAsset>("Config/Notes"));
        Assert.False(notes.IsDestroyed);
        Assert.Equal("hello notes", notes.Text);
    }

    [Fact]
    public void ANewWorldLoadsAssetsAfreshSoWhatAGameChangedInOneDoesNotCarryOver()
    {
        _ = new TestWorld();
        var tuning = Resources.Load<Tuning>("Config/Tuning")!;
        float authored = tuning.Gravity;
        tuning.Gravity = authored + 5f;
        Assert.Same(tuning, Resources.Load<Tuning>("Config/Tuning")); // within a world it is one asset

        // Making the second world is what forces the fresh load, so the changed Gravity stays
        // behind with the old object.
        _ = new TestWorld();
        var again = Resources.Load<Tuning>("Config/Tuning")!;

        Assert.NotSame(tuning, again);
        Assert.Equal(authored, again.Gravity);
    }

    [Fact]
    public void MissingPathsAndWrongTypesGiveNullAndALogLine()
    {
        using var log = new LogCapture();

        Assert.Null(Resources.Load<TextAsset>("Config/Nothing"));
        // This path exists but holds text, so asking for a texture counts as a failed load.
        Assert.Null(Resources.Load<Texture2D>("Config/Notes"));
        Assert.Null(Resources.Load<Texture2D>("Broken/NotAnImage"));
        // A path that climbs out of the content folder yields null like a missing one.
        Assert.Null(Resources.Load<TextAsset>("../outside"));

        Assert.Contains(log.Warnings, m => m.Contains("Config/Nothing"));
        Assert.Contains(log.Warnings, m => m.Contains("Broken/NotAnImage"));
        // One warning for each of the four failed loads, the wrong type included.
        Assert.Equal(4, log.Warnings.Count());
    }

    [Fact]
    public void LoadImageReplacesPixelsAndRejectsGarbage()
    {
        var tex = new Texture2D(1, 1);
        var png = File.ReadAllBytes(Path.Combine(ContentFixture.Root, "UI", "Icons.png"));

        // A failed load must leave size, pixels' owner and Version as they were; Version rises by
        // one only when the picture is replaced.
        Assert.False(tex.LoadImage([1, 2, 3]));
        Assert.Equal((1, 1, 0), (tex.Width, tex.Height, tex.Version));
        Assert.True(tex.LoadImage(png));
        Assert.Equal((4, 2, 1), (tex.Width, tex.Height, tex.Version));
        // 4 x 2 pixels at four bytes each make 32.
        Assert.Equal(32, tex.Pixels.Length);
    }

    // A tiny file whose header claims a huge picture: decoding it would claim gigabytes.
    public static TheoryData<string, byte[]> HugeHeaders => new()
    {
        // GIF: a 9000x9000 screen holding one 1x1 picture
        { "gif", [.. "GIF89a"u8, 0x28, 0x23, 0x28, 0x23, 0x80, 0, 0, 0, 0, 0, 255, 255, 255, 0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0, 2, 2, 0x44, 0x01, 0, 0x3B] },
        // BMP: 9000x9000 at 24 bits, with no pixel data at all
        { "bmp", [.. "BM"u8, 54, 0, 0, 0, 0, 0, 0, 0, 54, 0, 0, 0, 40, 0, 0, 0, 0x28, 0x23, 0, 0, 0x28, 0x23, 0, 0, 1, 0, 24, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(HugeHeaders))]
    public void AnImageLargerThanTheLimitIsRefusedBeforeItIsDecoded(string kind, byte[] bytes)
    {
        var tex = new Texture2D(1, 1);
        using var log = new LogCapture();

        Assert.False(tex.LoadImage(bytes), kind);
        // The static factory must refuse the same bytes, with null instead of false.
        Assert.Null(Texture2D.FromBytes(bytes, kind));
        Assert.Equal((1, 1, 0), (tex.Width, tex.Height, tex.Version));
        Assert.True(log.WaitFor("9000x9000 pixels refused"));
    }

    // Cut off inside the first segment, whose length field points past the end of the data.
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0x4A, 0x46, 0x49, 0x46, 0x00, 0x01, 0x01, 0x01, 0x00, 0x01 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE1, 0xFF, 0xFF, 0x45, 0x78 })]
    public async Task ACutOffJpegIsNoImageAndTheDecodeComesBack(byte[] bytes)
    {
        var tex = new Texture2D(1, 1);

        // The decode runs on another thread so that one which never ends fails the test after ten
        // seconds instead of hanging the run.
        var decode = Task.Run(() => tex.LoadImage(bytes));
        var first = await Task.WhenAny(decode, Task.Delay(10000));

        Assert.Same(decode, first);
        // The decode has finished by now, so this await only fetches its result, or rethrows if it
        // threw instead of returning false.
        Assert.False(await decode);
        Assert.Equal((1, 1, 0), (tex.Width, tex.Height, tex.Version));
    }
}
