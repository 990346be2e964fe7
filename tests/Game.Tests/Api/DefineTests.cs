/*
 * Checks two Define helpers: the seeded integer draw and the projection of a world point onto the
 * canvas.
 */
namespace Game.Tests.Api;

public class DefineTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 5)]
    [InlineData(-3, -1)]
    public void RangeInt_draws_from_min_inclusive_to_max_exclusive_whatever_the_seed(int min, int max)
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            int v = Define.RangeInt(min, max, seed);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // With the range check above, this proves that each value turns up for some seed: for 2 to
        // 5 these are 2, 3 and 4.
        Assert.Equal(max - min, seen.Count);
    }

    [Fact]
    public void World2UI_puts_the_point_at_the_screen_centre_at_the_canvas_origin()
    {
        using var game = new GameHarness(null, "Scenes/Fixtures/PlayerOnly").Start();
        var cam = Camera.Main!;
        // A point straight ahead of the camera projects to the middle of the screen whatever the
        // camera's pose.
        var centre = cam.Transform.Position + cam.Transform.Forward * 10f;

        var p = Define.World2UI(centre, game.Hud!);

        Assert.Equal(0f, p.X, 2);
        Assert.Equal(0f, p.Y, 2);
    }
}
