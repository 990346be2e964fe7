/*
 * Runs AudioMgr on generated half-second clips and moves time only by stepping frames, so whether
 * a sound is still playing follows from frame counts. Play picks or creates a player according to
 * the PlayType, and the tests look at the players, their volumes and the clip names the manager
 * lists. The loader's entries and reference counts serve as the second view: they show whether
 * clips are shared, kept while in use and given back on reuse, clearing or destruction.
 */
using Engine;
using Framework.Common.Tests.Support;
using TovBasic.Common;
using Xunit;

namespace Framework.Common.Tests.Behavior;

public sealed class AudioMgrTests : IDisposable
{
    // 0.5 s clips: 30 frames at 60 frames per second.
    private readonly ContentFolder content = new ContentFolder()
        .WriteBytes("Sounds/a.wav", Wav.Tone(0.5f)).WriteBytes("Sounds/b.wav", Wav.Tone(0.5f)).WriteBytes("Sounds/music.wav", Wav.Tone(0.5f));
    private readonly LogCapture log = new(quiet: true);
    /// <summary>
    /// Field initializers run before the constructor body, so the frames exist by the time
    /// AudioMgr.Create makes its object.
    /// </summary>
    private readonly Frames frames = new();
    private readonly AssetLoader loader;
    private readonly AudioMgr mgr;

    public AudioMgrTests()
    {
        loader = new AssetLoader(content.Root);
        mgr = AudioMgr.Create(loader);
    }

    public void Dispose()
    {
        log.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Gives null when the loader has no entry for the clip, so it answers both whether a clip is
    /// loaded and how often it is referenced.
    /// </summary>
    private AssetHandle? Held(string clip) => loader.Find(clip, typeof(AudioClip));

    [Theory]
    [InlineData(PlayType.OnlyOne, 1)]
    [InlineData(PlayType.NoLimit, 2)]
    [InlineData(PlayType.OnShot, 2)]
    public void A_second_play_of_a_sounding_clip_shares_its_player_only_with_OnlyOne(PlayType type, int players)
    {
        mgr.Play("Sounds/a", false, type, AudioType.effect);
        // Ten of the clip's 30 frames: the first player is still sounding when the second play
        // comes.
        frames.Step(10);
        mgr.Play("Sounds/a", false, type, AudioType.effect);

        Assert.Equal(players, mgr.Players.Count);
        Assert.All(mgr.Players, p => Assert.True(p.IsPlay));
        Assert.Equal("AudioMgr", mgr.GameObject.Name);
        Assert.Equal(1, Held("Sounds/a")!.RefCount); // one load however many players
    }

    [Fact]
    public void OnlyOne_restarts_the_shared_player_from_the_beginning()
    {
        mgr.Play("Sounds/a", false, PlayType.OnlyOne, AudioType.effect);
        frames.Step(20);
        mgr.Play("Sounds/a", false, PlayType.OnlyOne, AudioType.effect);
        frames.Step(20); // 40 frames after the first play, 20 after the restart

        // Without the restart the clip would have ended after 30 frames, ten frames before this
        // check.
        Assert.True(mgr.Players[0].IsPlay);
    }

    /// <summary>
    /// Reusing the player for b must release a, while reusing it for a itself must keep the clip
    /// loaded.
    /// </summary>
    [Theory]
    [InlineData("Sounds/b", false)]
    [InlineData("Sounds/a", true)]
    public void A_finished_player_reused_for_another_clip_gives_its_old_clip_back(string next, bool aStaysLoaded)
    {
        mgr.Play("Sounds/a", false, PlayType.NoLimit, AudioType.effect);
        // Runs past the clip's 30 frames, so the player is idle and free for reuse.
        frames.Step(40);
        Assert.False(mgr.Players[0].IsPlay);

        mgr.Play(next, false, PlayType.NoLimit, AudioType.effect);

        var player = Assert.Single(mgr.Players);
        Assert.Equal(next, player.clipName);
        Assert.Equal(aStaysLoaded, Held("Sounds/a") is not null);
        Assert.Equal(aStaysLoaded, mgr.LoadedClips.Contains("Sounds/a"));
        Assert.Contains(next, mgr.LoadedClips);
    }

    [Fact]
    public void A_clip_another_player_still_holds_stays_loaded()
    {
        mgr.Play("Sounds/a", true, PlayType.NoLimit, AudioType.back);       // loops on
        mgr.Play("Sounds/a", false, PlayType.NoLimit, AudioType.effect);
        frames.Step(40);

        mgr.Play("Sounds/b", false, PlayType.NoLimit, AudioType.effect);     // takes the finished one

        Assert.Equal(2, mgr.Players.Count);
        // The reused player gave back its hold on a, but the looping one still has the clip, so it
        // must not be unloaded.
        Assert.NotNull(Held("Sounds/a"));
    }

    [Fact]
    public void Category_volume_reaches_playing_players_at_once_and_idle_ones_when_next_chosen()
    {
        Assert.Equal(1f, mgr.GetVoice(AudioType.back));
        mgr.Play("Sounds/music", true, PlayType.OnlyOne, AudioType.back);
        mgr.Play("Sounds/a", false, PlayType.NoLimit, AudioType.effect);
        frames.Step(40); // the effect has ended, the music loops
        var music = mgr.Players[0];
        var effect = mgr.Players[1];

        mgr.SetVoice(AudioType.effect, 0.5f);
        mgr.SetVoice(AudioType.back, 0.25f);

        Assert.Equal(0.25f, music.mAS.Volume);
        // A volume set for a category is passed on only to players that are sounding; an idle one
        // gets it when Play chooses it, as the 0.5 below shows.
        Assert.Equal(1f, effect.mAS.Volume); // idle: untouched until chosen
        mgr.Play("Sounds/b", false, PlayType.NoLimit, AudioType.effect);
        Assert.Same(effect, mgr.Players[1]);
        Assert.Equal(0.5f, effect.mAS.Volume);
        Assert.True(mgr.TryGetClipType("Sounds/music", out var type));
        // The category given to Play is remembered for each clip name; an unknown or null name
        // gives false.
        Assert.Equal(AudioType.back, type);
        Assert.False(mgr.TryGetClipType("Sounds/never", out _));
        Assert.False(mgr.TryGetClipType(null!, out _));
    }

    [Fact]
    public void A_clip_destroyed_elsewhere_is_read_again_and_its_old_reference_given_back()
    {
        mgr.Play("Sounds/a", false, PlayType.NoLimit, AudioType.effect);
        // Destroys the clip behind the manager's back, so its handle is still held but points to a
        // dead object.
        frames.World.DestroyImmediate(mgr.Players[0].mAS.Clip);

        mgr.Play("Sounds/a", false, PlayType.NoLimit, AudioType.effect);

        Assert.True(mgr.Players[^1].IsPlay);
        Assert.True(mgr.Players[^1].mAS.Clip);
        // A count of 1 shows that the reference to the dead clip was given back when the new one
        // was taken; otherwise the old hold would remain.
        Assert.Equal(1, Held("Sounds/a")!.RefCount);
    }

    [Fact]
    public void A_player_reused_in_another_category_takes_only_that_categorys_volume()
    {
        mgr.Play("Sounds/a", false, PlayType.NoLimit, AudioType.effect);
        frames.Step(40);
        mgr.Play("Sounds/music", true, PlayType.NoLimit, AudioType.back); // takes the finished effect player
        var player = Assert.Single(mgr.Players);

        // The player last served effects. If it still belonged to that category, this call would
        // lower the music to 0.2.
        mgr.SetVoice(AudioType.effect, 0.2f);

        Assert.Equal(1f, player.mAS.Volume);
        mgr.SetVoice(AudioType.back, 0.6f);
        Assert.Equal(0.6f, player.mAS.Volume);
    }

    [Fact]
    public void OnlyOne_on_a_clip_whose_player_moved_to_another_clip_gets_a_player_of_its_own()
    {
        mgr.Play("Sounds/a", false, PlayType.NoLimit, AudioType.effect);
        frames.Step(40);
        mgr.Play("Sounds/b", true, PlayType.NoLimit, AudioType.effect); // the only player leaves clip a

        // OnlyOne normally reuses the clip's player, but that player now loops b. Taking it would
        // cut off b, so a second one must be made.
        mgr.Play("Sounds/a", false, PlayType.OnlyOne, AudioType.effect);

        Assert.Equal(2, mgr.Players.Count);
        Assert.All(mgr.Players, p => Assert.True(p.IsPlay));
        Assert.Equal(new[] { "Sounds/b", "Sounds/a" }, mgr.Players.Select(p => p.clipName));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void Stop_fades_the_playing_players_to_silence_and_then_stops_them()
    {
        mgr.SetVoice(AudioType.back, 0.8f);
        mgr.Play("Sounds/music", true, PlayType.OnlyOne, AudioType.back);
        var music = mgr.Players[0];

        mgr.Stop("Sounds/music", 0.5f);
        frames.Step(15);
        Assert.True(music.IsPlay);
        Assert.True(music.IsFading);
        // The fade lasts 30 frames from 0.8. After 15 of them the volume should be near 0.4, and
        // the range leaves room for the fade's exact steps.
        Assert.InRange(music.mAS.Volume, 0.2f, 0.6f);
        // Brings the total to 35 frames, past the end of the fade.
        frames.Step(20);

        Assert.False(music.IsPlay);
        Assert.False(music.IsFading);
        Assert.Equal(0f, music.mAS.Volume);
        mgr.Stop("Sounds/never", 1f); // never played: nothing happens
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)] // the second fade replaces the first, which must not stop the new sound either
    public void Playing_again_during_a_fade_out_keeps_the_new_sound(int stops)
    {
        mgr.Play("Sounds/music", true, PlayType.OnlyOne, AudioType.back);
        for (int i = 0; i < stops; i++)
        {
            // A fade of 0.3 s takes 18 frames, so after 5 frames it is still under way when the
            // next call comes.
            mgr.Stop("Sounds/music", 0.3f);
            frames.Step(5);
        }

        mgr.Play("Sounds/music", true, PlayType.OnlyOne, AudioType.back);
        // Long enough for any earlier fade to reach its end. One left running would stop the new
        // sound or leave it below full volume.
        frames.Step(40);

        Assert.True(mgr.Players[0].IsPlay);
        Assert.Equal(1f, mgr.Players[0].mAS.Volume);
    }

    [Fact]
    public void ClearNoUse_drops_idle_players_and_gives_back_their_clips()
    {
        mgr.Play("Sounds/music", true, PlayType.OnlyOne, AudioType.back);
        mgr.Play("Sounds/a", false, PlayType.NoLimit, AudioType.effect);
        // The player of a is still sounding, so this adds a third player. After 40 frames both
        // effects are idle and only the music goes on.
        mgr.Play("Sounds/b", false, PlayType.NoLimit, AudioType.effect);
        frames.Step(40);
        mgr.SetVoice(AudioType.effect, 0.4f);

        mgr.ClearNoUse();
        // One frame lets the removal of the dropped audio sources take effect before the
        // components are counted.
        frames.Step();

        var left = Assert.Single(mgr.Players);
        Assert.Equal("Sounds/music", left.clipName);
        Assert.Equal(new[] { "Sounds/music" }, mgr.LoadedClips);
        Assert.Equal(1, loader.Count);
        Assert.Single(mgr.GameObject.GetComponents<AudioSource>());
        Assert.Equal(0.4f, mgr.GetVoice(AudioType.effect)); // volumes survive
    }

    [Fact]
    public void DestroyAll_gives_every_clip_back_and_removes_the_manager()
    {
        mgr.Play("Sounds/music", true, PlayType.OnlyOne, AudioType.back);
        mgr.Play("Sounds/a", false, PlayType.NoLimit, AudioType.effect);
        mgr.SetVoice(AudioType.back, 0.3f);
        // Kept in a local so that the object can still be checked once the manager is gone.
        var go = mgr.GameObject;

        mgr.DestroyAll();
        frames.Step();

        Assert.Equal(0, loader.Count);
        // The local still refers to an object; the engine's own equality reports it as null once
        // destroyed. Assert.Null would look at the reference itself and fail.
        Assert.True(go == null);
        Assert.Empty(mgr.Players);
        Assert.Empty(mgr.LoadedClips);
        // Back to the default from 0.3: unlike ClearNoUse, DestroyAll forgets the category
        // volumes.
        Assert.Equal(1f, mgr.GetVoice(AudioType.back));
        Assert.False(mgr.TryGetClipType("Sounds/a", out _));
    }

    [Fact]
    public void DestroyAll_gives_back_only_the_managers_own_reference_to_a_shared_clip()
    {
        var mine = loader.Load<AudioClip>("Sounds/a");
        mgr.Play("Sounds/a", false, PlayType.NoLimit, AudioType.effect);

        mgr.DestroyAll(); // and the object's destruction after it gives back nothing more
        frames.Step();

        // The count was 2 while the manager also held the clip. A second release on the object's
        // destruction would take away the test's own reference.
        Assert.Equal(1, mine.RefCount);
        Assert.True(mine.Get<AudioClip>());
    }

    [Fact]
    public void A_manager_destroyed_with_its_object_still_gives_its_clips_back()
    {
        mgr.Play("Sounds/music", true, PlayType.OnlyOne, AudioType.back);

        // DestroyAll is not called here, so the clips must be released by the destruction of the
        // object itself, which the next step carries out.
        EngineObject.Destroy(mgr.GameObject);
        frames.Step();

        Assert.Equal(0, loader.Count);
    }
}
