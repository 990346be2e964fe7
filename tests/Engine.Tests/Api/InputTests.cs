/*
 * Checks that scripted input turns into one-frame down and up edges, lasting held states, pointer
 * and wheel deltas, and an any-key flag. A test writes the raw state to the backend's Scripted
 * input, or to the world's current input frame from the BeforeUpdate hook, and then calls Step,
 * which runs one frame. Values are recorded inside the frame's hooks, because edges are gone one
 * frame later.
 */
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
        var moved = new List<(float dy, float scroll)>();
        w.World.BeforeUpdate = () => moved.Add((Input.PointerDelta.Y, Input.ScrollDelta));
        // Each entry has three letters for the pointer and three for the space key: down, held,
        // up. Appending with += keeps the delta recorder above running too.
        w.World.BeforeUpdate += () => seen.Add(
            $"{(Input.PointerDown ? "d" : "-")}{(Input.PointerHeld ? "h" : "-")}{(Input.PointerUp ? "u" : "-")}" +
            $"{(Input.GetKeyDown(Key.Space) ? "d" : "-")}{(Input.GetKey(Key.Space) ? "h" : "-")}{(Input.GetKeyUp(Key.Space) ? "u" : "-")}");
        bool[] pressed = { false, true, true, false, false };
        foreach (bool p in pressed)
        {
            w.Backend.Scripted.PointerHeld = p;
            w.Backend.Scripted.IsTouch = touch;
            w.Backend.Scripted[Key.Space] = p;
            w.Backend.Scripted.PointerPosition = new Vector2(100, p ? 50 : 40);
            w.Backend.Scripted.ScrollDelta = p ? -1f : 0f;
            w.Step();
        }
        // The pointer's move since the frame before, and this frame's wheel.
        Assert.Equal(new[] { (10f, -1f), (0f, -1f), (-10f, 0f), (0f, 0f) }, moved.Skip(1));

        Assert.Equal(new[] { "------", "dh-dh-", "-h--h-", "--u--u", "------" }, seen);
        Assert.Equal(new Vector2(100, 40), Input.PointerPosition);
        Assert.Equal(touch, Input.IsTouch);
    }

    [Theory]
    [InlineData(Key.None, false)]
    [InlineData(Key.Space, true)]
    [InlineData(Key.F12, true)] // the last key there is
    public void AnyKeyIsTrueWhileSomeKeyIsHeld(Key key, bool expected)
    {
        var w = new TestWorld();
        // Key.None is marked as held here as well, and must still not count as a key.
        w.Backend.Scripted[key] = true;
        w.Step();
        Assert.Equal(expected, Input.AnyKey);

        w.Backend.Scripted[key] = false;
        w.Step();
        Assert.False(Input.AnyKey);
    }

    private sealed class HookWatcher : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void Start() => Seen.Add("start:" + Input.PointerDown);
        protected internal override void FixedUpdate() => Seen.Add("step:" + Input.PointerDown);
        protected internal override void Update() => Seen.Add("frame:" + Input.PointerDown);
    }

    [Fact]
    public void Every_hook_of_a_frame_sees_the_input_of_that_frame_including_what_the_bot_hook_wrote()
    {
        // With this argument each Step runs exactly one FixedUpdate, placed between Start and
        // Update, and the expected list relies on that.
        var w = new TestWorld(0.02);
        var watcher = new GameObject("watcher").AddComponent<HookWatcher>();
        // The press arrives with the frame that runs the watcher's first-frame hook and its first step.
        w.World.BeforeUpdate = () => w.World.InputFrame.Current.PointerHeld = true;
        w.Step();
        w.World.BeforeUpdate = null;
        w.Step();

        Assert.Equal(new[] { "start:True", "step:True", "frame:True", "step:False", "frame:False" }, watcher.Seen);
    }
}
