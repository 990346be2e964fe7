/*
 * Checks how `AudioSource` drives an `IAudioDevice` and keeps its own playback clock. The world
 * steps in frames of 0.1 s, and since the devices here are silent, clips end when the source's
 * clock passes their length, not because a device reports it. Tests that care about device traffic
 * install a `RecordingDevice` in the world before creating the source and then compare its call
 * list or last volumes. Log output is captured from construction until `Dispose`, which xUnit
 * calls after each test.
 */
using Engine;
using Engine.Tests.Support;
using TestSupport;
using Xunit;

namespace Engine.Tests.Behavior;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>A device that remembers what sources asked of it.</summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        private int next;
        public readonly Dictionary<int, float> Volumes = new();
        public readonly List<string> Calls = new();

        public bool IsSilent => true;

        public int Play(AudioClip clip, float volume, float pitch, bool loop, float startSeconds)
        {
            // Voice numbers are raised before use, so the first voice is 1 and the "#n" in the
            // call list follows the order of starts.
            Volumes[++next] = volume;
            Calls.Add($"play {clip.Name} #{next}");
            return next;
        }

        /// <summary>
        /// Volume changes are kept apart from `Calls`, so they do not disturb the tests that
        /// compare the exact call sequence.
        /// </summary>
        public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
        public void SetPitch(int voice, float pitch) { }
        public void SetLoop(int voice, bool loop) { }
        public void Pause(int voice) => Calls.Add($"pause #{voice}");
        public void Resume(int voice) => Calls.Add($"resume #{voice}");
        public void Stop(int voice) => Calls.Add($"stop #{voice}");
    }

    // Tenth-of-a-second frames; lengths sit between frame ends so float rounding cannot tip a count.
    private readonly TestWorld w = new(0.1);
    private readonly AudioClip beep = new("beep", "/sounds/beep.wav", 0.42f);
    private readonly LogCapture log = new(quiet: true);

    public void Dispose() => log.Dispose();

    private AudioSource NewSource()
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        w.Step(); // first frame: Start, so updates run from here on
        return s;
    }

    /// <summary>
    /// Returns the 1-based number of the frame in which the source fell silent, or -1 if it was
    /// still playing after `limit` frames.
    /// </summary>
    private static int FramesUntilSilent(TestWorld w, AudioSource s, int limit = 100)
    {
        for (int i = 1; i <= limit; i++)
        {
            w.Step();
            if (!s.IsPlaying) return i;
        }
        return -1;
    }

    [Theory]
    [InlineData(1f, 5)]
    [InlineData(2f, 3)] // 0.2 s of clip per frame: past 0.42 s on the 3rd
    [InlineData(0.5f, 9)]
    public void A_clip_plays_for_its_length_over_pitch_on_the_silent_device(float pitch, int frames)
    {
        var s = NewSource();
        s.Clip = beep;
        s.Pitch = pitch;

        s.Play();

        Assert.True(s.IsPlaying);
        Assert.Equal(frames, FramesUntilSilent(w, s));
        // A clip that has run out leaves its clock at zero, not at the clip's end.
        Assert.Equal(0f, s.PlaybackTime);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_clock()
    {
        var s = NewSource();
        s.Clip = beep;
        s.Loop = true;
        s.Play();

        w.Step(12);

        Assert.True(s.IsPlaying);
        Assert.Equal(0.36f, s.PlaybackTime, 4); // 1.2 s of clock wrapped twice
        s.Loop = false;
        // The clock stands at 0.36 s, so without looping the very next frame takes it to 0.46 s
        // and past the end.
        Assert.Equal(1, FramesUntilSilent(w, s));
    }

    [Fact]
    public void Audio_time_is_unscaled()
    {
        var s = NewSource();
        s.Clip = beep;
        s.Play();
        w.World.Clock.TimeScale = 0f;

        Assert.Equal(5, FramesUntilSilent(w, s));
    }

    [Fact]
    public void Pause_holds_the_clock_and_UnPause_goes_on()
    {
        var s = NewSource();
        s.Clip = beep;
        s.Play();
        w.Step(2);

        s.Pause();
        w.Step(10);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.2f, s.PlaybackTime, 4);

        s.UnPause();
        Assert.True(s.IsPlaying);
        // The clock goes on from the held 0.2 s: 0.3, 0.4, then 0.5 s ends the clip on the third
        // frame.
        Assert.Equal(3, FramesUntilSilent(w, s));
    }

    [Fact]
    public void Pause_and_UnPause_reach_every_voice_and_a_one_shot_started_while_paused_waits()
    {
        var device = new RecordingDevice();
        w.World.Audio = device;
        var s = NewSource();
        s.Clip = beep;
        s.Loop = true;
        s.Play();
        s.PlayOneShot(beep);

        s.Pause();
        s.PlayOneShot(beep);
        s.UnPause();
        s.Pause();
        s.Play(); // starts the clip again and lets the held one-shots go on

        // A one-shot begun during a pause is still started on the device and paused straight
        // after, hence "play beep #3", "pause #3". The final `Play` stops only the old clip voice
        // #1, resumes one-shots #2 and #3, and then starts the clip as #4.
        Assert.Equal(new[]
        {
            "play beep #1", "play beep #2",
            "pause #1", "pause #2",
            "play beep #3", "pause #3",
            "resume #1", "resume #2", "resume #3",
            "pause #1", "pause #2", "pause #3",
            "stop #1", "resume #2", "resume #3", "play beep #4",
        }, device.Calls);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_one_shot_sounds_beside_the_clip_and_Stop_ends_both()
    {
        var device = new RecordingDevice();
        w.World.Audio = device;
        var s = NewSource();
        var boom = new AudioClip("boom", "/sounds/boom.wav", 0.25f);

        s.PlayOneShot(boom, 0.5f);
        Assert.True(s.IsPlaying);
        Assert.Null(s.Clip);
        // The 0.25 s clip ends in the third frame, and the source also stops its voice on the
        // device, which gives "stop #1" below.
        Assert.Equal(3, FramesUntilSilent(w, s));

        s.Clip = beep;
        s.Play();
        s.PlayOneShot(boom);
        s.Stop();

        Assert.False(s.IsPlaying);
        Assert.Equal(new[] { "play boom #1", "stop #1", "play beep #2", "play boom #3", "stop #2", "stop #3" }, device.Calls);
    }

    [Fact]
    public void Volume_and_mute_reach_every_voice()
    {
        var device = new RecordingDevice();
        w.World.Audio = device;
        var s = NewSource();
        s.Clip = beep;
        s.Loop = true;
        s.Play();
        s.PlayOneShot(beep, 0.5f);

        s.Volume = 0.8f;
        // A one-shot's own scale multiplies the source volume: 0.8 * 0.5 = 0.4 for voice 2.
        Assert.Equal(new[] { 0.8f, 0.4f }, new[] { device.Volumes[1], device.Volumes[2] });
        s.Mute = true;
        Assert.Equal(new[] { 0f, 0f }, new[] { device.Volumes[1], device.Volumes[2] });
        Assert.True(s.IsPlaying); // muted is still playing

        // Volume is clamped to at most 1, also while muted.
        s.Volume = 7f;
        Assert.Equal(1f, s.Volume);
    }

    [Fact]
    public void A_volume_fade_that_stops_on_completion_leaves_the_source_silent()
    {
        var device = new RecordingDevice();
        w.World.Audio = device;
        var s = NewSource();
        s.Clip = beep;
        s.Loop = true;
        s.Play();

        Tween.Volume(s, 0f, 0.25f).OnComplete(s.Stop);
        w.Step(1);
        // After 0.1 s of a 0.25 s fade the volume is part of the way down; two more frames reach
        // 0.3 s and complete it.
        Assert.True(device.Volumes[1] is > 0f and < 1f);
        w.Step(2);

        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Volume);
        // The last volume sent to the voice is 0, so the end value of the fade reaches the device
        // too.
        Assert.Equal(0f, device.Volumes[1]);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_and_disabling_stops()
    {
        var go = new GameObject("music");
        // The object stays inactive until clip and loop are set, so that the start on enabling
        // finds a clip to play.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = beep;
        s.Loop = true;

        go.SetActive(true);
        Assert.True(s.IsPlaying);

        s.Enabled = false;
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Playing_without_a_clip_or_while_disabled_is_a_warned_no_op()
    {
        var s = NewSource();

        s.Play();
        s.PlayOneShot(null);
        s.Clip = beep;
        s.Enabled = false;
        s.Play();

        Assert.False(s.IsPlaying);
        var warnings = log.Warnings.ToList();
        // Exactly one warning per refused call: `Play` without a clip, a null one-shot, and `Play`
        // while disabled. Creating a source without a clip adds none.
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, m => Assert.StartsWith("AudioSource.", m));
    }

    [Fact]
    public void Changing_the_clip_or_destroying_the_source_stops_it()
    {
        var device = new RecordingDevice();
        w.World.Audio = device;
        var s = NewSource();
        s.Clip = beep;
        s.Play();

        s.Clip = new AudioClip("other", "/sounds/other.wav", 1f);
        Assert.False(s.IsPlaying);

        s.Play();
        // The voice is stopped when the deferred destruction takes effect in the next step.
        EngineObject.Destroy(s.GameObject);
        w.Step();
        Assert.Equal(new[] { "play beep #1", "stop #1", "play other #2", "stop #2" }, device.Calls);
    }

    [Fact]
    public void A_playing_source_allocates_nothing_per_frame()
    {
        var s = NewSource();
        s.Clip = beep;
        s.Loop = true;
        s.Play();
        s.PlayOneShot(new AudioClip("long", "/sounds/long.wav", 100f));
        // One update before measuring keeps first-call work out of the windows.
        s.Update();

        var windows = SteadyAllocations.Measure(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                s.Update();
                // Alternating the value makes each pass a real volume change, not a repeat.
                s.Volume = i % 2 == 0 ? 0.5f : 0.6f;
            }
        });

        // Only the last window has to be zero, so one-time allocations in earlier windows do not
        // fail the test.
        Assert.True(windows[^1] == 0, SteadyAllocations.Describe(windows, "200 frames"));
        Assert.True(s.IsPlaying);
    }
}
