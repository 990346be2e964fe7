/*
 * Checks what happens to a loaded asset once it is destroyed, both for direct `Resources` loads
 * and for loads shared through `AssetLoader` handles. xUnit builds a new instance for each test
 * case, so the constructor selects the test content and installs the recording audio device before
 * each one runs. Destruction is either immediate or deferred to the end of a frame, which
 * `t.Step()` supplies. Async loads take two stages: `WaitForLoads` lets the worker reads finish,
 * then a step runs their completions on the main thread.
 */
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Behavior;

public class AssetDestroyTests
{
    /// <summary>
    /// Only `Forget` records anything; the playback members are inert because these tests look just
    /// at which clips the device is told to drop.
    /// </summary>
    private sealed class ForgettingDevice : IAudioDevice
    {
        public readonly List<string> Forgotten = new();
        public bool IsSilent => true;
        public int Play(AudioClip clip, float volume, float pitch, bool loop, float startSeconds) => 1;
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public void SetLoop(int voice, bool loop) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void Stop(int voice) { }
        public void Forget(AudioClip clip) => Forgotten.Add(clip.Name);
    }

    private readonly TestWorld t = new();
    private readonly ForgettingDevice device = new();

    public AssetDestroyTests()
    {
        ContentFixture.Use();
        t.World.Audio = device;
    }

    [Theory]
    [InlineData("Config/Notes", typeof(TextAsset), false)]
    [InlineData("Config/Tuning", typeof(Tuning), false)]
    [InlineData("UI/Icons", typeof(Texture2D), true)]
    [InlineData("Sounds/Beep", typeof(AudioClip), false)]
    [InlineData("Sounds/Beep", typeof(AudioClip), true)]
    public void A_destroyed_asset_counts_as_none_and_Resources_loads_it_afresh(string path, Type type, bool immediate)
    {
        var asset = Resources.Load(path, type)!;
        // The counter is static and other tests can raise it too, so the test compares against a
        // starting value rather than a fixed number.
        int destroyedBefore = EngineObject.DestroyedAssetCount;

        if (immediate) t.World.DestroyImmediate(asset);
        else
        {
            EngineObject.Destroy(asset);
            Assert.True(asset == Resources.Load(path, type)); // alive until the frame ends
            t.Step();
        }

        Assert.True(asset.IsDestroyed);
        Assert.True(asset == null);
        Assert.Equal(destroyedBefore + 1, EngineObject.DestroyedAssetCount);
        var fresh = Resources.Load(path, type);
        Assert.NotNull(fresh);
        Assert.NotSame(asset, fresh);
        // Only a clip is reported to the device, and once: for `Sounds/Beep` the list is exactly
        // one "Beep", for the other types it stays empty.
        Assert.Equal(type == typeof(AudioClip) ? new[] { "Beep" } : [], device.Forgotten);
    }

    [Fact]
    public void A_destroyed_texture_lets_go_of_its_pixels()
    {
        var texture = Resources.Load<Texture2D>("UI/Icons")!;
        int version = texture.Version;

        t.World.DestroyImmediate(texture);

        Assert.Equal((0, 0, 0), (texture.Width, texture.Height, texture.Pixels.Length));
        // The version has to move along with the emptied pixels, since that is how the change
        // shows to code comparing versions.
        Assert.NotEqual(version, texture.Version);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_loader_handle_whose_asset_was_destroyed_reads_it_again_for_every_holder(bool async)
    {
        var loader = new AssetLoader();
        var handle = loader.Load<TextAsset>("Config/Notes");
        var first = handle.Asset!;
        // The handle keeps its one reference although its asset is gone, which is why the next
        // load brings the same handle to 2.
        t.World.DestroyImmediate(first);

        var again = async ? loader.LoadAsync<TextAsset>("Config/Notes") : loader.Load<TextAsset>("Config/Notes");
        if (async)
        {
            // The async path puts the finished handle back to not done until the new completion
            // has run in a frame.
            Assert.False(again.IsDone);
            Assert.True(loader.WaitForLoads());
            t.Step();
        }

        Assert.Same(handle, again);
        Assert.Equal(2, handle.RefCount);
        Assert.True(handle.Asset is TextAsset { IsDestroyed: false });
        Assert.NotSame(first, handle.Asset);
        // `first` is destroyed but its text can still be read, so it serves as the expected
        // content.
        Assert.Equal(((TextAsset)first).Text, handle.Get<TextAsset>()!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_read_again_after_a_destroy_is_not_overtaken_by_the_earlier_load_of_the_handle(bool asyncAgain)
    {
        var loader = new AssetLoader();
        var seen = new List<EngineObject?>();
        var handle = loader.LoadAsync<TextAsset>("Config/Notes", h => seen.Add(h.Asset));
        loader.Load<TextAsset>("Config/Notes"); // finishes the worker read here; its hand-over is still to come
        var first = handle.Asset!;
        Assert.True(loader.WaitForLoads()); // that hand-over now waits in the main-thread queue
        t.World.DestroyImmediate(first);

        var again = asyncAgain ? loader.LoadAsync<TextAsset>("Config/Notes", h => seen.Add(h.Asset)) : loader.Load<TextAsset>("Config/Notes");
        Assert.True(loader.WaitForLoads());
        // The stale hand-over and any new one both get their chance to run here, so a late
        // overwrite by the destroyed asset would show below.
        t.Step();
        t.Step();

        Assert.Same(handle, again);
        Assert.True(handle.Asset is TextAsset { IsDestroyed: false });
        // The first async request always brings one listener; a second async request adds another,
        // while a synchronous one adds none.
        Assert.Equal(asyncAgain ? 2 : 1, seen.Count);
        Assert.All(seen, a => Assert.True(a is TextAsset { IsDestroyed: false }));
    }

    [Fact]
    public void WaitForLoads_hands_every_worker_load_to_the_next_frame()
    {
        var loader = new AssetLoader();
        var done = new List<string>();
        foreach (var path in new[] { "Config/Notes", "UI/Icons", "Sounds/Beep" })
            loader.LoadAsync(path, typeof(EngineObject), h => done.Add(h.Path));

        Assert.True(loader.WaitForLoads());
        Assert.Empty(done); // completions wait for the main thread
        t.Step();

        Assert.Equal(3, done.Count);
        Assert.True(loader.WaitForLoads(0)); // nothing left in flight
    }
}
