/*
 * Measures whole headless frames of one scene built in two variants. Setup builds the canvas,
 * number, followers and list, and its flag decides whether the number is drawn by digit images or
 * only stored. Both benchmarks then scroll the list and run one frame; FormattedText also turns
 * the number into a string.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using TovBasic.UI;

namespace Benchmarks;

/// <summary>
/// The framework's widgets in steady play: a headless frame with a rolling six-digit number
/// (UINumGun over UINumber), 50 HUD followers and a scrolling recycling list, beside the same
/// frame where the number is shown the usual way instead, by formatting it into a text every frame.
/// </summary>
[MemoryDiagnoser]
public class UIWidgetsBench
{
    private World world = null!;
    private FrameLoop loop = null!;
    private UINumGun gun = null!;
    private Text text = null!;
    private RectTransform listContent = null!;
    private int frame;

    [GlobalSetup(Target = nameof(DigitSprites))]
    public void SetupDigits() => Setup(digits: true);

    [GlobalSetup(Target = nameof(FormattedText))]
    public void SetupText() => Setup(digits: false);

    private void Setup(bool digits)
    {
        // The objects below are created without naming a world, so the world and its loop have to
        // exist first.
        world = new World(new HeadlessBackend());
        loop = new FrameLoop(world);
        Log.ConsoleEnabled = false;
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();

        var texture = new Texture2D(32, 48);
        var fontHolder = GameObject.CreateUI("Font", canvas.Transform);
        var font = fontHolder.AddComponent<NumFont>();
        // Ten sprites under the keys "0" to "9", all cut from one texture.
        for (int d = 0; d <= 9; d++)
            font.SetSprite(d.ToString(CultureInfo.InvariantCulture), new Sprite(texture, new Rect(0, 0, 32, 48), new Vector2(0.5f, 0.5f)));
        var row = GameObject.CreateUI("Number", canvas.Transform);
        UINumBase number;
        if (digits)
        {
            var sprites = row.AddComponent<UINumber>();
            sprites.font = font;
            // Six slots, enough for each digit of 999,999, the largest value given to the gun
            // below.
            for (int i = 0; i < 6; i++) sprites.numbers.Add(GameObject.CreateUI("Slot" + i, row.Transform).AddComponent<Image>());
            number = sprites;
        }
        else
        {
            number = row.AddComponent<UINumBase>();   // only stores the value; the text shows it
        }
        gun = row.AddComponent<UINumGun>();
        gun.num = number;
        gun.SetData(0, 999_999, 1_000f);
        gun.GunDong();

        // Created in both variants so the scenes differ only in the number widget; DigitSprites
        // leaves it without a value.
        text = GameObject.CreateUI("Text", canvas.Transform).AddComponent<Text>();

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 2f, -10f);
        for (int i = 0; i < 50; i++)
        {
            var target = new GameObject("T" + i).Transform;
            // A grid ten wide and five high: i / 10 is an integer division, so i = 37 stands at x
            // = 2, y = 3.
            target.Position = new Vector3(i % 10 - 5f, i / 10, 5f);
            var follow = new GameObject("F" + i).Transform;
            follow.Position = new Vector3(0f, 0f, -7f);
            HUDMgr.Instance.Add("k" + i, cam, target, cam, follow);
        }

        var view = GameObject.CreateUI("List", canvas.Transform);
        listContent = GameObject.CreateUI("Content", view.Transform).RectTransform!;
        var list = view.AddComponent<CircularList>();
        list.CellSize = new Vector2(100f, 50f);
        list.Container = listContent;
        // The callback does nothing, so the figures hold the list's own work and none for filling
        // cells.
        list.InitData(4, 8, static (_, _, _) => { });
        list.RefreshData(4, 10_000);
        // Ten frames run before measuring, so first-frame work is not counted.
        for (int i = 0; i < 10; i++) loop.RunFrame();
    }

    /// <summary>
    /// Setup switched this static flag off.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => Log.ConsoleEnabled = true;

    [Benchmark(Description = "frame: rolling digit sprites, 50 HUD followers, scrolling list")]
    public void DigitSprites()
    {
        // Moves 20 units a frame, so a cell height of 50 passes every two and a half frames. The
        // offset climbs to 4,999 x 20 = 99,980 and then returns to 0.
        listContent.AnchoredPosition = new Vector2(0f, (frame++ % 5000) * 20f);
        loop.RunFrame();
    }

    [Benchmark(Baseline = true, Description = "peer: same frame, the number formatted into a text instead")]
    public void FormattedText()
    {
        // The same scroll steps as in DigitSprites, so the list does equal work in both.
        listContent.AnchoredPosition = new Vector2(0f, (frame++ % 5000) * 20f);
        loop.RunFrame();
        // Read after the frame has run, so the text takes the value that frame left and is drawn
        // with it in the next one. It is formatted each time, even if the value has not changed.
        text.Value = gun.num!.Value.ToString(CultureInfo.InvariantCulture);
    }
}
