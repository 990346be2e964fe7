/*
 * Checks the Animator's state playback, cross-fades, parameters and handling of bad input,
 * together with the CharacterClips registry that supplies its poses. The clips are static state,
 * so the static constructor registers them through TestClips before a test runs. Stepping the
 * TestWorld advances the state time, and CharacterClips.Sample turns a state and its time into a
 * pose, blended with the previous state's pose during a fade. Tests that measure time use steps of
 * 0.1 seconds, so an expected time is the step count divided by ten.
 */
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Behavior;

public class AnimatorTests
{
    // The engine knows no clips of its own; these stand in for a game's.
    static AnimatorTests() => TestClips.Register();

    [Fact]
    public void PlaySwitchesAtOnceAndTimeRunsWithFrames()
    {
        var w = new TestWorld(0.1);
        var ani = new GameObject("Npc").AddComponent<Animator>();
        Assert.Equal("Idle", ani.CurrentStateName);

        ani.Play("Walking");
        Assert.Equal("Walking", ani.CurrentStateName);
        Assert.Equal(0f, ani.NormalizedTime);
        w.Step(11);
        // Eleven steps make 1.1 seconds, one full Walking cycle, and the expected value is 1
        // rather than 0: normalized time does not wrap when a looping clip comes round.
        Assert.Equal(1.1f / CharacterClips.Length("Walking"), ani.NormalizedTime, 3);

        // Playing the running state again (as the move state does every step) does not restart it.
        ani.Play("Walking");
        Assert.Equal(1.1f, ani.StateTime, 3);
        // An explicit start time does move the running state, and it is a fraction of the clip,
        // not seconds: 0.5 means 0.55 of Walking's 1.1 seconds.
        ani.Play("Walking", 0.5f);
        Assert.Equal(0.5f, ani.NormalizedTime, 3);

        ani.Speed = 0f;
        w.Step(5);
        Assert.Equal(0.5f, ani.NormalizedTime, 3);
    }

    [Fact]
    public void CrossFadeBlendsFromTheShowingStateAndEnds()
    {
        var w = new TestWorld(0.1);
        var ani = new GameObject("Npc").AddComponent<Animator>();
        ani.Play("Running");
        w.Step(2);
        ani.CrossFade("Idle", 0.4f);
        Assert.Equal("Idle", ani.CurrentStateName);
        Assert.Equal("Running", ani.PreviousStateName);
        Assert.Equal(0f, ani.BlendWeight);
        // The figure shows the running pose where it was, with no jump, then moves half-way to idle.
        Assert.Equal(CharacterClips.Sample("Running", 0.2f), CharacterClips.Sample(ani));
        w.Step(2);
        // Two steps into a 0.4 second fade give 0.2 / 0.4 = 0.5. Both states keep running
        // meanwhile, so below Running is sampled at 0.2 + 0.2 = 0.4 and Idle at 0.2.
        Assert.Equal(0.5f, ani.BlendWeight, 3);
        Assert.True(ani.IsInTransition);
        var half = CharacterPose.Lerp(CharacterClips.Sample("Running", 0.4f), CharacterClips.Sample("Idle", 0.2f), 0.5f);
        Assert.Equal(half.LeftHipPitch, CharacterClips.Sample(ani).LeftHipPitch, 3);
        Assert.Equal(half.SpinePitch, CharacterClips.Sample(ani).SpinePitch, 3);
        // Makes sure the comparison can fail: Running's hip at 0.4 seconds is about -30.9, so the
        // half-way value is about -15.5, well away from Idle's 0.
        Assert.NotEqual(CharacterClips.Sample("Idle", 0.2f).LeftHipPitch, half.LeftHipPitch, 1);
        // Idle keeps the legs straight, so half-way the running leg swing is halved.
        Assert.Equal(CharacterClips.Sample("Running", 0.4f).LeftHipPitch * 0.5f, CharacterClips.Sample(ani).LeftHipPitch, 3);
        w.Step(2);
        Assert.False(ani.IsInTransition);
        Assert.Null(ani.PreviousStateName);
        Assert.Equal(1f, ani.BlendWeight);
    }

    [Fact]
    public void AnUnknownStateIsIgnoredAndReportedOnce()
    {
        _ = new TestWorld();
        var ani = new GameObject("Npc").AddComponent<Animator>();
        // SetStates limits what this animator accepts: Running is a registered clip, but it is not
        // in this list and so counts as unknown.
        ani.SetStates("Idle", "Dance");
        ani.Play("Dance");
        List<string> warnings;
        using (var log = new LogCapture())
        {
            ani.Play("Running");
            ani.Play("Running");
            ani.CrossFade("Running", 0.2f);
            ani.Play("");
            warnings = log.Warnings.ToList();
        }
        Assert.Equal("Dance", ani.CurrentStateName);
        Assert.False(ani.HasState("Running"));
        Assert.True(ani.HasState("Idle"));
        // The three requests for Running share one warning, even though one is a CrossFade; the
        // empty name gives the second.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("\"Running\"", warnings[0]);
    }

    [Fact]
    public void ParametersKeepWhatWasSet()
    {
        _ = new TestWorld();
        var ani = new GameObject("Npc").AddComponent<Animator>();
        ani.SetFloat("speed", 2.5f);
        ani.SetInteger("kind", 3);
        ani.SetBool("alarm", true);
        ani.SetTrigger("hit");
        Assert.Equal(2.5f, ani.GetFloat("speed"));
        Assert.Equal(3, ani.GetInteger("kind"));
        Assert.True(ani.GetBool("alarm"));
        Assert.Equal(0f, ani.GetFloat("missing"));
        // Consuming a trigger reads and clears it, so the second call finds nothing.
        Assert.True(ani.ConsumeTrigger("hit"));
        Assert.False(ani.ConsumeTrigger("hit"));
        ani.SetTrigger("hit");
        ani.ResetTrigger("hit");
        Assert.False(ani.IsTriggerSet("hit"));
    }

    [Fact]
    public void A_parameter_without_a_name_is_refused_with_a_log_line()
    {
        _ = new TestWorld();
        var ani = new GameObject("Npc").AddComponent<Animator>();
        using var log = new LogCapture(quiet: true);
        ani.SetFloat(null!, 2f);
        ani.SetInteger(null!, 3);
        ani.SetBool(null!, true);
        ani.SetTrigger(null!);
        Assert.Equal((0f, 0, false, false), (ani.GetFloat(null!), ani.GetInteger(null!), ani.GetBool(null!), ani.IsTriggerSet(null!)));
        // Eight calls pass a null name but seven errors are expected, so lines and calls do not
        // match one to one.
        Assert.Equal(7, log.Errors.Count(m => m.Contains("parameter needs a name")));
    }

    // Times that are not numbers: the state still plays, from its start, and the pose stays a pose.
    [Theory]
    [InlineData(true, float.NaN)]
    [InlineData(true, float.PositiveInfinity)]
    [InlineData(false, float.NaN)]
    [InlineData(false, float.PositiveInfinity)]
    public void A_start_or_fade_time_that_is_not_a_number_plays_the_state_from_its_start(bool play, float seconds)
    {
        var w = new TestWorld(0.1);
        var ani = new GameObject("Npc").AddComponent<Animator>();
        // Running gets 0.2 seconds first, so a state time of 0.1 at the end shows that the new
        // state began from zero.
        ani.Play("Running");
        w.Step(2);
        // The value is a start fraction for Play but a fade length in seconds for CrossFade. A
        // fade that is not finite switches at once, leaving no transition.
        if (play) ani.Play("Walking", seconds);
        else ani.CrossFade("Walking", seconds);
        w.Step(1);
        Assert.Equal("Walking", ani.CurrentStateName);
        Assert.False(ani.IsInTransition);
        Assert.Equal(0.1f, ani.StateTime, 3);
        Assert.True(float.IsFinite(CharacterClips.Sample(ani).LeftHipPitch));
    }

    [Theory]
    [InlineData("Idle", 1.5f, 1.9f)]
    [InlineData("Lie", 0f, 0.5f)]
    public void TheAnimatorOnAParentPosesTheBody(string state, float minHeadY, float maxHeadY)
    {
        var w = new TestWorld(0.1);
        var root = new GameObject("Npc");
        var ani = root.AddComponent<Animator>();
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform);
        var smr = body.AddComponent<SkinnedMeshRenderer>();
        ani.Play(state);
        // Two seconds outlast Lie's 0.8, so the body has reached its final pose, with the head
        // low.
        w.Step(20);
        float y = smr.HeadPosition.Y;
        Assert.InRange(y, minHeadY, maxHeadY);
        Assert.Same(ani, smr.Animator);
    }

    [Fact]
    public void Clips_loop_or_hold_their_last_pose_and_unknown_states_show_the_fallback()
    {
        // 3.75 is 0.75 plus Idle's length of 3, so both times fall on the same phase. The next
        // line compares the sine's peak at phase 0.25 with phase 0.5, where it is back near zero.
        Assert.Equal(CharacterClips.Sample("Idle", 0.75f), CharacterClips.Sample("Idle", 3.75f));
        Assert.NotEqual(CharacterClips.Sample("Idle", 0.75f), CharacterClips.Sample("Idle", 1.5f));
        Assert.Equal(-90f, CharacterClips.Sample("Lie", 5f).BodyPitch);
        // This relies on TestClips making Idle the fallback. The fallback lends its pose but not
        // its length: an unknown clip reports 1, not Idle's 3.
        Assert.Equal(CharacterClips.Sample("Idle", 0.4f), CharacterClips.Sample("NoSuchClip", 0.4f));
        Assert.False(CharacterClips.Loops("Lie"));
        Assert.Equal(1f, CharacterClips.Length("NoSuchClip"));

        TestClips.Register(); // registering a clip again replaces it: it is still listed once
        Assert.Single(CharacterClips.Names, n => n == "Idle");
    }

    [Theory]
    [InlineData("", 1f)]
    [InlineData("Bad", 0f)]
    [InlineData("Bad", float.NaN)]
    [InlineData("Bad", -2f)]
    [InlineData("Bad", float.PositiveInfinity)]
    public void A_clip_without_a_name_or_a_positive_length_is_refused_with_a_log_line(string name, float length)
    {
        using var log = new LogCapture(quiet: true);
        CharacterClips.Register(name, length, true, static _ => default);
        Assert.False(CharacterClips.Contains(name));
        Assert.True(log.WaitFor("not registered"));
    }
}

/// <summary>A few clips, as a game would register them.</summary>
internal static class TestClips
{
    /// <summary>
    /// The sampler's p runs from 0 to 1 over the clip's length. Lie does not loop, so after 0.8
    /// seconds p stays at 1 and BodyPitch at -90. The cross-fade test needs Idle to leave the hip
    /// at 0, so that a half blend is exactly half of Running's swing.
    /// </summary>
    public static void Register()
    {
        CharacterClips.Register("Idle", 3f, true, static p => new CharacterPose { SpinePitch = 2f * MathF.Sin(p * MathF.Tau) });
        CharacterClips.Register("Walking", 1.1f, true, static p => new CharacterPose { LeftHipPitch = 30f * MathF.Sin(p * MathF.Tau) });
        CharacterClips.Register("Running", 0.66f, true, static p => new CharacterPose { LeftHipPitch = 50f * MathF.Sin(p * MathF.Tau) });
        CharacterClips.Register("Dance", 1.2f, true, static p => new CharacterPose { LeftShoulderRoll = 90f * p });
        CharacterClips.Register("Lie", 0.8f, false, static p => new CharacterPose { BodyPitch = -90f * p });
        CharacterClips.Fallback = "Idle";
    }
}
