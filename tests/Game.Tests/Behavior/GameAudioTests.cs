/*
 * Checks which clips sound at each point of a level and how the two volume categories are set,
 * stored and read back. The tests drive the game through the harness, then search the players of
 * the shared GameAudio.Mgr by clip name. Volumes are checked in up to three places: GameAudio, the
 * key-value store and the source that is playing.
 */
using TovBasic.Common;

namespace Game.Tests.Behavior;

public class GameAudioTests
{
    /// <summary>
    /// A player that holds the clip but has stopped does not count, so null means the clip is not
    /// being heard.
    /// </summary>
    private static AudioMgr.MAudioSource? Sounding(string clip)
    {
        foreach (var p in GameAudio.Mgr.Players)
            if (p.clipName == clip && p.IsPlay) return p;
        return null;
    }

    [Fact]
    public void Start_clicks_and_starts_the_music_once_at_the_stored_default_volume()
    {
        using var game = new GameHarness().StartPlaying();

        var music = Sounding(GameAudio.MusicClip);
        Assert.NotNull(music);
        Assert.True(music!.mAS.Loop);
        Assert.Equal(GameAudio.DefaultMusicVolume, music.mAS.Volume);
        Assert.NotNull(Sounding(GameAudio.ClickClip));
        Assert.Equal("AudioMgr", GameAudio.Mgr.GameObject.Name);

        game.Hud!.GameStart(null); // a level starting again keeps the music going, no second player
        // This counts stopped players too, so a second music player fails the test even if it is
        // silent.
        Assert.Single(GameAudio.Mgr.Players, p => p.clipName == GameAudio.MusicClip);
    }

    [Theory]
    [InlineData(true, GameAudio.WinClip)]
    [InlineData(false, GameAudio.LoseClip)]
    public void The_end_of_a_level_fades_the_music_under_its_sting_and_the_next_level_brings_it_back(bool win, string sting)
    {
        using var game = new GameHarness().StartPlaying();
        var hud = game.Hud!;
        var music = Sounding(GameAudio.MusicClip)!;

        hud.currFart = win ? 0f : hud.allFart;
        Assert.True(game.StepUntil(() => (win ? hud.Win : hud.Fail).ActiveSelf, 10));

        Assert.NotNull(Sounding(sting));
        game.Step(30); // 0.6 s at one physics step per frame: the 0.4 s fade is over
        Assert.False(music.IsPlay);

        game.Click(win ? "btn_Next" : "btn_Reset");
        Assert.True(game.StepUntil(() => game.Main.CurrGameState == GameState.Play, 60));
        // Searched afresh, because the music may come back on another player than the one held
        // above.
        Assert.NotNull(Sounding(GameAudio.MusicClip));
    }

    [Fact]
    public void A_volume_set_in_one_run_is_the_volume_of_the_next()
    {
        var first = new GameHarness().StartPlaying();
        GameAudio.SetVolume(AudioType.back, 0.3f);
        // 7 is above the range on purpose: the next run must read the effect volume back as 1.
        GameAudio.SetVolume(AudioType.effect, 7f);
        Assert.Equal(0.3f, Sounding(GameAudio.MusicClip)!.mAS.Volume);

        using var next = first.NextProcess().StartPlaying();

        Assert.Equal(0.3f, Sounding(GameAudio.MusicClip)!.mAS.Volume);
        Assert.Equal(1f, GameAudio.GetVolume(AudioType.effect));
        Assert.Equal(0.3f, KeyValueStore.GetFloat(GameAudio.MusicVolumeKey));
    }

    [Theory]
    [InlineData(Key.M, AudioType.back, GameAudio.MusicVolumeKey, GameAudio.DefaultMusicVolume)]
    [InlineData(Key.N, AudioType.effect, GameAudio.EffectVolumeKey, GameAudio.DefaultEffectVolume)]
    public void A_key_switches_a_category_off_and_on_and_the_choice_is_stored(Key key, AudioType type, string storeKey, float on)
    {
        using var game = new GameHarness().StartPlaying();

        Press(game, key);
        Assert.Equal(0f, GameAudio.GetVolume(type));
        // The fallback of -1 tells a stored 0 from a key that was not written at all.
        Assert.Equal(0f, KeyValueStore.GetFloat(storeKey, -1f));
        if (type == AudioType.back) Assert.Equal(0f, Sounding(GameAudio.MusicClip)!.mAS.Volume);

        Press(game, key);
        Assert.Equal(on, GameAudio.GetVolume(type));
        Assert.Equal(on, KeyValueStore.GetFloat(storeKey, -1f));
    }

    /// <summary>
    /// The key is let go for a step of its own, so that a second call is a new press and not the
    /// same one still held.
    /// </summary>
    private static void Press(GameHarness game, Key key)
    {
        game.Input[key] = true;
        game.Step();
        game.Input[key] = false;
        game.Step();
    }
}
