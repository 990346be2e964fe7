using System.Numerics;
using Desktop.Tests.Support;
using static Desktop.Tests.Support.X11;
using Desktop.Window;
using Engine;
using Xunit;

namespace Desktop.Tests.Behavior;

public class QuickClickWindowTests
{
    [XTestFact]
    public void A_press_and_release_sent_together_click_a_button_in_the_window()
    {
        using var window = new RaylibBackend(320, 240, "quick click", targetFps: 0);
        var world = new World(window);
        var loop = new FrameLoop(world);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var rt = GameObject.CreateUI("Button", canvas.Transform).RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.GameObject.AddComponent<Image>();
        int clicks = 0;
        rt.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        var x = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            var at = Raylib_cs.Raylib.GetWindowPosition();
            XTestFakeMotionEvent(x, -1, (int)at.X + 100, (int)at.Y + 60, 0);
            XFlush(x);
            for (int i = 0; i < 30 && !Raylib_cs.Raylib.IsWindowFocused(); i++) { loop.RunFrame(); Thread.Sleep(10); }
            loop.RunFrame();

            // The pointer counts up from the bottom left, as screen points do; a mouse is no touch.
            var expected = new Vector2(100f, 240f - 60f);
            for (int i = 0; i < 30 && Input.PointerPosition != expected; i++) { Thread.Sleep(10); loop.RunFrame(); }
            Assert.Equal(expected, Input.PointerPosition);
            Assert.False(Input.IsTouch);
            // A pointer that only rests on the button clicks nothing.
            for (int i = 0; i < 5; i++) loop.RunFrame();
            Assert.Equal(0, clicks);

            // Both reach the window between two polls, as a quick tap or a tool's click does.
            XTestFakeButtonEvent(x, 1, true, 0);
            XTestFakeButtonEvent(x, 1, false, 0);
            XSync(x, false);
            for (int i = 0; i < 60 && clicks == 0; i++) { Thread.Sleep(10); loop.RunFrame(); }
            for (int i = 0; i < 5; i++) loop.RunFrame(); // and the click counts once
        }
        finally { XCloseDisplay(x); }

        Assert.Equal(1, clicks);
    }
}
