/*
 * Tests how NPCs follow a path: the order of its points, the speed along a leg and the wait at a
 * point. The order is tested by calling RoleWake directly, without running frames; speed and
 * waiting are tested by stepping a live NPC in the scene. The base class gives each test its own
 * scene and fails it if an exception was logged.
 */
using System.Numerics;
using Engine;
using Game.Tests.Fixtures;
using Xunit;

namespace Game.Tests.Roles.Api;

public sealed class PathWalkTests : RoleSceneTests
{
    [Theory]
    [InlineData(true, "0 1 2 1 0 1 2")]
    [InlineData(false, "0 1 2 0 1 2 0")]
    public void Points_are_visited_back_and_forth_or_in_a_loop(bool isReturn, string order)
    {
        var npc = scene.AddNpc<Pass>(Vector3.Zero);
        var path = scene.AddPath((new Vector3(0f, 0f, 2f), 1f, 0f), (new Vector3(2f, 0f, 2f), 1f, 0f), (new Vector3(2f, 0f, 0f), 1f, 0f));
        var wake = new NPCBase.RoleWake(RoleState.Wake, npc.Transform, path, isReturn);

        var seen = new List<int> { wake.Index };
        // Six advances on three points are enough to show both the turn at the far end and the one
        // at the start, or two wraps of the loop.
        for (int i = 0; i < 6; i++)
        {
            wake.JudgeIndex();
            seen.Add(wake.Index);
        }

        Assert.Equal(order, string.Join(' ', seen));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_single_point_path_stays_on_its_point(bool isReturn)
    {
        var npc = scene.AddNpc<Pass>(Vector3.Zero);
        var wake = new NPCBase.RoleWake(RoleState.Wake, npc.Transform, scene.AddPath((new Vector3(0f, 0f, 2f), 1f, 0f)), isReturn);

        // With one point there is no neighbour to turn to, so the index must neither leave 0 nor
        // run out of range.
        wake.JudgeIndex();
        wake.JudgeIndex();

        Assert.Equal(0, wake.Index);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Npc_walks_each_leg_in_its_time_and_waits_where_the_point_says(float waitTime)
    {
        var path = scene.AddPath((new Vector3(0f, 0f, 0.5f), 1f, waitTime), (new Vector3(0f, 0f, 4.5f), 2f, 0f));
        var npc = scene.AddNpc<Pass>(Vector3.Zero, setup: n => { n.Path = path; n.IsReturn = true; });
        var body = npc.GetComponent<Rigidbody>()!;
        scene.Run();

        // Point 0 is within reach at once: the NPC stands for its wait, then walks 4.5 units in 2 s.
        int waitSteps = (int)MathF.Round(waitTime / RoleScene.Step);
        // A wait of 1.5 s is 75 steps; 73 run here after the one above, which stops just short of
        // its end. Without a wait the count would be -2, so it is held at 0.
        scene.Run(Math.Max(0, waitSteps - 2));
        Assert.True(body.Position.Z < 0.01f, $"left before the wait ended: {body.Position}");
        scene.Run(5);
        // The leg is timed from where the NPC stands, at 0: 4.5 units in 2 s is 2.25 per second.
        // Measured from point 0 it would be 2, outside the range.
        Assert.InRange(body.Velocity.Z, 2.2f, 2.3f);
        Assert.Equal("Walking", npc.GetComponent<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void Npc_walking_up_to_a_waiting_point_stands_still_there_for_the_wait()
    {
        var path = scene.AddPath((new Vector3(0f, 0f, 3f), 1f, 1.5f), (new Vector3(0f, 0f, 8f), 2f, 0f));
        var npc = scene.AddNpc<Pass>(Vector3.Zero, setup: n => { n.Path = path; n.IsReturn = true; });
        var body = npc.GetComponent<Rigidbody>()!;
        // Stops within one unit of the point or after 400 frames, which is 8 s; the next assertion
        // tells arrival from giving up.
        for (int i = 0; i < 400 && Vector3.Distance(body.Position, new Vector3(0f, 0f, 3f)) > 1f; i++) scene.Run();
        Assert.True(body.Position.Z > 1.9f, $"never reached the point: {body.Position}");
        scene.Run();
        var arrived = body.Position;

        // One second is shorter than the 1.5 s wait, so the NPC must still be standing at the end
        // of it.
        scene.Run((int)(1f / RoleScene.Step));

        Assert.True(Vector3.Distance(body.Position, arrived) < 0.05f, $"moved on while waiting: {arrived} to {body.Position}");
        Assert.True(body.Velocity.Length() < 0.01f, $"still moving at {body.Velocity}");
    }
}
