/*
 * Builds one scene with a shown and a hidden mesh, a camera and images on two canvases, then
 * checks what the world's single RenderView reports for each kind.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Api;

public class RenderViewTests
{
    [Fact]
    public void The_view_lists_what_is_drawn_and_the_ui_in_draw_order()
    {
        var ui = new UITestScene();
        var world = ui.Test.World;
        var shown = new GameObject("Shown").AddComponent<MeshRenderer>();
        var hidden = new GameObject("Hidden").AddComponent<MeshRenderer>();
        // Switching the object off must not drop its renderer from the list: it stays, with
        // IsVisible false, the second value expected below.
        hidden.GameObject.SetActive(false);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var back = ui.Image("Back", ui.Root, Vector2.Zero, new Vector2(100, 100));
        var front = ui.Image("Front", ui.Root, Vector2.Zero, new Vector2(50, 50));
        var above = ui.NewCanvas("Above", 5);
        var top = ui.Image("Top", above.Transform, Vector2.Zero, new Vector2(10, 10));

        var view = RenderView.Of(world);
        Assert.Same(view, RenderView.Of(world));
        Assert.Equal(new[] { true, false }, view.Renderers.Where(r => r == shown || r == hidden).Select(r => r.IsVisible));
        Assert.Equal([cam], view.Cameras);
        Assert.True(view.HasUi);
        Assert.Equal(new Graphic[] { back, front, top }, view.PrepareUi().Select(i => i.Graphic));
        // Top is third because its canvas was made with 5, and its item carries that number.
        Assert.Equal(5, view.PrepareUi()[2].SortingOrder);
    }
}
