/*
 * Draws a red bar turned about its left end and checks that the pixels agree with the corners the
 * layout reports. The reader has to be attached before the frame runs, since it copies the screen
 * only after a draw. The corners then give a direction along the bar, and red must lie that way
 * and not in the opposite or mirrored ones.
 */
using System.Numerics;
using Desktop.Tests.Support;
using Desktop.Window;
using Engine;
using Xunit;
using Color = Engine.Color;

namespace Desktop.Tests.Behavior;

public class UiRotationPixelTests
{
    [WindowTheory]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(-60f)]
    [InlineData(135f)]
    public void A_turned_image_is_drawn_where_its_world_corners_are(float degrees)
    {
        using var window = new RaylibBackend(320, 240, "ui turn", targetFps: 0);
        var world = new World(window);
        var loop = new FrameLoop(world);
        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        var bar = GameObject.CreateUI("Bar", canvasGo.Transform).RectTransform!;
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 0.5f);
        bar.Pivot = new Vector2(0f, 0.5f); // turns about its left end, so only one way from there is red
        bar.SizeDelta = new Vector2(100, 16);
        bar.AnchoredPosition = Vector2.Zero;
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        bar.GameObject.AddComponent<Image>().Color = new Color(1f, 0f, 0f);

        using var screen = new ScreenReader(window);
        loop.RunFrame();
        bool RedAt(Vector2 p) => screen.At((int)p.X, (int)p.Y).R > 200;

        var corners = new Vector3[4];
        bar.GetWorldCorners(corners);
        // Corners 0 and 1 bound the bar's left end, so their midpoint is the point it turns about.
        var pivot = (corners[0] + corners[1]) / 2;
        var along = Vector3.Normalize(corners[3] - corners[0]); // the bar's long side
        var tip = pivot + along * 80;
        Assert.True(RedAt(new Vector2(tip.X, tip.Y)), $"no red at the bar's end {tip}");
        // The opposite direction catches a half turn too many; the two mirrored ones catch a
        // flipped axis or a reversed angle.
        foreach (var wrongWay in new[] { -along, new Vector3(along.X, -along.Y, 0), new Vector3(-along.X, along.Y, 0) })
        {
            // At 90 degrees along.X is about 0, so mirroring X gives the true direction again,
            // where red is right.
            if (Vector3.Distance(wrongWay, along) < 0.3f) continue;
            var wrong = pivot + wrongWay * 80;
            Assert.False(RedAt(new Vector2(wrong.X, wrong.Y)), $"red at {wrong}, where the bar does not point");
        }
    }
}
