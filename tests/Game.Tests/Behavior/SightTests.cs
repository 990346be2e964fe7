/*
 * Loads a fixture scene with three eye positions and checks IsLookPlayer from each, with a wall,
 * nothing or a trigger volume between.
 */
namespace Game.Tests.Behavior;

public class SightTests
{
    [Theory]
    [InlineData("EyeBehindWall", false)]
    [InlineData("EyeClear", true)]
    [InlineData("EyeThroughTrigger", true)]
    public void IsLookPlayer_is_blocked_by_walls_but_not_by_trigger_volumes(string eye, bool sees)
    {
        using var game = new GameHarness(null, "Scenes/Fixtures/Sight").Start();

        Assert.Equal(sees, game.Main.IsLookPlayer(GameObject.Find(eye)!.Transform));
    }
}
