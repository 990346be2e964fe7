using System.Numerics;
using Engine;
using Game.Tests.Fixtures;
using Xunit;

namespace Game.Tests.Roles.Behavior;

/// <summary>When an NPC chases and when it goes back to its start state, with the player releasing gas in plain view.</summary>
public sealed class NpcChaseTests : RoleSceneTests
{
    private readonly Player player;
    private readonly Pass npc;

    public NpcChaseTests()
    {
        // The cloud stays small, so it never reaches the NPC: only the test marks it as in the gas.
        scene.Config.FartBiggerSpeed = 0f;
        scene.Config.BigUpSpeed = 0f;
        player = scene.AddPlayer(Vector3.Zero);
        npc = scene.AddNpc<Pass>(new Vector3(0f, 0f, 8f), yaw: 180f);
        scene.Run();
        player.StateMachine.GoState(RoleState.Fart);
    }

    [Fact]
    public void Chasing_npc_gives_up_as_soon_as_a_wall_hides_the_player()
    {
        npc.StateMachine.GoState(RoleState.Find);
        scene.Run(3);
        Assert.Equal(RoleState.Find, npc.StateMachine.StateId);

        scene.AddWall(new Vector3(0f, 1f, 4f), new Vector3(4f, 2f, 0.2f));
        scene.Run(2);

        Assert.Equal(RoleState.Fart, player.StateMachine.StateId);
        Assert.Equal(RoleState.Wake, npc.StateMachine.StateId);
        Assert.False(npc.Warning!.ActiveSelf, "the calmed NPC still shows its alarm sign");
    }

    [Theory]
    [InlineData(true, RoleState.Find)]
    [InlineData(false, RoleState.Wake)]
    public void Knocked_down_npc_gets_up_chasing_only_while_marked_as_in_the_gas(bool inGas, RoleState expected)
    {
        npc.GoHurt();
        npc.IsWarning = inGas;

        Assert.True(scene.RunUntil(() => npc.StateMachine.StateId != RoleState.Hurt, 100), "it never got up");

        Assert.Equal(RoleState.Fart, player.StateMachine.StateId);
        Assert.Equal(expected, npc.StateMachine.StateId);
        Assert.True(scene.Main.IsLookPlayer(npc.Transform), "the player was meant to be in plain view");
    }
}
