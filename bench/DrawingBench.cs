/*
 * Draws one fixed level in two ways in the same window, to show what the engine's backend costs
 * over plain raylib calls. BuildLevel fills the shape list; Setup turns each entry into a game
 * object for OurBackend, while RawRaylib walks the list itself. Both share the camera view and
 * DrawHud, so a change to the scene or HUD must reach both sides to keep the comparison fair.
 * Setup has to open the window before either benchmark can draw, and Cleanup disposes of it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Desktop.Window;
using Engine;
using Raylib_cs;
using Camera = Engine.Camera;
using Color = Engine.Color;

namespace Benchmarks;

/// <summary>
/// One frame of a level-sized scene (300 primitives, 10 of them see-through, and a small HUD) through our window
/// backend, beside the same primitives drawn with raylib's own immediate calls. Needs an X
/// display: run under xvfb-run (see bench/README.md).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class DrawingBench
{
    private readonly List<(PrimitiveType Type, Vector3 Position, Vector3 Size, Color Color)> shapes = new();
    private RaylibBackend window = null!;
    private FrameLoop loop = null!;
    private Camera3D rawCamera;

    [GlobalSetup]
    public void Setup()
    {
        window = new RaylibBackend(1280, 720, "bench", targetFps: 0);
        var world = new World(window);
        loop = new FrameLoop(world);
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(-7f, 11f, -15.5f);
        camGo.Transform.EulerAngles = new Vector3(52f, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(52f, -35f, 0f);
        // Must come before the loop below, which reads the list. It appends, so a second call
        // would double the scene.
        BuildLevel();
        foreach (var s in shapes)
        {
            var go = new GameObject(s.Type.ToString());
            go.Transform.Position = s.Position;
            go.Transform.LocalScale = s.Size;
            var r = go.AddComponent<MeshRenderer>();
            r.Primitive = s.Type;
            r.Material.Color = s.Color;
        }
        window.AfterDraw = DrawHud;
        // Converted after the position, angles and field of view are set. Nothing here moves the
        // camera later, so one copy serves the raw frames.
        rawCamera = SceneDrawer.ToRaylibCamera(cam);
    }

    [GlobalCleanup]
    public void Cleanup() => window.Dispose();

    [Benchmark(Description = "our backend: FrameLoop.RunFrame")]
    public void OurBackend() => loop.RunFrame();

    [Benchmark(Baseline = true, Description = "raw raylib: Draw* calls")]
    public void RawRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(143, 184, 219, 255));
        Raylib.BeginMode3D(rawCamera);
        // Draws in list order without sorting, so see-through balls are blended as they come.
        foreach (var (type, p, size, color) in shapes)
        {
            var c = GlSpace.ToRaylib(color);
            var gl = GlSpace.ToGl(p);
            switch (type)
            {
                // Scale 1 stands for a plane 10 units wide, so the floor's 2.4 becomes 24.
                case PrimitiveType.Plane: Raylib.DrawPlane(gl, new Vector2(size.X * 10f, size.Z * 10f), c); break;
                case PrimitiveType.Cube: Raylib.DrawCube(gl, size.X, size.Y, size.Z, c); break;
                case PrimitiveType.Sphere: Raylib.DrawSphere(gl, size.X * 0.5f, c); break;
                // DrawCylinder takes the centre of the base, so the position drops by half the
                // height. Scale 1 is 2 units tall: a centre at y 1 gives a base at 0 and a top at
                // 2.
                case PrimitiveType.Cylinder: Raylib.DrawCylinder(gl - new Vector3(0f, size.Y, 0f), size.X * 0.5f, size.X * 0.5f, size.Y * 2f, 20, c); break;
                case PrimitiveType.Capsule:
                    // DrawCapsule takes the centres of its end caps. Scale (0.6, 1, 0.6) at y 1
                    // puts them at 0.5 and 1.5 with radius 0.3, so the body spans 0.2 to 1.8.
                    float half = size.Y * 0.5f;
                    Raylib.DrawCapsule(gl - new Vector3(0f, half, 0f), gl + new Vector3(0f, half, 0f), size.X * 0.5f, 20, 7, c);
                    break;
            }
        }
        Raylib.EndMode3D();
        // Comes after EndMode3D because its coordinates are screen pixels. Setup hooks the same
        // method to AfterDraw for the backend's frame.
        DrawHud();
        Raylib.EndDrawing();
    }

    // A play HUD's worth of 2D: two gauges, a button and a line of text.
    private static void DrawHud()
    {
        // A gauge is a dark frame with its fill drawn over it, inset by 4 pixels, hence 20 high
        // inside 28.
        Raylib.DrawRectangle(40, 30, 420, 28, new Raylib_cs.Color(0, 0, 0, 140));
        Raylib.DrawRectangle(44, 34, 260, 20, new Raylib_cs.Color(120, 200, 80, 255));
        Raylib.DrawRectangle(820, 30, 420, 28, new Raylib_cs.Color(0, 0, 0, 140));
        Raylib.DrawRectangle(824, 34, 150, 20, new Raylib_cs.Color(250, 200, 60, 255));
        Raylib.DrawRectangleRounded(new Rectangle(540, 620, 200, 64), 0.3f, 8, new Raylib_cs.Color(255, 160, 60, 255));
        Raylib.DrawText("Level 1", 600, 640, 28, new Raylib_cs.Color(255, 255, 255, 255));
    }

    /// <summary>
    /// The counts must add up to the advertised 300: 1 plane, 40 walls, 120 crates, 60 balls, 40
    /// cylinders and 39 capsules.
    /// </summary>
    private void BuildLevel()
    {
        var wall = new Color(0.9f, 0.86f, 0.78f);
        shapes.Add((PrimitiveType.Plane, Vector3.Zero, new Vector3(2.4f, 1f, 2.4f), new Color(0.66f, 0.82f, 0.55f)));
        for (int i = 0; i < 40; i++)
        {
            // A row has eight walls, an even number, so the parity of i is that of its column:
            // even columns run along x, odd ones along z.
            bool alongX = i % 2 == 0;
            // Fills a grid row by row: i = 13 is column 5, row 1, giving x = 4 and z = -5. The
            // height 0.9 is half of 1.8, so walls stand on the floor at y 0.
            var p = new Vector3(-10f + (i % 8) * 2.8f, 0.9f, -10f + (i / 8) * 5f);
            shapes.Add((PrimitiveType.Cube, p, alongX ? new Vector3(2.4f, 1.8f, 0.4f) : new Vector3(0.4f, 1.8f, 2.4f), wall));
        }
        var crate = new Color(0.78f, 0.58f, 0.35f);
        // Ten rows of twelve; y is half the 0.6 edge, so the crates rest on the floor.
        for (int i = 0; i < 120; i++)
            shapes.Add((PrimitiveType.Cube, new Vector3(-11f + (i % 12) * 2f, 0.3f, -9f + (i / 12) * 2f), new Vector3(0.6f), crate));
        // Every sixth ball is see-through, so the sorted transparent pass is measured too.
        for (int i = 0; i < 60; i++)
            shapes.Add((PrimitiveType.Sphere, new Vector3(-10.5f + (i % 10) * 2.2f, 0.35f, -8.5f + (i / 10) * 3.3f), new Vector3(0.7f),
                new Color(1f, 0.82f, 0.23f, i % 6 == 0 ? 0.5f : 1f)));
        for (int i = 0; i < 40; i++)
            shapes.Add((PrimitiveType.Cylinder, new Vector3(-9.5f + (i % 8) * 2.6f, 1f, -7.5f + (i / 8) * 4f), new Vector3(0.4f, 1f, 0.4f), new Color(0.48f, 0.42f, 0.36f)));
        // Eight to a row, with seven in the last.
        for (int i = 0; i < 39; i++)
            shapes.Add((PrimitiveType.Capsule, new Vector3(-9f + (i % 8) * 2.5f, 1f, -6.5f + (i / 8) * 4f), new Vector3(0.6f, 1f, 0.6f), new Color(0.3f, 0.55f, 0.9f)));
    }
}
