/*
 * Checks the timing, easing, completion, killing and error handling of tweens in a world that
 * advances a quarter second per frame. xUnit makes a new instance per test, so w, t and log are
 * fresh each time, and Dispose ends the log capture. A test starts tweens through Tween's static
 * methods, steps a known number of frames, then reads the target or the returned handle. The
 * allocation test drives the world's tween runner directly instead of stepping the world.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using TestSupport;
using Xunit;

namespace Engine.Tests.Behavior;

public sealed class TweenTests : IDisposable
{
    // Quarter-second frames keep the arithmetic exact: a 1-second tween ends on the 4th frame.
    private readonly TestWorld w = new(0.25);
    /// <summary>
    /// Field initialisers run in the order written, so the world exists before this object is made;
    /// keep w above it.
    /// </summary>
    private readonly Transform t = new GameObject("t").Transform;
    private readonly LogCapture log = new(quiet: true);

    public void Dispose() => log.Dispose();

    /// <summary>
    /// A name added here needs an arm in StartKind, which throws for names it does not know.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "Move", "LocalMove", "Rotate", "LookAt", "Scale", "Volume", "Float" };

    /// <summary>Starts a 1-second tween of one kind and says how to check that its target holds the end value.</summary>
    private (TweenHandle Handle, Func<bool> AtEnd) StartKind(string kind)
    {
        var end = new Vector3(3f, -1f, 7f);
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        // With worldPositionStays false, t keeps local 0 and so stands at world x 10. Move and
        // LocalMove thus end in different places, as a local end of (3, -1, 7) is (13, -1, 7) in
        // the world.
        t.SetParent(parent, worldPositionStays: false);
        float value = 0f;
        var source = t.GameObject.AddComponent<AudioSource>();
        var turn = MathUtil.FromEuler(0f, 90f, 0f);
        // Only the chosen arm is evaluated, so a single tween starts. The Float check reads the
        // same captured variable that its setter writes.
        return kind switch
        {
            "Move" => (Tween.Move(t, end, 1f), () => Vector3.Distance(t.Position, end) < 1e-5f),
            "LocalMove" => (Tween.LocalMove(t, end, 1f), () => t.LocalPosition == end),
            "Rotate" => (Tween.Rotate(t, turn, 1f), () => MathUtil.Angle(t.Rotation, turn) < 1e-2f),
            "LookAt" => (Tween.LookAt(t, t.Position + new Vector3(5f, 0f, -5f), 1f),
                () => Vector3.Distance(t.Forward, Vector3.Normalize(new Vector3(1f, 0f, -1f))) < 1e-5f),
            "Scale" => (Tween.Scale(t, end, 1f), () => t.LocalScale == end),
            "Volume" => (Tween.Volume(source, 0.25f, 1f), () => source.Volume == 0.25f),
            "Float" => (Tween.Float(2f, 9f, 1f, v => value = v), () => value == 9f),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    /// <summary>
    /// OutBack runs past the end before it settles: after 3 of the 4 frames it stands at about
    /// 1.064. The last frame must therefore land on the target and not keep the overshoot. The
    /// later steps and the Kill of a finished tween must not run the completion again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_ends_exactly_at_its_target_and_completes_once(string kind)
    {
        var (handle, atEnd) = StartKind(kind);
        int completed = 0;
        handle.SetEase(Ease.OutBack).OnComplete(() => completed++);

        w.Step(3);
        Assert.True(handle.IsPlaying);
        Assert.False(atEnd());
        Assert.Equal(0, completed);

        w.Step(1);
        Assert.True(atEnd());
        Assert.True(handle.IsComplete);
        Assert.False(handle.IsPlaying);
        Assert.Equal(1, completed);

        w.Step(4);
        handle.Kill(complete: true);
        Assert.Equal(1, completed);
        Assert.Equal(0, w.World.Tweens.Count);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InSine, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.70710678f)]
    [InlineData(Ease.InBack, -0.0876975f)]  // pulled back behind the start
    public void Progress_follows_the_ease(Ease ease, float atHalfTime)
    {
        Tween.Move(t, new Vector3(4f, 0f, 0f), 1f).SetEase(ease);

        // Two frames are half of the tween, so X is 4 times the eased value: 1 for InQuad, about
        // -0.35 for InBack.
        w.Step(2);

        Assert.Equal(4f * atHalfTime, t.Position.X, 5);
    }

    // Eases that bend both halves, and the ones that overshoot, sampled at a quarter, half and three quarters.
    [Theory]
    [InlineData(Ease.InOutQuad, 1, 0.125f)]
    [InlineData(Ease.InOutQuad, 3, 0.875f)]
    [InlineData(Ease.InOutCubic, 1, 0.0625f)]
    [InlineData(Ease.InOutCubic, 3, 0.9375f)]
    [InlineData(Ease.InOutSine, 1, 0.14644661f)]
    [InlineData(Ease.InOutSine, 3, 0.85355339f)]
    [InlineData(Ease.OutBack, 1, 0.81740969f)]
    [InlineData(Ease.OutBack, 2, 1.0876975f)]  // beyond the end, before it settles
    public void Progress_through_the_tween_follows_the_ease(Ease ease, int frames, float expected)
    {
        // NaN matches no expected value, so the test fails if the setter is never called.
        float value = float.NaN;
        Tween.Float(0f, 1f, 1f, v => value = v).SetEase(ease);

        w.Step(frames);

        Assert.Equal(expected, value, 5);
    }

    // Halfway through a linear tween every kind is halfway between where it started and its end.
    [Theory]
    [InlineData("Move")]
    [InlineData("LocalMove")]
    [InlineData("Scale")]
    [InlineData("Float")]
    public void Halfway_each_kind_is_halfway_from_its_start(string kind)
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        t.SetParent(parent, worldPositionStays: false); // local 0, world 10
        t.LocalScale = Vector3.One;
        float value = 0f;
        switch (kind)
        {
            case "Move": Tween.Move(t, new Vector3(4f, 0f, 0f), 1f); break;
            case "LocalMove": Tween.LocalMove(t, new Vector3(4f, 0f, 0f), 1f); break;
            case "Scale": Tween.Scale(t, 3f, 1f); break;
            default: Tween.Float(2f, 10f, 1f, v => value = v); break;
        }

        w.Step(2);

        // Move goes from world 10 to 4, LocalMove from 0 to 4, Scale from 1 to 3 and Float from 2
        // to 10; these are the midpoints.
        float expected = kind switch { "Move" => 7f, "LocalMove" => 2f, "Scale" => 2f, _ => 6f };
        float actual = kind switch
        {
            "Move" => t.Position.X,
            "LocalMove" => t.LocalPosition.X,
            "Scale" => t.LocalScale.Y,
            _ => value,
        };
        Assert.Equal(expected, actual, 5);
    }

    // Over 5.5 s of quarter-second frames, frame k is at k/22 of the way: the bounce touches the end
    // at 8/22, 16/22 and 20/22 and tops out between at 1 - 1/4, 1 - 1/16 and 1 - 1/64.
    [Fact]
    public void Out_bounce_touches_the_end_three_times_with_ever_smaller_bounces()
    {
        var values = new List<float>();
        Tween.Float(0f, 1f, 5.5f, values.Add).SetEase(Ease.OutBounce);

        // The tween takes 22 frames, and the 23rd must not call the setter again.
        w.Step(23);

        Assert.Equal(22, values.Count);
        Assert.All(values, v => Assert.InRange(v, 0f, 1.0001f));
        (int Frame, float Value)[] marks = [(8, 1f), (12, 0.75f), (16, 1f), (18, 0.9375f), (20, 1f), (21, 0.984375f), (22, 1f)];
        // The setter is first called in frame 1, so the value of frame k is at index k - 1.
        foreach (var (frame, value) in marks) Assert.Equal(value, values[frame - 1], 4);
        Assert.True(values[3] < values[7] && values[11] < values[15], "falls back between the touches");
    }

    [Fact]
    public void A_delayed_tween_starts_from_where_the_target_is_when_the_delay_ends()
    {
        var handle = Tween.Move(t, new Vector3(2f, 0f, 0f), 1f).SetDelay(0.5f);

        w.Step(1);
        Assert.Equal(Vector3.Zero, t.Position);
        t.Position = new Vector3(1f, 0f, 0f); // moved by someone else while waiting
        // This frame uses up the 0.5 s delay exactly, so nothing moves yet. The start is read as
        // 1, not as the 0 of when the tween was made, so two frames later it is halfway from 1 to
        // 2.
        w.Step(1);
        Assert.Equal(new Vector3(1f, 0f, 0f), t.Position);
        Assert.True(handle.IsPlaying);

        w.Step(2);
        Assert.Equal(1.5f, t.Position.X, 5);
        w.Step(2);
        Assert.Equal(new Vector3(2f, 0f, 0f), t.Position);

        // The part of the frame left over once the delay ends already counts.
        float value = float.NaN;
        Tween.Float(0f, 1f, 1f, v => value = v).SetDelay(0.375f);
        // After 0.5 s, less the delay of 0.375 s, 0.125 s of the 1 s tween has run.
        w.Step(2);
        Assert.Equal(0.125f, value, 5);
    }

    /// <summary>
    /// Kill alone ends a tween without its completion and leaves IsComplete false. With complete
    /// set, it applies the end value and runs the completion inside the call, as the checks before
    /// the next step show.
    /// </summary>
    [Fact]
    public void Kill_stops_in_place_and_kill_with_complete_jumps_to_the_end()
    {
        int completed = 0;
        var stopped = Tween.Float(0f, 8f, 1f, _ => { }).OnComplete(() => completed++);
        var finished = Tween.Move(t, new Vector3(0f, 8f, 0f), 1f).OnComplete(() => completed++);
        w.Step(2);

        stopped.Kill();
        finished.Kill(complete: true);

        Assert.Equal(1, completed);
        Assert.False(stopped.IsPlaying);
        Assert.False(stopped.IsComplete);
        Assert.Equal(new Vector3(0f, 8f, 0f), t.Position);
        w.Step(4);
        Assert.Equal(1, completed);

        // Completed before its first step, a turn still faces the point.
        var turner = new GameObject("turner").Transform;
        // Killed while still in its delay, this tween has not taken a step, so completing it has
        // to work out the final facing on the spot.
        Tween.LookAt(turner, new Vector3(5f, 0f, 0f), 1f).SetDelay(1f).Kill(complete: true);
        Assert.True(Vector3.Distance(turner.Forward, Vector3.UnitX) < 1e-5f, $"faces {turner.Forward}");
    }

    [Fact]
    public void KillAll_ends_only_the_targets_tweens()
    {
        var other = new GameObject("o").Transform;
        var mine = Tween.Move(t, Vector3.One, 1f);
        var theirs = Tween.Move(other, Vector3.One, 1f);

        Tween.KillAll(t);
        w.Step(4);

        Assert.Equal(Vector3.Zero, t.Position);
        Assert.False(mine.IsPlaying);
        Assert.Equal(Vector3.One, other.Position);
        Assert.True(theirs.IsComplete);
    }

    /// <summary>
    /// Destruction leaves the handle neither playing nor complete, and a later Kill with complete
    /// must not run the completion or log an error.
    /// </summary>
    [Fact]
    public void A_tween_whose_target_is_destroyed_ends_silently()
    {
        int completed = 0;
        var handle = Tween.Move(t, Vector3.One, 1f).OnComplete(() => completed++);
        w.Step(1);

        EngineObject.Destroy(t.GameObject);
        w.Step(4);
        handle.Kill(complete: true);

        Assert.False(handle.IsPlaying);
        Assert.False(handle.IsComplete);
        Assert.Equal(0, completed);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// A time scale of 0 gives scaled tweens no time at all, while four unscaled frames cover the
    /// other tween's full second.
    /// </summary>
    [Fact]
    public void Scaled_tweens_stop_with_time_scale_and_unscaled_ones_go_on()
    {
        var other = new GameObject("o").Transform;
        Tween.Move(t, Vector3.One, 1f);
        Tween.Move(other, Vector3.One, 1f).SetIgnoreTimeScale();
        w.World.Clock.TimeScale = 0f;

        w.Step(4);

        Assert.Equal(Vector3.Zero, t.Position);
        Assert.Equal(Vector3.One, other.Position);
    }

    /// <summary>
    /// Completions run in the order added, and the first one's failure must not hold back the
    /// second. The chained tween joins the runner during a step: it is the one counted afterwards,
    /// yet it has not moved t off UnitX in that step.
    /// </summary>
    [Fact]
    public void A_completion_may_chain_the_next_tween_and_a_throwing_one_does_not_stop_the_others()
    {
        Tween.Move(t, Vector3.UnitX, 0.5f)
            .OnComplete(() => throw new InvalidOperationException("callback broke"))
            .OnComplete(() => Tween.Move(t, Vector3.UnitY, 0.5f));

        w.Step(2);
        Assert.Equal(Vector3.UnitX, t.Position);
        Assert.Contains(log.Errors, e => e.Contains("callback broke", StringComparison.Ordinal));
        Assert.Equal(1, w.World.Tweens.Count);

        w.Step(2);
        Assert.Equal(Vector3.UnitY, t.Position);
    }

    [Fact]
    public void A_tween_whose_step_throws_ends_without_its_completion_and_the_others_go_on()
    {
        int completed = 0, calls = 0;
        // Throws on its second call, in frame 2. The count still being 2 after five frames shows
        // that the tween is dropped at once, and the check after Kill shows that completing it
        // does not call the setter either.
        var broken = Tween.Float(0f, 1f, 1f, _ => { if (++calls == 2) throw new InvalidOperationException("setter broke"); })
            .OnComplete(() => completed++);
        var fine = Tween.Move(t, Vector3.UnitX, 1f).OnComplete(() => completed++);

        w.Step(5);

        Assert.Equal(2, calls);
        Assert.Single(log.Errors, e => e.Contains("setter broke", StringComparison.Ordinal));
        Assert.False(broken.IsPlaying);
        Assert.False(broken.IsComplete);
        Assert.True(fine.IsComplete);
        Assert.Equal(1, completed);
        broken.Kill(complete: true);
        Assert.Equal((1, 2), (completed, calls));
    }

    /// <summary>
    /// Zero and NaN durations complete in a single step, with the exact end value and no error
    /// logged: the one message found at the end is the refusal. A refused start still returns a
    /// handle that takes OnComplete and SetEase, so call chains need no null check.
    /// </summary>
    [Fact]
    public void Zero_or_bad_durations_end_on_the_next_step_and_missing_targets_are_refused()
    {
        var zero = Tween.Move(t, Vector3.One, 0f);
        var nan = Tween.Scale(t, 2f, float.NaN);
        w.Step(1);
        Assert.True(zero.IsComplete && nan.IsComplete);
        Assert.Equal(new Vector3(2f), t.LocalScale);

        var refused = Tween.Move(null!, Vector3.One, 1f).OnComplete(() => { }).SetEase(Ease.OutQuad);
        Assert.False(refused.IsPlaying);
        Assert.Equal("Tween.Move: no target given", Assert.Single(log.Errors));
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var runner = w.World.Tweens;
        // A measured batch covers 200 steps of 0.01 s, or 2 s, so tweens of 100 s stay running
        // through dozens of batches and none ends while being measured.
        for (int i = 0; i < 16; i++)
        {
            var target = new GameObject("m" + i).Transform;
            Tween.Move(target, Vector3.One * i, 100f).SetEase(Ease.InOutSine);
            Tween.LookAt(target, Vector3.UnitZ * 10f, 100f);
            Tween.Float(0f, 1f, 100f, static _ => { });
        }
        runner.Update(0.01f, 0.01f); // start values are read on the first step

        var windows = SteadyAllocations.Measure(() =>
        {
            for (int i = 0; i < 200; i++) runner.Update(0.01f, 0.01f);
        });

        Assert.True(windows[^1] == 0, SteadyAllocations.Describe(windows, "200 steps"));
    }
}
