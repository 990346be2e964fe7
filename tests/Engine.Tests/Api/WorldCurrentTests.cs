/*
 * Checks that using the engine without a current world throws and creates none, and that
 * constructing a world makes it current, replacing the previous one as the owner of new objects.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Api;

public class WorldCurrentTests
{
    /// <summary>
    /// Delegates put off the calls until the test has dropped the world.
    /// </summary>
    public static TheoryData<string, Action> UsesOfTheWorld => new()
    {
        { "World.Current", () => _ = World.Current },
        { "new GameObject", () => _ = new GameObject("x") },
        { "Input", () => _ = Input.PointerHeld },
        { "Time", () => _ = Time.DeltaTime },
    };

    [Theory]
    [MemberData(nameof(UsesOfTheWorld))]
    public void Without_a_world_every_use_is_a_clear_error_and_no_world_appears(string use, Action act)
    {
        // Clears a world that an earlier test may have left current, with which nothing would
        // throw.
        World.ForgetCurrent();
        var e = Assert.Throws<InvalidOperationException>(act);
        Assert.Contains("No world exists yet", e.Message);
        Assert.False(World.HasCurrent, use);
    }

    [Fact]
    public void A_new_world_becomes_current_and_objects_belong_to_it()
    {
        var first = new World();
        Assert.Same(first, World.Current);
        var second = new World(new HeadlessBackend());
        var go = new GameObject("in second");
        Assert.Same(second, World.Current);
        Assert.Contains(go, second.Objects);
        Assert.DoesNotContain(go, first.Objects);
    }
}
