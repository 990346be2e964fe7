using System.Numerics;
using Desktop.Tests.Support;
using Desktop.Window;
using Engine;
using Xunit;
using Camera = Engine.Camera;
using Color = Engine.Color;

namespace Desktop.Tests.Behavior;

public class WindowSmokeTests
{
    private static GameObject Shape(PrimitiveType type, Vector3 position, Color color)
    {
        var go = new GameObject(type.ToString());
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.Material.Color = color;
        return go;
    }

    [WindowFact]
    public void DrawsEachObjectWhereTheCameraProjectsIt()
    {
        using var window = new RaylibBackend(640, 360, "smoke", targetFps: 0);
        Assert.False(Raylib_cs.Raylib.IsWindowHidden());
        Assert.True(Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.ResizableWindow));
        var world = new World(window);
        var loop = new FrameLoop(world);
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0f, 0f, -6f);
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.1f, 0.1f, 0.1f);
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.FromEuler(30f, 20f, 0f);
        var cube = Shape(PrimitiveType.Cube, new Vector3(-2f, 0f, 0f), new Color(0.9f, 0.1f, 0.1f));
        var sphere = Shape(PrimitiveType.Sphere, new Vector3(2f, 0f, 0f), new Color(0.1f, 0.2f, 0.95f));
        var glass = Shape(PrimitiveType.Cube, new Vector3(0f, 1.2f, -1f), new Color(0f, 1f, 0f, 0.5f));
        var behindGlass = Shape(PrimitiveType.Cube, new Vector3(0f, 1.2f, 1f), new Color(1f, 1f, 1f));

        using var screen = new ScreenReader(window);
        loop.RunFrame();
        Raylib_cs.Color At(Vector3 worldPoint) => screen.At(cam.WorldToScreenPoint(worldPoint));

        var red = At(cube.Transform.Position);
        Assert.True(red.R > 120 && red.G < 60 && red.B < 60, $"cube pixel {red}");
        var blue = At(sphere.Transform.Position);
        Assert.True(blue.B > 120 && blue.R < 60, $"sphere pixel {blue}");
        Assert.True(cam.WorldToScreenPoint(cube.Transform.Position).X < screen.Width / 2f, "the cube at -X is left of centre");
        var empty = At(new Vector3(0f, -1.5f, 0f));
        Assert.True(empty.R < 40 && empty.G < 40 && empty.B < 40, $"background pixel {empty}");
        // A half-transparent green box in front of a white one shows both.
        var mixed = At(glass.Transform.Position);
        Assert.True(mixed.G > 150 && mixed.R > 60 && mixed.R < 220, $"transparent pixel {mixed}");

        // Hidden renderers are not drawn.
        cube.GetComponent<MeshRenderer>()!.Enabled = false;
        behindGlass.SetActive(false);
        loop.RunFrame();
        var gone = At(cube.Transform.Position);
        Assert.True(gone.R < 40, $"disabled cube still drawn: {gone}");

        loop.Shutdown();
        Assert.False(Raylib_cs.Raylib.IsWindowReady());
    }

    [WindowFact]
    public void FrameTimeFollowsTheWallClockAtNoMoreThanTheTargetRate()
    {
        using var window = new RaylibBackend(320, 180, "clock", targetFps: 60);
        var loop = new FrameLoop(new World(window));
        loop.RunFrame();
        float sum = 0f;
        for (int i = 0; i < 10; i++) { loop.RunFrame(); sum += Time.UnscaledDeltaTime; }
        // The cap's wait can end a little early (a signal cuts a sleep short); frames of this scene
        // without a cap take a few milliseconds each.
        Assert.True(sum >= 0.1f, $"10 frames took {sum} s at a 60 fps cap");

        // A long wait, yet below the clock's cap of a third of a second: the frame after it is short
        // again unless a busy machine holds that one up as long.
        Thread.Sleep(250);
        loop.RunFrame();
        float slept = Time.UnscaledDeltaTime;
        loop.RunFrame();
        Assert.True(slept >= 0.25f, $"a frame that waited 0.25 s took {slept} s");
        Assert.True(Time.UnscaledDeltaTime < slept, $"the frame after it took {Time.UnscaledDeltaTime} s");
    }
    [WindowFact]
    public void SeeThroughShapeAroundTheCameraIsLeftOutButTintsWhatIsBehindItFromOutside()
    {
        using var window = new RaylibBackend(640, 360, "smoke", targetFps: 0);
        var world = new World(window);
        var loop = new FrameLoop(world);
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0f, 0f, -6f);
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.1f, 0.1f, 0.1f);
        var white = Shape(PrimitiveType.Cube, Vector3.Zero, new Color(1f, 1f, 1f));
        white.GetComponent<MeshRenderer>()!.Material.Emission = new Color(1f, 1f, 1f);
        var cloud = Shape(PrimitiveType.Sphere, Vector3.Zero, new Color(0.2f, 0.9f, 0.1f, 0.6f));

        Raylib_cs.Color centre = default;
        window.AfterDraw = () =>
        {
            var pixels = RaylibBackend.ReadScreen(out int w, out int h);
            centre = pixels[h / 2 * w + w / 2];
        };

        // Camera outside: the cube is seen through the cloud.
        cloud.Transform.LocalScale = new Vector3(4f);
        loop.RunFrame();
        Assert.True(centre.G - centre.B > 60, $"cube seen through the cloud from outside is not tinted: {centre}");

        // Camera inside: nothing of the cloud shows.
        white.SetActive(false);
        cloud.Transform.LocalScale = new Vector3(20f);
        loop.RunFrame();
        Assert.True(centre.G < 60, $"a cloud around the camera tints the view: {centre}");

        // Camera 0.1 outside, looking along the surface: the near plane would cut a slice out of
        // the cloud and tint the rest of the view.
        cloud.Transform.LocalScale = new Vector3(11.8f);
        camGo.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(1f, 0f, 0.3f)), Vector3.UnitY);
        loop.RunFrame();
        Assert.True(centre.G < 60, $"a cloud cut by the near plane tints the view: {centre}");
        window.AfterDraw = null;
    }
}
