using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Behavior;

public class PhysicsPairTableTests
{
    // Cells far apart, each a ball resting on its own tile: exactly one candidate pair per cell.
    private static List<GameObject> BallsOnTiles(int cells)
    {
        var balls = new List<GameObject>();
        for (int i = 0; i < cells; i++)
        {
            var at = new Vector3(i % 20 * 10f, 0f, i / 20 * 10f);
            PhysicsScene.Box("Tile", at + new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
            var ball = PhysicsScene.Sphere("Ball", at + new Vector3(0f, 0.5f, 0f), 0.5f);
            PhysicsScene.Body(ball);
            balls.Add(ball);
        }
        return balls;
    }

    [Fact]
    public void TableIsSizedToItsPairsAndJitterStillFindsEveryPairInIt()
    {
        Assert.True(PairTable.Supported);
        var w = new TestWorld(0.02);
        w.World.Physics.AllowSleeping = false; // sleeping pairs are pruned over time; counts must stay exact
        var balls = BallsOnTiles(300);
        var watched = balls[0].AddComponent<ContactRecorder>();
        w.Step(5);
        Assert.Equal((2048, 300), w.World.Physics.PairTableInfo); // four slots a pair, rounded up

        // Removing a body makes Jitter2 look each of its pairs up by hash: a pair put in the wrong
        // slot would not be found, and would stay counted (or be added a second time later).
        for (int i = 150; i < 300; i++) EngineObject.Destroy(balls[i]);
        w.Step(2);
        Assert.Equal(150, w.World.Physics.PairTableInfo.Pairs);
        w.Step(100);
        Assert.Equal((2048, 150), w.World.Physics.PairTableInfo); // not resized for a halving

        for (int i = 1; i < 150; i++) EngineObject.Destroy(balls[i]);
        w.Step(2);
        Assert.Equal((256, 1), w.World.Physics.PairTableInfo);

        // The resting ball kept its one contact through every resize.
        Assert.Equal((1, 0), (watched.CollisionEnters, watched.CollisionExits));
        Assert.True(watched.CollisionStays > 100);
        Assert.True(balls[0].Transform.Position.Y is > 0.45f and < 0.55f, $"ball at {balls[0].Transform.Position}");

        // New pairs land in the small table and collide as before.
        var dropped = PhysicsScene.Sphere("Dropped", new Vector3(10f, 3f, 0f), 0.5f);
        PhysicsScene.Body(dropped);
        var log = dropped.AddComponent<ContactRecorder>();
        w.Step(100);
        Assert.Equal(1, log.CollisionEnters);
        Assert.True(dropped.Transform.Position.Y is > 0.45f and < 0.55f, $"dropped ball at {dropped.Transform.Position}");
        Assert.Equal((256, 2), w.World.Physics.PairTableInfo);
    }
}
