/*
 * Drives the cooldown manager through simulated frames of 0.25 s and checks on which frame each
 * cooldown ends, who hears of it and what stays registered. The constructor takes the shared
 * manager, subscribes a recorder that notes each ended key with its frame number, and runs one
 * frame. Tests then set cooldowns, step frames and compare the record with frame numbers counted
 * from a noted start. Dispose destroys the manager's object, so that cooldowns and listeners do
 * not carry over into the next test.
 */
using Engine;
using Framework.Common.Tests.Support;
using TovBasic.Common;
using Xunit;

namespace Framework.Common.Tests.Behavior;

public sealed class CooldownTests : IDisposable
{
    // Quarter-second frames: real time moves 0.25 s per frame whatever the time scale.
    private readonly Frames frames = new(0.25);
    private readonly LogCapture log = new(quiet: true);
    private readonly List<string> ended = new();
    private readonly CDMgr mgr;

    public CooldownTests()
    {
        mgr = CDMgr.Instance;
        mgr.OnCDOver += k => ended.Add($"{k}@{frames.World.Clock.FrameCount}");
        frames.Step(); // the manager's first frame
    }

    public void Dispose()
    {
        frames.World.DestroyImmediate(mgr.GameObject);
        log.Dispose();
    }

    private int Frame => frames.World.Clock.FrameCount;

    [Fact]
    public void Half_a_second_into_two_seconds_three_quarters_are_left()
    {
        CDMgr.SetCD("skill", 2f, 0f);
        // Two frames use 0.5 s of the 2 s, so 1.5 s are left and Percent is 1.5 / 2 = 0.75: the
        // share still to run, not the share elapsed.
        frames.Step(2);

        Assert.Equal(0.75f, CDMgr.Percent("skill"), 4);
        Assert.Equal(1.5f, CDMgr.LeftTime("skill"), 4);
        Assert.True(CDMgr.HaveCD("skill"));
        Assert.Equal((0f, 0f, false), (CDMgr.LeftTime("none"), CDMgr.Percent("none"), CDMgr.HaveCD("none")));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void A_cooldown_runs_on_real_time_while_the_game_is_slowed_or_paused(float timeScale)
    {
        frames.World.Clock.TimeScale = timeScale;
        CDMgr.SetCD("ad", 1f, 0f);
        int start = Frame;

        // Four frames of 0.25 s make the full second. On scaled time the 0.1 case would need 40
        // frames and the 0 case would never end.
        frames.Step(4);

        Assert.Equal(new[] { $"ad@{start + 4}" }, ended);
        Assert.Equal(0, mgr.Count);
    }

    [Fact]
    public void A_restart_takes_the_full_time_again_and_ends_once()
    {
        CDMgr.SetCD("k", 1f, 0f);
        int start = Frame;
        frames.Step(2);
        CDMgr.SetCD("k", 1f, 0f);

        // The restart happens at start + 2 and needs four more frames, hence start + 6. The steps
        // beyond that show that the first timing does not cause a second end.
        frames.Step(10);

        Assert.Equal(new[] { $"k@{start + 6}" }, ended);
    }

    [Fact]
    public void Cooldowns_ending_in_one_frame_are_announced_in_order_and_all_removed()
    {
        CDMgr.SetCD("b", 0.5f, 0f);
        // After one frame 0.15 s is left, so "a" ends on the second frame together with "b".
        // Within that frame the order is the order of setting, not of duration: "b" comes first.
        CDMgr.SetCD("a", 0.4f, 0f);
        CDMgr.SetCD("c", -1f, 0f); // negative: over at the next update
        int start = Frame;

        frames.Step();
        Assert.Equal(new[] { $"c@{start + 1}" }, ended);
        frames.Step();

        Assert.Equal(new[] { $"c@{start + 1}", $"b@{start + 2}", $"a@{start + 2}" }, ended);
        Assert.Equal(0, mgr.Count);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_other_listeners_and_cooldowns_of_the_frame_still_end()
    {
        mgr.OnCDOver += k => { if (k == "b") throw new InvalidOperationException("listener bug"); };
        var heardAfter = new List<string>();
        // Subscribed after the throwing listener, while the recorder was subscribed before it, so
        // both sides of the fault are checked.
        mgr.OnCDOver += heardAfter.Add;
        CDMgr.SetCD("b", 0.25f, 0f);
        CDMgr.SetCD("a", 0.25f, 0f);
        int start = Frame;

        frames.Step(2);

        Assert.Equal(new[] { $"b@{start + 1}", $"a@{start + 1}" }, ended);
        Assert.Equal(new[] { "b", "a" }, heardAfter);
        Assert.Equal(0, mgr.Count);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("listener bug"));
    }

    [Fact]
    public void Inside_its_announcement_a_cooldown_is_up_and_a_restart_there_is_still_removed()
    {
        var seen = new List<(bool Have, float Left)>();
        mgr.OnCDOver += k =>
        {
            seen.Add((CDMgr.HaveCD(k), CDMgr.LeftTime(k)));
            if (seen.Count == 1) CDMgr.SetCD(k, 5f, 0f);
        };
        CDMgr.SetCD("k", 0.25f, 0f);

        frames.Step();

        Assert.False(seen[0].Have);
        Assert.True(seen[0].Left <= 0f);
        Assert.Equal(0, mgr.Count);
        // 30 frames are 7.5 s, longer than the 5 s restart, so a restart that survived would have
        // been announced a second time.
        frames.Step(30);
        Assert.Single(ended);
    }

    [Fact]
    public void New_keys_and_clears_asked_for_inside_an_announcement_apply_after_the_walk()
    {
        CDMgr.SetCD("other", 10f, 0f);
        bool otherDuringWalk = false;
        mgr.OnCDOver += k =>
        {
            // Clearing "other" raises this same event, and so does the end of "second"; without
            // the filter the handler would set "second" again each time.
            if (k != "first") return;
            CDMgr.SetCD("second", 0.5f, 0f);
            CDMgr.SetCD("other", 0f, 0f);
            otherDuringWalk = CDMgr.HaveCD("other");
        };
        CDMgr.SetCD("first", 0.25f, 0f);
        int start = Frame;

        frames.Step(3);

        // "other" is cleared after the walk but still in the frame of "first". "second" counts its
        // 0.5 s from start + 1, which gives start + 3.
        Assert.Equal(new[] { $"first@{start + 1}", $"other@{start + 1}", $"second@{start + 3}" }, ended);
        Assert.Equal(0, mgr.Count);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Exception);
        Assert.True(otherDuringWalk); // the clear waited for the walk to end
    }

    [Fact]
    public void Zero_clears_at_once_and_is_announced_only_for_a_cooldown_that_exists()
    {
        CDMgr.SetCD("k", 3f, 0f);

        // No frame runs before the check, so the end is announced inside this call and carries the
        // current frame number.
        CDMgr.SetCD("k", 0f, 0f);
        CDMgr.SetCD("never", 0f, 0f);

        Assert.Equal(new[] { $"k@{Frame}" }, ended);
        Assert.False(CDMgr.HaveCD("k"));
    }

    [Theory]
    [InlineData(null, 1f, "no key")]
    [InlineData("k", float.NaN, "no duration for k")]
    public void A_null_key_or_a_missing_duration_is_logged_and_ignored(string? key, float time, string reason)
    {
        CDMgr.SetCD(key!, time, 0f);
        frames.Step(5);

        Assert.Contains(log.Lines, l => l.Message == "CDMgr.SetCD: " + reason + "; ignored");
        Assert.Equal(0, mgr.Count);
        Assert.Equal(0f, CDMgr.LeftTime(key!));
        Assert.Empty(ended);
    }

    [Fact]
    public void A_lone_cooldown_calls_back_once_when_updated_past_its_time()
    {
        int calls = 0;
        var cd = new CD { OnCDOver = () => calls++ };
        cd.SetDate(0.5f, 0f);

        frames.Step();
        cd.Update();
        Assert.Equal(0, calls);
        frames.Step();
        cd.Update();
        // A second update in the same frame, already past the end, must not call back again.
        cd.Update();

        Assert.Equal(1, calls);
        Assert.True(cd.isOver);
        // A CD that was given no duration reports 0, where a plain float division 0 / 0 would give
        // NaN.
        Assert.Equal(0f, new CD().Percent);
    }
}
