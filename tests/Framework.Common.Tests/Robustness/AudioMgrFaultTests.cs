/*
 * Checks that the audio manager copes with clips that are missing, unreadable or destroyed, and
 * with null or empty names. The content folder holds a text file with a sound's extension and a
 * real tone of half a second. Tests play by name, then use the log, the player list and the
 * loader's count to see that a failed play leaves nothing behind.
 */
using Engine;
using Framework.Common.Tests.Support;
using TovBasic.Common;
using Xunit;

namespace Framework.Common.Tests.Robustness;

public sealed class AudioMgrFaultTests : IDisposable
{
    private readonly ContentFolder content = new ContentFolder()
        .Write("Sounds/noise.wav", "this is not a sound file")
        .WriteBytes("Sounds/ok.wav", Wav.Tone(0.5f));
    private readonly LogCapture log = new(quiet: true);
    private readonly Frames frames = new();
    private readonly AssetLoader loader;
    private readonly AudioMgr mgr;

    public AudioMgrFaultTests()
    {
        loader = new AssetLoader(content.Root);
        mgr = AudioMgr.Create(loader);
        // Opens the key for the manager's "no audio" errors, which the tests look for in the log.
        XDebug.SetLogActive(AudioMgr.NoAudioLogKey);
    }

    public void Dispose()
    {
        XDebug.SetLogActive(0);
        log.Dispose();
        content.Dispose();
    }

    [Theory]
    [InlineData("Sounds/missing")]
    [InlineData("Sounds/noise")]
    public void A_clip_that_cannot_be_loaded_is_logged_plays_nothing_and_holds_nothing(string name)
    {
        mgr.Play(name, false, PlayType.NoLimit, AudioType.effect);
        frames.Step();

        Assert.Contains(log.Lines, l => l.Message == "[NoName]no audio:" + name && l.Level == LogLevel.Error);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(name, StringComparison.Ordinal));
        Assert.Empty(mgr.Players);
        Assert.Equal(0, loader.Count);

        mgr.Play("Sounds/ok", false, PlayType.NoLimit, AudioType.effect); // the game plays on
        Assert.True(Assert.Single(mgr.Players).IsPlay);
    }

    [Fact]
    public void A_destroyed_clip_is_read_again_on_the_next_play()
    {
        mgr.Play("Sounds/ok", false, PlayType.NoLimit, AudioType.effect);
        var first = mgr.Players[0].mAS.Clip!;
        frames.World.DestroyImmediate(first);
        frames.Step(40);

        mgr.Play("Sounds/ok", false, PlayType.NoLimit, AudioType.effect);

        Assert.True(mgr.Players[0].IsPlay);
        Assert.NotSame(first, mgr.Players[0].mAS.Clip);
        // The new clip has taken the place of the destroyed one: a count of 2 would mean the dead
        // entry was still held.
        Assert.Equal(1, loader.Count);
    }

    [Fact]
    public void Empty_names_are_logged_and_ignored()
    {
        mgr.Play(null!, false, PlayType.OnlyOne, AudioType.back);
        mgr.Play("", false, PlayType.OnlyOne, AudioType.back);
        mgr.Stop(null!, 1f);

        Assert.Empty(mgr.Players);
        // One message for each Play call; Stop with a null name adds none.
        Assert.Equal(2, log.Lines.Count(l => l.Message == "[NoName]no audio:"));
    }
}
