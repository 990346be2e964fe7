using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Api;

public class InputTests
{
    // A pointer (or key) pressed for two frames: the first one reports down, the frame after the last reports up.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PointerAndKeyEdgesLastOneFrameAndHeldLastsWhilePressed(bool touch)
    {
        var w = new TestWorld();
        var seen = new List<string>();
        w.World.BeforeUpdate = () => seen.Add(
            $"{(Input.PointerDown ? "d" : "-")}{(Input.PointerHeld ? "h" : "-")}{(Input.PointerUp ? "u" : "-")}" +
            $"{(Input.GetKeyDown(Key.Space) ? "d" : "-")}{(Input.GetKey(Key.Space) ? "h" : "-")}{(Input.GetKeyUp(Key.Space) ? "u" : "-")}");
        bool[] pressed = { false, true, true, false, false };
        foreach (bool p in pressed)
        {
            w.Backend.Scripted.PointerHeld = p;
            w.Backend.Scripted.IsTouch = touch;
            w.Backend.Scripted[Key.Space] = p;
            w.Backend.Scripted.PointerPosition = new Vector2(100, p ? 50 : 40);
            w.Step();
        }

        Assert.Equal(new[] { "------", "dh-dh-", "-h--h-", "--u--u", "------" }, seen);
        Assert.Equal(new Vector2(100, 40), Input.PointerPosition);
        Assert.Equal(touch, Input.IsTouch);
    }
}
