using System.Numerics;
using BenchmarkDotNet.Attributes;
using Desktop.UiDrawing;
using Desktop.Window;
using Engine;

namespace Benchmarks;

/// <summary>Builds the UI used by the UI benchmarks.</summary>
internal static class UiBenchScenes
{
    /// <summary>A HUD of 50 images (10 of them filled gauges) and 20 texts on one scaled canvas.</summary>
    public static List<Image> Hud()
    {
        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        var gauges = new List<Image>();
        for (int i = 0; i < 50; i++)
        {
            var rt = GameObject.CreateUI("Img" + i, canvasGo.Transform).RectTransform!;
            rt.AnchorMin = rt.AnchorMax = new Vector2((i % 10) / 10f + 0.05f, (i / 10) / 5f + 0.1f);
            rt.SizeDelta = new Vector2(120, 40);
            var img = rt.GameObject.AddComponent<Image>();
            img.Color = new Color(0.2f + i % 5 * 0.15f, 0.5f, 0.8f);
            if (i % 5 == 0)
            {
                img.Type = ImageType.Filled;
                img.FillMethod = i % 10 == 0 ? FillMethod.Horizontal : FillMethod.Radial360;
                gauges.Add(img);
            }
        }
        for (int i = 0; i < 20; i++)
        {
            var rt = GameObject.CreateUI("Text" + i, canvasGo.Transform).RectTransform!;
            rt.AnchorMin = rt.AnchorMax = new Vector2((i % 5) / 5f + 0.1f, (i / 5) / 4f + 0.05f);
            rt.SizeDelta = new Vector2(300, 40);
            var t = rt.GameObject.AddComponent<Text>();
            t.Value = "Score 12345 / level " + i;
            t.FontSize = 24;
            t.Alignment = TextAnchor.MiddleCenter;
        }
        return gauges;
    }

    /// <summary>500 images spread over 5 overlay canvases of different sorting orders.</summary>
    public static void FiveHundredOnFiveCanvases()
    {
        var random = new Random(7);
        for (int c = 0; c < 5; c++)
        {
            var canvasGo = GameObject.CreateUI("Canvas" + c);
            canvasGo.AddComponent<Canvas>().SortingOrder = c * 10;
            canvasGo.AddComponent<GraphicRaycaster>();
            for (int i = 0; i < 100; i++)
            {
                var rt = GameObject.CreateUI("G" + i, canvasGo.Transform).RectTransform!;
                rt.SizeDelta = new Vector2(40 + random.Next(80), 30 + random.Next(60));
                rt.AnchoredPosition = new Vector2(random.Next(-600, 600), random.Next(-340, 340));
                rt.GameObject.AddComponent<Image>();
            }
        }
    }

    /// <summary>What the renderer does on the CPU for each graphic: fetch its cached mesh and move its vertices to the screen.</summary>
    public static float TouchMeshes(World world)
    {
        var ui = world.GetSubsystem<UiSystem>();
        ui.Prepare(world);
        float sum = 0f;
        var items = ui.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var mesh = items[i].Graphic.GetMesh(items[i].Scale);
            var m = items[i].Graphic.Transform.LocalToWorldMatrix;
            var verts = mesh.Vertices;
            for (int k = 0; k < verts.Count; k++) sum += Vector3.Transform(verts[k].Position, m).X;
        }
        return sum;
    }
}

/// <summary>
/// Headless: one frame with a 50-image, 20-text HUD (events, layout, mesh upkeep, the renderer's CPU
/// side) beside the same frame without UI; and hit testing one pointer against 500 graphics on
/// 5 canvases beside a plain scan of 500 rectangles.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    private FrameLoop emptyLoop = null!;
    private FrameLoop hudLoop = null!;
    private World hitWorld = null!;
    private List<Image> gauges = null!;
    private readonly Rect[] rects = new Rect[500];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        emptyLoop = new FrameLoop(new World(new HeadlessBackend()));
        emptyLoop.RunFrame();

        var hudBackend = new HeadlessBackend();
        var hudWorld = new World(hudBackend);
        hudLoop = new FrameLoop(hudWorld);
        gauges = UiBenchScenes.Hud();
        hudBackend.OnRender = static w => UiBenchScenes.TouchMeshes(w);
        hudLoop.RunFrame();

        hitWorld = new World(new HeadlessBackend());
        _ = new FrameLoop(hitWorld);
        UiBenchScenes.FiveHundredOnFiveCanvases();
        hitWorld.GetSubsystem<UiSystem>().Prepare(hitWorld);
        var items = hitWorld.GetSubsystem<UiSystem>().Items;
        for (int i = 0; i < rects.Length; i++) rects[i] = RectTransformUtility.WorldRect(items[i].Graphic.RectTransform!);
        // The probe point (off screen, beyond every graphic) misses all: the worst case, every graphic is tested.
        if (hitWorld.GetSubsystem<UiSystem>().Raycast(new Vector2(-200, -200), out _)) throw new InvalidOperationException("probe point should miss");
    }

    [Benchmark(Baseline = true, Description = "frame, no UI")]
    public void FrameNoUi() => emptyLoop.RunFrame();

    [Benchmark(Description = "frame, HUD of 50 images + 20 texts (10 gauges refilled)")]
    public void FrameWithHud()
    {
        frame++;
        for (int i = 0; i < gauges.Count; i++) gauges[i].FillAmount = ((frame + i) % 100) / 100f;
        hudLoop.RunFrame();
    }

    [Benchmark(Description = "hit test: 500 graphics on 5 canvases")]
    public bool HitTest500()
    {
        World.Current = hitWorld;
        return hitWorld.GetSubsystem<UiSystem>().Raycast(new Vector2(-200, -200), out _);
    }

    [Benchmark(Description = "peer: scan of 500 rectangles")]
    public int ScanRects()
    {
        var p = new Vector2(-200, -200);
        int hits = 0;
        for (int i = rects.Length - 1; i >= 0; i--)
            if (rects[i].Contains(p)) hits++;
        return hits;
    }
}

/// <summary>
/// Window: the same HUD drawn by <see cref="UiRenderer"/> through the raylib backend, beside the
/// same window frame without UI. Needs an X display (xvfb-run).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class UiDrawBench
{
    private RaylibBackend window = null!;
    private FrameLoop loop = null!;
    private GameObject hudRoot = null!;

    [GlobalSetup]
    public void Setup()
    {
        window = new RaylibBackend(1280, 720, "ui bench", targetFps: 0);
        loop = new FrameLoop(new World(window));
        UiBenchScenes.Hud();
        hudRoot = GameObject.Find("Canvas")!;
        loop.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => window.Dispose();

    [Benchmark(Baseline = true, Description = "window frame, no UI")]
    public void WindowNoUi()
    {
        if (hudRoot.ActiveSelf) hudRoot.SetActive(false);
        loop.RunFrame();
    }

    [Benchmark(Description = "window frame, HUD of 50 images + 20 texts")]
    public void WindowWithHud()
    {
        if (!hudRoot.ActiveSelf) hudRoot.SetActive(true);
        loop.RunFrame();
    }
}
