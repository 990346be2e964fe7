/*
 * Forces an NPC into its alarmed, knocked-down or chasing state and checks what can be seen of it:
 * body colour, marker fill, warning sign, facing and animation. The tests run the scene once after
 * adding the roles, then set the state and count steps, because the expected values depend on how
 * many updates have passed since.
 */
using System.Numerics;
using Engine;
using Game.Tests.Fixtures;
using Xunit;

namespace Game.Tests.Roles.Behavior;

/// <summary>What an alarm shows while the NPC stays in the gas.</summary>
public sealed class NpcAlarmTests : RoleSceneTests
{
    [Fact]
    public void Alarmed_npc_in_the_gas_shows_its_redness_on_its_body_and_its_marker_each_step()
    {
        // No player: nothing to see or chase, so the NPC stays alarmed and only reddens.
        var npc = scene.AddNpc<Pass>(new Vector3(0f, 0f, 6f));
        scene.Run();
        var body = npc.GetComponent<SkinnedMeshRenderer>()!;
        npc.GoWarning();
        var marker = GameObject.CreateUI("Marker").AddComponent<Image>();
        marker.Type = ImageType.Filled;
        npc.Fire = marker;

        for (int step = 1; step <= 4; step++)
        {
            scene.Run();
            // Redness grows by a fixed amount per step, and the body keeps full red while losing
            // green and blue. With a speed of 0.1, step 3 gives a redness and marker fill of 0.3
            // and a green and blue of 0.7.
            float r = step * scene.Config.NPCRedFaceSpeed;
            Assert.Equal(r, npc.colorR, 4);
            Assert.Equal(1f, body.Material.Color.R, 4);
            Assert.Equal(1f - r, body.Material.Color.G, 4);
            Assert.Equal(1f - r, body.Material.Color.B, 4);
            Assert.Equal(r, marker.FillAmount, 4);
        }
        Assert.Equal(RoleState.Warning, npc.StateMachine.StateId);
    }

    [Theory]
    [InlineData(RoleState.Warning)]
    [InlineData(RoleState.Hurt)]
    [InlineData(RoleState.Find)]
    public void Alarm_sign_is_shown_and_turned_to_the_camera(RoleState state)
    {
        scene.Config.FartBiggerSpeed = 0f;
        var player = scene.AddPlayer(Vector3.Zero);
        var npc = scene.AddNpc<Pass>(new Vector3(3f, 0f, 8f), yaw: 180f);
        scene.Run();
        // A chasing NPC gives up once the player stops releasing, so without this the Find case
        // would not last through the two updates.
        player.StateMachine.GoState(RoleState.Fart);
        npc.StateMachine.GoState(state);

        // The first update also turns the body (and the sign with it) after the sign; the next one holds.
        scene.Run(2);

        var sign = npc.Warning!.Transform;
        var toCamera = Vector3.Normalize(Camera.Main!.Transform.Position - sign.Position);
        Assert.Equal(state, npc.StateMachine.StateId);
        Assert.True(npc.Warning.ActiveSelf);
        // A dot product above 0.999 allows about 2.5 degrees between the sign's forward axis and
        // the camera.
        Assert.True(Vector3.Dot(sign.Forward, toCamera) > 0.999f, $"the sign looks along {sign.Forward}, not at the camera");
    }

    [Fact]
    public void Knocked_down_npc_turns_to_the_player_and_starts_running_when_its_time_is_up()
    {
        var player = scene.AddPlayer(Vector3.Zero);
        // It faces away from the player.
        var npc = scene.AddNpc<Pass>(new Vector3(0f, 0f, 6f));
        var animator = npc.GetComponent<Animator>()!;
        scene.Run();
        npc.GoHurt();

        scene.Run();
        // The player stands at the origin and the NPC at z = 6, so facing the player means looking
        // along -Z. One update has to complete the turn.
        Assert.True(Vector3.Dot(npc.Transform.Forward, -Vector3.UnitZ) > 0.999f, $"it faces {npc.Transform.Forward}");
        Assert.Equal("Fall_Down", animator.CurrentStateName);

        // With the step already run, this reaches the last update before the knock-down time is
        // up. The NPC is still in Hurt but already plays its running animation, and one more step
        // takes it out of the state.
        scene.Run(RoleScene.StepsToReach(scene.Config.NPCShatdownTime) - 1);
        Assert.Equal(RoleState.Hurt, npc.StateMachine.StateId);
        Assert.Equal("Running", animator.CurrentStateName);
        scene.Run();
        Assert.NotEqual(RoleState.Hurt, npc.StateMachine.StateId);
    }
}
