/*
 * Checks that TextureCache lets go of a texture once the world destroys it, even if the next
 * request is for another texture, and that the surviving one keeps a usable id.
 */
using Desktop.Tests.Support;
using Desktop.UiDrawing;
using Desktop.Window;
using Engine;
using Xunit;

namespace Desktop.Tests.Behavior;

public class TextureCacheTests
{
    [WindowFact]
    public void A_destroyed_texture_leaves_the_cache_even_when_it_is_not_asked_for_again()
    {
        using var window = new RaylibBackend(64, 64, "texture cache", targetFps: 0);
        var world = new World(window);
        _ = new FrameLoop(world);
        using var cache = new TextureCache();
        var kept = new Engine.Texture2D(4, 4) { Name = "kept" };
        var dropped = new Engine.Texture2D(4, 4) { Name = "dropped" };
        Assert.NotEqual(0u, cache.Get(kept));
        Assert.NotEqual(0u, cache.Get(dropped));

        world.DestroyImmediate(dropped);
        uint keptId = cache.Get(kept);

        // Must come before dropped is asked for again, since that request could itself remove the
        // entry.
        Assert.Equal(1, cache.Count);
        Assert.NotEqual(0u, keptId);
        Assert.Equal(0u, cache.Get(dropped));
    }
}
