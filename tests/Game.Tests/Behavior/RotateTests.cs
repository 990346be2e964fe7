/*
 * Steps a scene for 50 frames of 0.02 s at several time scales and compares a Rotate object's
 * direction with the expected turn.
 */
namespace Game.Tests.Behavior;

public class RotateTests
{
    [Theory]
    [InlineData(1f, 100f)]
    [InlineData(0.5f, 50f)]
    [InlineData(0f, 0f)]
    public void A_decoration_turns_about_the_vertical_at_100_degrees_per_second_of_game_time(float timeScale, float degrees)
    {
        using var game = new GameHarness().Start();
        var blades = EngineObject.FindObjectOfType<Rotate>()!.Transform;
        var forward = blades.Forward;
        try
        {
            // The time scale is static, so the finally block puts it back to 1 for later tests.
            Time.TimeScale = timeScale;
            game.Step(50); // one second of frames
        }
        finally { Time.TimeScale = 1f; }

        // At scale 0.5 one second of frames is half a second of game time, hence 50 degrees.
        var expected = Vector3.Transform(forward, MathUtil.FromEuler(0f, degrees, 0f));
        Assert.True(Vector3.Distance(expected, blades.Forward) < 1e-3f, $"forward {blades.Forward}, expected {expected}");
        Assert.True(Vector3.Distance(Vector3.UnitY, blades.Up) < 1e-3f, $"up {blades.Up}: not turning about the vertical");
    }
}
