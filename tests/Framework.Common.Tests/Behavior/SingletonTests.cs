/*
 * Checks when singletons are created, initialised and found again, for a plain class, a scene
 * component and the device component, and that the shader component is added only in editor mode.
 * Each test builds its own world, but the singletons sit in static fields that outlive it, so
 * Dispose destroys the Timers objects it finds.
 */
using Engine;
using TovBasic.Common;
using TovBasic.SDK;
using Xunit;

namespace Framework.Common.Tests.Behavior;

public sealed class SingletonTests : IDisposable
{
    private sealed class Counter : Singletion<Counter>
    {
        /// <summary>
        /// Static, so it counts over the whole test process; the expected value of 1 holds because
        /// one test alone uses Counter.
        /// </summary>
        public static int Inits;
        protected override void Init() => Inits++;
    }

    private sealed class Timers : MonoSingletion<Timers>
    {
        /// <summary>
        /// Kept per instance, so a remade component starts at 0 and shows its own single Init.
        /// </summary>
        public int Inits;
        public override void Init() => Inits++;
    }

    private readonly World world = new(new HeadlessBackend());
    private readonly FrameLoop loop;

    public SingletonTests()
    {
        loop = new FrameLoop(world);
    }

    // The singleton's static outlives this world; destroying what it holds makes it count as none again.
    public void Dispose()
    {
        foreach (var t in EngineObject.FindObjectsOfType<Timers>(includeInactive: true)) world.DestroyImmediate(t.GameObject);
    }

    [Fact]
    public void A_plain_singleton_is_made_and_initialised_once()
    {
        var first = Counter.Instance;

        Assert.Same(first, Counter.Instance);
        Assert.Equal(1, Counter.Inits);
    }

    [Fact]
    public void A_scene_singleton_is_made_on_an_object_named_after_its_type_and_remade_after_destruction()
    {
        var first = Timers.Instance;
        Assert.Same(first, Timers.Instance);
        Assert.Equal("Timers", first.GameObject.Name);
        Assert.Equal(1, first.Inits);

        EngineObject.Destroy(first.GameObject);
        // Destroy is deferred: a frame has to run before the object counts as gone and Instance
        // makes a new one.
        loop.RunFrame();
        var second = Timers.Instance;

        Assert.NotSame(first, second);
        Assert.True(second == Timers.Instance);
        Assert.Equal(1, second.Inits);
    }

    [Fact]
    public void A_scene_singleton_already_in_the_scene_is_taken_without_Init()
    {
        // Placed before Instance is first read, so it is adopted instead of a new one being made.
        // Init is not called on it.
        var placed = new GameObject("placed").AddComponent<Timers>();

        var found = Timers.Instance;

        Assert.Same(placed, found);
        Assert.Equal(0, found.Inits);
    }

    [Fact]
    public void The_device_component_lives_on_a_kept_object_and_reports_unknown_values()
    {
        var sdk = TovSDK.Ins;

        Assert.Same(sdk, TovSDK.Ins);
        Assert.Equal("TovSDK", sdk.GameObject.Name);
        Assert.True(world.Scenes.IsKept(sdk.GameObject));
        Assert.Equal("android_Unknow", CommonTool.GetPhoneBrand());
        Assert.Equal("android_Unknow", CommonTool.GetOperators());
        Assert.False(string.IsNullOrEmpty(CommonTool.GetOsVersion()));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void FixShader_is_added_once_and_only_in_the_editor(bool inEditor, int expected)
    {
        var go = new GameObject("material holder");
        FixShader.InEditor = inEditor;
        try
        {
            FixShader.Register(go);
            FixShader.Register(go);
            FixShader.Register(null);
        }
        finally
        {
            // The flag is static; left on, it would make later tests run as if in the editor.
            FixShader.InEditor = false;
        }

        Assert.Equal(expected, go.GetComponents<FixShader>().Length);
    }
}
