using System.Numerics;
using Engine;
using Game.Tests.Fixtures;
using Xunit;

namespace Game.Tests.Roles.Behavior;

public sealed class PlayerHoldTests : RoleSceneTests
{
    // A talk or hug cut short (the joystick pressed, another state requested) must not leave its
    // clock running into the next one: every talk and hug lasts its full two seconds.
    [Theory]
    [InlineData(RoleState.Dialogue, RoleState.Stand)]
    [InlineData(RoleState.Hug, RoleState.Move)]
    public void A_hold_cut_short_does_not_shorten_the_next_one(RoleState held, RoleState after)
    {
        var player = scene.AddPlayer(Vector3.Zero);
        scene.Run();
        int full = RoleScene.StepsToReach(2f);

        player.StateMachine.GoState(held);
        scene.Run(full / 2);
        player.StateMachine.GoState(RoleState.Stand);
        scene.Run();

        player.StateMachine.GoState(held);
        scene.Run(full - 1);
        Assert.Equal(held, player.StateMachine.StateId);
        scene.Run();
        Assert.Equal(after, player.StateMachine.StateId);
    }
}
