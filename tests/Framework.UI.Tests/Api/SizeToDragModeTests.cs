/*
 * Checks that SizeToDragMode turns a ScrollRect's Horizontal and Vertical flags on or off by
 * comparing the content's size with the view's. The component finds the ScrollRect among its
 * ancestors when it is added, so the hierarchy is built first. Later size changes are checked
 * after a world.Step.
 */
using System.Numerics;
using Engine;
using Framework.UI.Tests.Support;
using TovBasic.UI;
using Xunit;

namespace Framework.UI.Tests.Api;

public class SizeToDragModeTests
{
    /// <summary>
    /// The view is 600 by 400 and each axis is judged alone with a strict comparison: equal sizes
    /// enable nothing, while 500 by 500 enables only vertical dragging.
    /// </summary>
    [Theory]
    [InlineData(800f, 300f, true, false)]
    [InlineData(800f, 400f, true, false)]
    [InlineData(500f, 900f, false, true)]
    [InlineData(500f, 500f, false, true)]   // taller than the view, narrower than its width
    [InlineData(600f, 400f, false, false)]
    [InlineData(900f, 900f, true, true)]
    public void Dragging_is_enabled_only_along_axes_where_the_content_is_larger(float w, float h, bool horizontal, bool vertical)
    {
        var world = new UITestWorld();
        var view = GameObject.CreateUI("View");
        view.RectTransform!.SizeDelta = new Vector2(600f, 400f);
        var scroll = view.AddComponent<ScrollRect>();
        var viewport = GameObject.CreateUI("Viewport", view.Transform);
        var content = GameObject.CreateUI("Content", viewport.Transform).RectTransform!;
        // With both anchors on one point, SizeDelta is the content's real size and not a
        // difference from its parent's.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 0.5f);
        content.SizeDelta = new Vector2(100f, 100f);

        var mode = content.GameObject.AddComponent<SizeToDragMode>();
        Assert.Same(scroll, mode.scrollRect);        // found among the ancestors
        Assert.False(scroll.Horizontal);
        Assert.False(scroll.Vertical);

        content.SizeDelta = new Vector2(w, h);
        world.Step();
        Assert.Equal(horizontal, scroll.Horizontal);
        Assert.Equal(vertical, scroll.Vertical);
    }

    [Fact]
    public void Without_a_scroll_view_a_size_change_only_logs()
    {
        var world = new UITestWorld();
        // The key is registered and opened before the size change, because the expected line
        // carries its name as the "[sys]" prefix.
        XDebug.AddKeyInfo(0x40000, "sys");
        using var log = new LogCapture();
        using var keys = new OpenLogKeys(0x40000);
        var content = GameObject.CreateUI("Content").RectTransform!;
        var mode = content.GameObject.AddComponent<SizeToDragMode>();
        Assert.Null(mode.scrollRect);

        content.SizeDelta = new Vector2(300f, 300f);
        world.Step();
        Assert.True(log.WaitFor("[sys] scrollRect is null"));
    }
}
