/*
 * Feeds the renderer values at the edge of sense, such as NaN, zero sizes and empty pools, and
 * checks that each frame still reaches its end. The hook runs after drawing, so a non-null pixel
 * array is the proof. The first frame has no camera and the second has one with the odd objects.
 */
using System.Numerics;
using Desktop.Tests.Support;
using Desktop.Window;
using Engine;
using Xunit;
using Camera = Engine.Camera;

namespace Desktop.Tests.Robustness;

public class OddSceneTests
{
    [WindowFact]
    public void OddObjectsAndCamerasDrawWithoutFailingTheFrame()
    {
        using var window = new RaylibBackend(320, 180, "odd", targetFps: 0);
        var world = new World(window);
        var loop = new FrameLoop(world);
        Raylib_cs.Color[]? pixels = null;
        window.AfterDraw = () => pixels = RaylibBackend.ReadScreen(out _, out _);

        // No camera: the frame is only cleared.
        new GameObject("Lost").AddComponent<MeshRenderer>().Transform.Position = new Vector3(float.NaN, 0f, 1f);
        loop.RunFrame();
        Assert.NotNull(pixels);
        // Index 0 is a corner; at 320 x 180 the middle index is 28800, the start of row 90. Both
        // must show the clear colour's red of 30.
        Assert.All(new[] { pixels![0], pixels[pixels.Length / 2] }, p => Assert.Equal((byte)30, p.R));

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -5f);
        cam.FarClipPlane = 0f; // before the near plane
        var line = new GameObject("Dot").AddComponent<LineRenderer>();
        // One point makes no segment.
        line.PositionCount = 1;
        var empty = new GameObject("NoPool").AddComponent<ParticleSystem>();
        empty.MaxParticles = 0;
        empty.Emit(5);
        var ghost = new GameObject("Ghost").AddComponent<SkinnedMeshRenderer>();
        ghost.Material.Color = Engine.Color.White.WithAlpha(0f);
        ghost.Build = float.NaN;
        var scaled = new GameObject("Flat").AddComponent<MeshRenderer>();
        scaled.Transform.LocalScale = Vector3.Zero;
        // Forgets the first frame's pixels, which would otherwise satisfy the check below even if
        // the second frame failed to draw.
        pixels = null;
        loop.RunFrame();
        Assert.NotNull(pixels);
        window.AfterDraw = null;
    }
}
