/*
 * Checks the number widgets, the digit font and the progress bar on objects built in code. Each
 * test creates a UITestWorld before any game object, sets up a widget with its font or image, then
 * assigns a value and looks at what the images show. Digits.Shown reduces a widget to a string of
 * sprite names in slot order, with "_" for a slot that shows no digit, so "_ 4 1" describes a
 * whole three-slot number. Where a test must prove that nothing was redrawn, it alters the image
 * by hand and checks that the alteration survives.
 */
using System.Numerics;
using Engine;
using Framework.UI.Tests.Support;
using TovBasic.UI;
using Xunit;

namespace Framework.UI.Tests.Api;

public class NumberWidgetTests
{
    /// <summary>
    /// Builds a UINumber whose slots are child images added in index order, so the first name in an
    /// expected string belongs to slot 0. The font and alignment are in place before a caller
    /// assigns Value, which is what triggers the drawing.
    /// </summary>
    private static UINumber MakeNumber(int slots, UINumber.AlignType align, bool showZero)
    {
        var go = GameObject.CreateUI("Number");
        var number = go.AddComponent<UINumber>();
        number.font = Digits.MakeFont(go);
        number.align = align;
        number.showZreo = showZero;
        for (int i = 0; i < slots; i++) number.numbers.Add(GameObject.CreateUI("slot" + i, go.Transform).AddComponent<Image>());
        return number;
    }

    /// <summary>
    /// Right alignment puts 42 in the last two of five slots, and showZero decides whether the
    /// three before it hold 0 or nothing. Left alignment leaves its spare slots blank even with
    /// showZero. A negative value is drawn as a single 0. When digits outnumber slots the lowest
    /// ones are dropped: 123456 in four slots reads 1 2 3 4 under both alignments.
    /// </summary>
    [Theory]
    [InlineData(5, UINumber.AlignType.rihgt, true, 42L, "0 0 0 4 2")]
    [InlineData(5, UINumber.AlignType.rihgt, false, 42L, "_ _ _ 4 2")]
    [InlineData(3, UINumber.AlignType.left, false, 7L, "7 _ _")]
    [InlineData(3, UINumber.AlignType.left, true, 7L, "7 _ _")]
    [InlineData(3, UINumber.AlignType.rihgt, false, -9L, "_ _ 0")]
    [InlineData(4, UINumber.AlignType.rihgt, false, 123456L, "1 2 3 4")]
    [InlineData(4, UINumber.AlignType.left, false, 123456L, "1 2 3 4")]
    public void UINumber_fills_its_slots_by_alignment(int slots, UINumber.AlignType align, bool showZero, long value, string shown)
    {
        _ = new UITestWorld();
        var number = MakeNumber(slots, align, showZero);
        number.Value = value;
        Assert.Equal(shown, Digits.Shown(number.numbers));
    }

    [Fact]
    public void UINumber_redraws_only_when_the_value_changes()
    {
        _ = new UITestWorld();
        var number = MakeNumber(3, UINumber.AlignType.rihgt, false);
        number.Value = 42;
        // Removing the sprite by hand is the probe: a redraw would put the "2" back, so finding
        // null after the second assignment of 42 shows that it was skipped.
        number.numbers[2]!.Sprite = null;

        number.Value = 42;
        Assert.Null(number.numbers[2]!.Sprite);
        number.Value = 41;
        Assert.Equal("_ 4 1", Digits.Shown(number.numbers));
        number.Value = 123; // the slot hidden for the shorter number shows again
        Assert.Equal("1 2 3", Digits.Shown(number.numbers));
    }

    /// <summary>
    /// With three digits and a space of 20, digit i lies at (i - 2) * 20 for right, (i - 1) * 20
    /// for center and i * 20 for left alignment. A value outside the enum applies no spacing: every
    /// digit stays at x 1, like its y and z.
    /// </summary>
    [Theory]
    [InlineData(UINumberX.AlignType.rihgt, -40f, -20f, 0f)]
    [InlineData(UINumberX.AlignType.center, -20f, 0f, 20f)]
    [InlineData(UINumberX.AlignType.left, 0f, 20f, 40f)]
    [InlineData((UINumberX.AlignType)7, 1f, 1f, 1f)]
    public void UINumberX_places_its_digits_by_alignment(UINumberX.AlignType align, float x0, float x1, float x2)
    {
        _ = new UITestWorld();
        var go = GameObject.CreateUI("NumberX");
        go.Layer = 5;
        // The doubled scale sits on the parent only; the digits must still end up with a local
        // scale of one.
        go.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var number = go.AddComponent<UINumberX>();
        number.font = Digits.MakeFont(go);
        number.space = 20f;
        number.align = align;

        number.Value = 305;

        Assert.Equal("3 0 5", Digits.Shown(number.numbers));
        var xs = new[] { x0, x1, x2 };
        for (int i = 0; i < 3; i++)
        {
            var image = number.numbers[i]!;
            Assert.Equal(i.ToString(), image.GameObject.Name);
            Assert.Same(go.Transform, image.Transform.Parent);
            Assert.Equal(5, image.GameObject.Layer);
            Assert.NotNull(image.GetComponent<CanvasRenderer>());
            Assert.Equal(new Vector3(xs[i], 1f, 1f), image.Transform.LocalPosition);
            Assert.Equal(Vector3.One, image.Transform.LocalScale);
            // The widths expected for 3, 0 and 5 are 13, 10 and 15, so an image takes its size
            // from the digit it shows and not from a common cell size.
            Assert.Equal(new Vector2(10 + (i == 0 ? 3 : i == 1 ? 0 : 5), 20), image.RectTransform!.SizeDelta);
        }
    }

    [Fact]
    public void UINumberX_uses_its_children_first_grows_for_longer_numbers_and_hides_spare_digits()
    {
        _ = new UITestWorld();
        var go = GameObject.CreateUI("NumberX");
        var authored = GameObject.CreateUI("authored", go.Transform).AddComponent<Image>();
        // This child has no Image, so it supplies only an empty entry. The three digits of 128
        // therefore cover three cases: an existing image, an entry to fill and one to add.
        GameObject.CreateUI("no image", go.Transform);
        var number = go.AddComponent<UINumberX>();
        number.font = Digits.MakeFont(go);
        number.space = 10f;

        number.Value = 128;
        Assert.Same(authored, number.numbers[0]);
        Assert.NotNull(number.numbers[1]);       // the empty entry was filled
        Assert.Equal(3, number.numbers.Count);
        Assert.Equal("1 2 8", Digits.Shown(number.numbers));

        number.Value = 7;
        Assert.Equal(3, number.numbers.Count);   // never shrinks
        Assert.Equal("7 _ _", Digits.Shown(number.numbers));
        number.Value = 45;
        Assert.Equal("4 5 _", Digits.Shown(number.numbers));   // hidden digits come back
    }

    [Theory]
    [InlineData("10")]
    [InlineData("a")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData(" 3")]
    public void NumFont_ignores_a_sprite_for_anything_but_one_digit(string? key)
    {
        _ = new UITestWorld();
        var font = Digits.MakeFont(GameObject.CreateUI("Font"));
        // The name "x" matches no digit, so a sprite stored under a wrongly accepted key would
        // show up in the loop over all ten digits.
        var other = new Sprite(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), default, "x");

        font.SetSprite(key, other);

        for (int d = 0; d <= 9; d++) Assert.Equal(d.ToString(), font.NumSprite(d)!.Name);
        Assert.Null(font.NumSprite(-1));
        Assert.Null(font.NumSprite(10));
        // A valid key must still replace its sprite; without this check a SetSprite that ignored
        // every call would pass.
        font.SetSprite("3", other);
        Assert.Same(other, font.NumSprite(3));
    }

    [Fact]
    public void Destroying_a_font_or_a_bar_lets_go_of_their_sprites()
    {
        var world = new UITestWorld();
        var go = GameObject.CreateUI("Widgets");
        var font = Digits.MakeFont(go);
        var fill = GameObject.CreateUI("Fill", go.Transform).AddComponent<Image>();
        fill.Sprite = font.num_1;
        var bar = go.AddComponent<ProgressBar>();
        bar.FillImage = fill;

        EngineObject.Destroy(go);
        world.Step();

        // The C# references outlive the destroyed engine objects, so the font and the image can
        // still be asked what they hold.
        for (int d = 0; d <= 9; d++) Assert.Null(font.NumSprite(d));
        Assert.Null(fill.Sprite);
    }

    [Fact]
    public void ProgressBar_sets_the_fill_once_per_new_value_and_the_caption_when_it_has_one()
    {
        _ = new UITestWorld();
        var go = GameObject.CreateUI("Bar");
        var fill = GameObject.CreateUI("Fill", go.Transform).AddComponent<Image>();
        var bar = go.AddComponent<ProgressBar>();
        bar.FillImage = fill;
        // The starting value of -1 lies outside 0 to 1, so even a first progress of 0 differs from
        // it and counts as new.
        Assert.Equal(-1f, bar.Progress);

        bar.Progress = 0.5f;
        Assert.Equal(0.5f, fill.FillAmount);
        fill.FillAmount = 0.2f;
        bar.Progress = 0.5f;                     // same value: the image is not touched
        Assert.Equal(0.2f, fill.FillAmount);

        bar.SetText("no caption yet");           // nothing to set, nothing breaks
        var caption = GameObject.CreateUI("Caption", go.Transform).AddComponent<Text>();
        bar.Caption = caption;
        bar.SetText("50%");
        Assert.Equal("50%", caption.Value);
    }
}
