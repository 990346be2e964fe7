/*
 * Loads each listed level in the full game and casts a line along every leg of its NPCs' paths,
 * failing on the first one that crosses a wall. NPCs without a path or without points are skipped.
 */
namespace Game.Tests.Robustness;

public class LevelContentTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void No_walking_NPC_of_a_shipped_level_has_a_path_leg_through_a_wall(int level)
    {
        using var game = new GameHarness().Start();
        game.Main.CurrLevel = level;
        game.World.Scenes.LoadSceneAsync(level);
        Assert.True(game.StepUntil(() => game.World.Scenes.ActiveSceneIndex == level, 10));
        game.Step(2);
        int wallMask = LayerMask.GetMask("Wall");
        // Lifts the casts one unit off the path points, so they do not run along the floor.
        var eye = new Vector3(0f, 1f, 0f);

        foreach (var npc in EngineObject.FindObjectsOfType<NPCBase>())
        {
            if (npc.Path is null) continue;
            var points = npc.Path.GameObject.GetComponentsInChildren<PathCtrl>();
            if (points.Length == 0) continue;
            var from = npc.Transform.Position;
            // One pass more than there are points: with three, the legs are start to 0, 0 to 1, 1
            // to 2 and, by the modulo, 2 back to 0.
            for (int i = 0; i <= points.Length; i++)
            {
                var to = points[i % points.Length].Transform.Position;
                bool blocked = Physics.Linecast(from + eye, to + eye, out RaycastHit hit, wallMask, QueryTriggerInteraction.Ignore);
                Assert.False(blocked, $"level {level}: {npc.Name} walks from {from} to {to} through {hit.Collider?.GameObject.Name}");
                from = to;
            }
        }
    }
}
