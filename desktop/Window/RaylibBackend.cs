using System.Diagnostics;
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop.Window;

/// <summary>
/// The desktop window: a resizable raylib window that draws the world each frame and reads
/// the mouse (or first touch) and keyboard into the engine's input.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend, IDisposable
{
    internal static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private readonly Stopwatch clock = new();
    private readonly SceneDrawer drawer;
    private readonly XRawButtons? rawButtons;
    private bool closed;
    private string? captureError;
    private bool screenshotCaller;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> when no display answers.</summary>
    public RaylibBackend(int width = 1280, int height = 720, string title = "Puff Panic", int targetFps = 60, bool visible = true)
    {
        XDisplay.EnsureAnswers();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (!visible) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("no window could be opened (is DISPLAY set?)");
        WindowsOpened++;
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (targetFps > 0) Raylib.SetTargetFPS(targetFps);
        drawer = new SceneDrawer();
        rawButtons = XRawButtons.Open();
    }

    /// <summary>Counts the windows opened in this process; each has a GL context of its own.</summary>
    internal static int WindowsOpened { get; private set; }

    /// <summary>Whether a window can be opened here at all (an X display is named).</summary>
    public static bool DisplayAvailable => XDisplay.Named;

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    public bool CloseRequested => !closed && Raylib.WindowShouldClose();

    public bool Focused => closed || Raylib.IsWindowFocused();

    /// <summary>Shapes drawn in the last frame.</summary>
    public int DrawnShapes => drawer.DrawnShapes;

    /// <summary>Where the next frame is saved as PNG, once; cleared after saving.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Draws on top of the UI, before the frame is shown (benchmarks and the gallery use it).</summary>
    public Action? AfterDraw { get; set; }

    public double NextFrameDelta()
    {
        if (!clock.IsRunning) { clock.Start(); return 1.0 / 60.0; }
        double dt = clock.Elapsed.TotalSeconds;
        clock.Restart();
        return dt;
    }

    public void PollInput(InputState input)
    {
        int h = Raylib.GetScreenHeight();
        if (Raylib.GetTouchPointCount() > 0)
        {
            var t = Raylib.GetTouchPosition(0);
            input.PointerPosition = new Vector2(t.X, h - t.Y);
            input.PointerHeld = true;
            input.PointerPressed = input.PointerReleased = false;
            input.IsTouch = true;
        }
        else
        {
            var m = Raylib.GetMousePosition();
            input.PointerPosition = new Vector2(m.X, h - m.Y);
            input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            input.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            input.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
            input.IsTouch = false;
            QuickClickFromServer(input, m, h);
        }
        input.ScrollDelta = Raylib.GetMouseWheelMove();
        foreach (var (key, rl) in KeyMap) input[key] = Raylib.IsKeyDown(rl);
    }

    // A press and its release that reached raylib in one poll leave its button state as it was; the
    // server's own count of them still shows the click, when it lands in this window while it has the focus.
    private void QuickClickFromServer(InputState input, Vector2 mouse, int height)
    {
        if (rawButtons is null) return;
        rawButtons.Take(out int presses, out int releases);
        if (presses == 0 || releases == 0 || input.PointerPressed || input.PointerReleased) return;
        if (!Raylib.IsWindowFocused() || mouse.X < 0 || mouse.Y < 0 || mouse.X >= Raylib.GetScreenWidth() || mouse.Y >= height) return;
        input.PointerPressed = input.PointerReleased = true;
    }

    public void Render(World world)
    {
        Raylib.BeginDrawing();
        drawer.Draw(world);
        UiDrawing.UiRenderer.Draw(world);
        AfterDraw?.Invoke();
        if (CapturePath is { } path)
        {
            CapturePath = null;
            captureError = SaveScreen(path);
            if (captureError is not null && !screenshotCaller) Log.Error($"Screenshot could not be written to {path}: {captureError}");
        }
        Raylib.EndDrawing();
    }

    /// <summary>Draws the world once more as it is now and saves that frame as PNG; returns why it was not saved, or null.</summary>
    public string? Screenshot(World world, string path)
    {
        CapturePath = path;
        captureError = "the frame was not drawn";
        screenshotCaller = true; // the caller reports the error itself
        try { Render(world); }
        finally { screenshotCaller = false; }
        return captureError;
    }

    // PNG whatever the file is called: raylib picks the format by the extension and writes nothing
    // for a name it does not know. A path that cannot be written is an answer, not a crash.
    private static string? SaveScreen(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        byte[] png;
        try { png = EncodePng(image); }
        finally { Raylib.UnloadImage(image); }
        if (png.Length == 0) return "the frame could not be encoded";
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, png);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private static unsafe byte[] EncodePng(Raylib_cs.Image image)
    {
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        int size = 0;
        byte* data = Raylib.ExportImageToMemory(image, type, &size);
        if (data is null) return [];
        try { return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : []; }
        finally { Raylib.MemFree(data); }
    }

    /// <summary>The frame being drawn, read back row by row from the top (call between drawing and showing it).</summary>
    internal static Raylib_cs.Color[] ReadScreen(out int width, out int height)
    {
        var image = Raylib.LoadImageFromScreen();
        width = image.Width;
        height = image.Height;
        var colors = new Raylib_cs.Color[width * height];
        unsafe
        {
            var p = Raylib.LoadImageColors(image);
            for (int i = 0; i < colors.Length; i++) colors[i] = p[i];
            Raylib.UnloadImageColors(p);
        }
        Raylib.UnloadImage(image);
        return colors;
    }

    public void Shutdown() => Dispose();

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        drawer.Dispose();
        rawButtons?.Dispose();
        Raylib.CloseWindow();
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        };
        for (int i = 0; i <= 9; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        // Letters by name: the engine's letter keys are not in alphabetical order.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            var name = k.ToString();
            if (name.Length == 1 && char.IsLetter(name[0]))
                list.Add((k, KeyboardKey.A + (name[0] - 'A')));
        }
        return list.ToArray();
    }
}
