/*
 * Builds small scenes in code, draws them in a real window and reads pixels back to check place,
 * colour, depth order, clipping and texture upload. Each test makes a RaylibBackend, a World on it
 * and a FrameLoop, adds its objects, sets up a way to read the screen and then calls RunFrame. The
 * camera tests turn world points into screen points with WorldToScreenPoint, while the canvas
 * tests use pixel positions counted from the bottom left. Colours are compared with loose
 * thresholds, because blending and shading keep them from being exact.
 */
using System.Numerics;
using Desktop.Tests.Support;
using Desktop.Window;
using Engine;
using Xunit;
using Camera = Engine.Camera;
using Color = Engine.Color;

namespace Desktop.Tests.Behavior;

public class ScenePixelTests
{
    [WindowFact]
    public void Lines_and_particles_draw_where_they_are_in_their_colours()
    {
        using var window = new RaylibBackend(320, 240, "lines and particles", targetFps: 0);
        var world = new World(window);
        var loop = new FrameLoop(world);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // The camera stands back along negative z, so a larger z is farther away: the band at 2
        // lies behind the square at 0.
        cam.Transform.Position = new Vector3(0f, 0f, -5f);
        cam.BackgroundColor = new Color(0f, 0f, 0f);

        // A red band across the upper half, fading to green on the right, and a closed blue square low on the left.
        // The band lies deeper than the rest: a line mirrored in depth would land nearer, and show larger.
        var band = new GameObject("Band").AddComponent<LineRenderer>();
        band.SetPositions([new Vector3(-1.5f, 1f, 2f), new Vector3(1.5f, 1f, 2f)]);
        band.StartWidth = band.EndWidth = 0.4f;
        band.StartColor = new Color(1f, 0f, 0f);
        band.EndColor = new Color(0f, 1f, 0f);
        var square = new GameObject("Square").AddComponent<LineRenderer>();
        // Four points give three sides; Loop adds the fourth, from the last point back to the
        // first.
        square.SetPositions([new Vector3(-2f, -1.5f, 0f), new Vector3(-1f, -1.5f, 0f), new Vector3(-1f, -0.5f, 0f), new Vector3(-2f, -0.5f, 0f)]);
        square.Loop = true;
        square.StartWidth = square.EndWidth = 0.15f;
        square.StartColor = square.EndColor = new Color(0f, 0f, 1f);

        // One still white puff low on the right, and one in the middle that is switched off first.
        ParticleSystem Puff(string name, Vector3 at)
        {
            var puffs = new GameObject(name).AddComponent<ParticleSystem>();
            // Clears the system first, so the one particle emitted by hand is all there is to
            // draw.
            puffs.Stop(clear: true);
            puffs.Transform.Position = at;
            // Without speed, gravity, size variation or a change of size or colour, and with a
            // long life, the particle stays where it was put and looks the same in whichever frame
            // is read.
            puffs.StartSpeed = 0f;
            puffs.GravityModifier = 0f;
            puffs.StartSize = puffs.EndSize = 1f;
            puffs.SizeVariation = 0f;
            puffs.StartColor = puffs.EndColor = new Color(1f, 1f, 1f);
            puffs.StartLifetime = 100f;
            return puffs;
        }
        Puff("Puffs", new Vector3(1.5f, -1f, 0f)).Emit(1);
        var hidden = Puff("Hidden", new Vector3(0f, -1f, 0f));
        hidden.Enabled = false;
        // Gets the same Emit call as the visible puff, so apart from its place just Enabled sets
        // it apart.
        hidden.Emit(1);

        using var screen = new ScreenReader(window);
        loop.RunFrame();
        Raylib_cs.Color At(Vector3 p) => screen.At(cam.WorldToScreenPoint(p));

        // The probe is 0.2 along a band 3 long, about 7 percent, so it should be some 93 percent
        // red. The right probe mirrors it in green.
        var bandLeft = At(new Vector3(-1.3f, 1f, 2f));
        var bandRight = At(new Vector3(1.3f, 1f, 2f));
        Assert.True(bandLeft.R > 180 && bandLeft.G < 60, $"left of the band {bandLeft}");
        Assert.True(bandRight.G > 180 && bandRight.R < 60, $"right of the band {bandRight}");
        // Half the width of 0.4 puts the band's upper edge at y 1.2, so 1.4 is outside it.
        Assert.True(At(new Vector3(0f, 1.4f, 2f)).R < 20, "above the band stays clear");

        // The closing side of the square (left edge, last point back to the first) is drawn too.
        Assert.True(At(new Vector3(-2f, -1f, 0f)).B > 180, "closing side of the loop");
        Assert.True(At(new Vector3(-1f, -1f, 0f)).B > 180, "right side of the loop");
        // The middle is 0.5 away from every side, and a side reaches just 0.075 from its line.
        Assert.True(At(new Vector3(-1.5f, -1f, 0f)).B < 20, "inside the loop stays clear");

        var puff = At(new Vector3(1.5f, -1f, 0f));
        Assert.True(puff.R > 100 && puff.G > 100 && puff.B > 100, $"puff centre {puff}");
        // A puff of size 1 around y -1 ends near -1.5, so -2 is clear of it.
        Assert.True(At(new Vector3(1.5f, -2f, 0f)).R < 20, "beside the puff stays clear");
        Assert.True(At(new Vector3(0f, -1f, 0f)).R < 20, "a switched-off particle system draws nothing");
    }

    [WindowFact]
    public void See_through_shapes_are_drawn_from_the_farthest_to_the_nearest()
    {
        using var window = new RaylibBackend(320, 240, "see-through order", targetFps: 0);
        var world = new World(window);
        var loop = new FrameLoop(world);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -6f);
        cam.BackgroundColor = new Color(0f, 0f, 0f);
        // The near one comes first in the scene, so only sorting puts it over the far one.
        GameObject Box(string name, float z, float size, Color color)
        {
            var go = new GameObject(name);
            // The near cube's front face is 3.5 from the camera and the far one's is 6, and both
            // cover the centre of the view, so the probe looks through the two of them.
            go.Transform.Position = new Vector3(0f, 0f, z);
            go.Transform.LocalScale = new Vector3(size);
            var r = go.AddComponent<MeshRenderer>();
            r.Primitive = PrimitiveType.Cube;
            r.Material.Color = color.WithAlpha(0.5f);
            r.Material.Emission = color;
            return go;
        }
        Box("Near", -2f, 1f, new Color(1f, 0f, 0f));
        Box("Far", 1f, 2f, new Color(0f, 0f, 1f));

        using var screen = new ScreenReader(window);
        loop.RunFrame();
        var centre = screen.At(cam.WorldToScreenPoint(new Vector3(0f, 0f, -2f)));
        // With plain half-alpha blending, red drawn last gives about 128 red and 64 blue, and the
        // other order swaps them. The lower limit on blue also fails if the near box hides the far
        // one completely.
        Assert.True(centre.R > 60 && centre.B > 20 && centre.R > centre.B + 30, $"red over blue: {centre}");
    }

    [WindowFact]
    public void Masked_images_are_cut_to_their_mask_and_the_next_image_is_not()
    {
        using var window = new RaylibBackend(320, 240, "clips", targetFps: 0);
        var world = new World(window);
        var loop = new FrameLoop(world);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();

        // Two masks at the bottom-left corner of the screen, each over a red image far larger than it,
        // then a blue image with no mask over the whole top strip.
        RectTransform Box(string name, Transform parent, float x, float y, float width, float height)
        {
            var r = GameObject.CreateUI(name, parent).RectTransform!;
            // With anchors and pivot at zero, a position is the distance from the parent's lower
            // left corner to the box's own, so the numbers add up from parent to child.
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
            r.SizeDelta = new Vector2(width, height);
            r.AnchoredPosition = new Vector2(x, y);
            return r;
        }
        var low = Box("LowMask", canvas.Transform, 20, 20, 60, 40);
        low.GameObject.AddComponent<RectMask2D>();
        // The offset of -20, -20 cancels the mask's position, so the image covers the whole 320 x
        // 240 screen and red would show wherever clipping failed. The second red image does the
        // same with -200, -100.
        Box("LowRed", low, -20, -20, 320, 240).GameObject.AddComponent<Image>().Color = new Color(1f, 0f, 0f);
        var high = Box("HighMask", canvas.Transform, 200, 100, 40, 60);
        high.GameObject.AddComponent<RectMask2D>();
        Box("HighRed", high, -200, -100, 320, 240).GameObject.AddComponent<Image>().Color = new Color(1f, 0f, 0f);
        Box("Top", canvas.Transform, 0, 200, 320, 40).GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 1f);

        using var screen = new ScreenReader(window);
        loop.RunFrame();
        bool Red(int x, int yUp) => screen.At(x, yUp).R > 180;

        // Low mask: x 20..80, y (from the bottom) 20..60; high mask: x 200..240, y 100..160.
        Assert.True(Red(50, 40) && Red(22, 22) && Red(78, 58), "inside the low mask");
        // One probe on each side of the mask, 10 pixels beyond its edge, so a clip that is wrong
        // on a single side is caught.
        Assert.False(Red(50, 70) || Red(50, 10) || Red(90, 40) || Red(10, 40), "around the low mask");
        Assert.True(Red(220, 130) && Red(202, 102) && Red(238, 158), "inside the high mask");
        Assert.False(Red(220, 170) || Red(220, 90) || Red(250, 130) || Red(190, 130), "around the high mask");
        Assert.False(Red(160, 120), "between the masks");
        // The blue strip is added last, so a clip rectangle left on from a mask before it would
        // cut it away here.
        var top = screen.At(20, 220);
        Assert.True(top.B > 180 && top.R < 60, $"the unmasked image after a masked one, far from both masks: {top}");
    }

    [WindowFact]
    public void A_texture_changed_after_it_was_drawn_is_drawn_anew()
    {
        using var window = new RaylibBackend(64, 64, "changed texture", targetFps: 0);
        var world = new World(window);
        var loop = new FrameLoop(world);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var picture = GameObject.CreateUI("Picture", canvas.Transform).RectTransform!;
        picture.AnchorMin = Vector2.Zero;
        picture.AnchorMax = Vector2.One;
        picture.SizeDelta = Vector2.Zero;
        var tex = new Engine.Texture2D(1, 1);
        // A pixel is four bytes in the order red, green, blue, alpha, so index 0 is red, 2 is blue
        // and 3 is alpha.
        tex.Pixels[0] = 255; tex.Pixels[3] = 255; // red
        tex.MarkChanged();
        picture.GameObject.AddComponent<RawImage>().Texture = tex;

        Raylib_cs.Color centre = default;
        // ReadScreen runs before the index is worked out, so w and h are already set. The pixels
        // lie row by row: at 64 x 64 the centre is 32 * 64 + 32 = 2080.
        window.AfterDraw = () => centre = RaylibBackend.ReadScreen(out var w, out var h)[h / 2 * w + w / 2];
        loop.RunFrame();
        Assert.True(centre.R > 200 && centre.B < 40, $"first upload {centre}");

        // Alpha at index 3 keeps its 255, so the new blue is opaque.
        tex.Pixels[0] = 0; tex.Pixels[2] = 255; // blue, same size
        // The same texture object is changed in place with its size unchanged, so this mark is
        // what tells the drawing side that its uploaded copy is out of date.
        tex.MarkChanged();
        loop.RunFrame();
        Assert.True(centre.B > 200 && centre.R < 40, $"after a change of pixels {centre}");

        window.AfterDraw = null;
    }
}
