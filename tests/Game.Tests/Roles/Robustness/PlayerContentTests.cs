/*
 * Checks that a player still works when the level or its own setup lacks loose bodies, a hugging
 * NPC, effects or face materials. Each test runs one step to let the player look up what it needs,
 * then enters the states that would use the missing part.
 */
using System.Numerics;
using Engine;
using Game.Tests.Fixtures;
using Xunit;

namespace Game.Tests.Roles.Robustness;

public sealed class PlayerContentTests : RoleSceneTests
{
    [Fact]
    public void Level_without_loose_bodies_logs_once_and_big_releases_still_run()
    {
        var player = scene.AddPlayer(Vector3.Zero);
        scene.Run();

        Assert.Contains(scene.Logged, l => l.Level == LogLevel.Error && l.Message == "没有找到 KeJiaoHu");
        Assert.Null(player.FartObj);

        player.FartBig(false);
        scene.Run(10);
        Assert.Equal(RoleState.FartBig, player.StateMachine.StateId);
        Assert.True(player.Fart.LocalScale.X > 0.5f);
    }

    [Fact]
    public void Loose_body_at_the_players_own_position_is_left_alone()
    {
        var crate = scene.AddLooseBody(Vector3.Zero);
        var player = scene.AddPlayer(Vector3.Zero);
        scene.Run();

        player.FartBig(false);
        scene.Run();

        // The crate has no direction or distance from the player, and normalizing a zero vector
        // gives NaN, which would spread into its velocity.
        Assert.False(float.IsNaN(crate.Velocity.X));
        // No message means the crate was found, so the check above really covers the zero
        // distance.
        Assert.DoesNotContain(scene.Logged, l => l.Message.Contains("KeJiaoHu"));
    }

    [Fact]
    public void Hug_without_a_hugging_npc_does_not_fail()
    {
        var player = scene.AddPlayer(Vector3.Zero);
        scene.Run();

        player.StateMachine.GoState(RoleState.Hug);
        scene.Run(5);

        Assert.Equal(RoleState.Hug, player.StateMachine.StateId);
    }

    [Fact]
    public void Player_short_of_effects_and_face_materials_says_so_and_still_plays_every_state()
    {
        var player = scene.AddPlayer(Vector3.Zero);
        // The arrays are cut down before the first step because that is when the missing effects
        // are reported.
        player.FartMat = [player.FartMat[0]];
        player.FaceMat = [];
        scene.Run();
        Assert.Contains(scene.Logged, l => l.Level == LogLevel.Error && l.Message.Contains("needs 3 gas effects"));

        foreach (var state in new[] { RoleState.Fart, RoleState.FartBig, RoleState.Success, RoleState.Fail })
        {
            player.StateMachine.GoState(state);
            scene.Run(30);
            Assert.Equal(state, player.StateMachine.StateId);
        }
        Assert.True(player.Face.GameObject.ActiveSelf);
    }
}
