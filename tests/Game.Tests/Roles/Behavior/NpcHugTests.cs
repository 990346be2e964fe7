using System.Numerics;
using Engine;
using Game.Tests.Fixtures;
using Xunit;

namespace Game.Tests.Roles.Behavior;

/// <summary>How a hugging NPC stands towards the player.</summary>
public sealed class NpcHugTests : RoleSceneTests
{
    /// <summary>
    /// The player is already within reach when the fan sees it, so the fan never runs (and never
    /// turns while running): only the hug itself can turn it to the player.
    /// </summary>
    [Theory]
    [InlineData(-2.5f, 3f)]
    [InlineData(2f, 2f)]
    public void Fan_that_sees_the_player_within_reach_turns_to_it_for_the_hug(float x, float z)
    {
        var player = scene.AddPlayer(new Vector3(40f, 0f, 0f));
        var fans = scene.AddNpc<Fans>(Vector3.Zero, sight: 8f, setup: f =>
        {
            f.Speed = 4f;
            f.TriggerNum = 1;
            f.Path = scene.AddPath((Vector3.Zero, 1f, 30f));
        });
        scene.Run();
        var at = new Vector3(x, 0f, z);
        player.GetComponent<Rigidbody>()!.Position = at;

        Assert.True(scene.RunUntil(() => fans.StateMachine.StateId == RoleState.Hug, 10), "the fan never hugged");
        scene.Run();

        var forward = fans.Transform.Forward;
        float yaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        Assert.Equal(MathF.Atan2(x, z) * MathUtil.Rad2Deg, yaw, 1);
        Assert.Equal(RoleState.Hug, player.StateMachine.StateId);
    }
}
