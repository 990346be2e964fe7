/*
 * Drives a player through its states in a small stepped scene and checks the body, gas cloud,
 * face, events and game state that result. The tests add the player and run one step before
 * acting, because the player's start work has to be done first. Event listeners are attached after
 * that step, so their counts cover just the steps or calls being tested. Step counts come from
 * RoleScene.StepsToReach and most cloud sizes from scene.Config, so those expectations follow the
 * tuning values.
 */
using System.Numerics;
using Engine;
using Game.Tests.Fixtures;
using Xunit;

namespace Game.Tests.Roles.Behavior;

public sealed class PlayerTests : RoleSceneTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Move_step_consumes_one_direction_at_the_mode_speed(bool careful)
    {
        var start = new Vector3(3f, 0f, -2f);
        var player = scene.AddPlayer(start);
        scene.Run();
        var body = player.GetComponent<Rigidbody>()!;
        player.StateMachine.GoState(RoleState.Move);

        // The input is flat: its X moves the player along world X and its Y along world Z. (0.6,
        // 0.8) has length 1, so one step covers exactly speed times RoleScene.Step.
        player.SetDirection(new Vector3(0.6f, 0.8f, 0f), careful);
        scene.Run();

        float speed = careful ? player.Speed1 : player.Speed;
        var expected = start + new Vector3(0.6f, 0f, 0.8f) * speed * RoleScene.Step;
        Assert.True(Vector3.Distance(expected, body.Position) < 1e-4f, $"moved to {body.Position}, expected {expected}");
        var forward = Vector3.Transform(Vector3.UnitZ, body.Rotation);
        Assert.True(Vector3.Distance(new Vector3(0.6f, 0f, 0.8f), forward) < 1e-3f, $"faces {forward}");
        Assert.Equal(careful ? "XiaoXin" : "Running", player.Ani.CurrentStateName);

        // A direction is used up by the step that reads it, so a caller has to set it again for
        // each step of movement. These three steps get none and must leave the body where it was.
        scene.Run(3);
        Assert.True(Vector3.Distance(expected, body.Position) < 1e-4f, "a step without a new direction moved the player");
    }

    [Fact]
    public void Small_release_shows_the_cloud_grows_it_after_half_a_second_and_shrinks_it_back()
    {
        var player = scene.AddPlayer(Vector3.Zero);
        scene.Run();
        Assert.False(player.Fart.GameObject.ActiveSelf);
        var cao = scene.Listen(EventKey.PLAYERCAO);

        player.StateMachine.GoState(RoleState.Fart);
        Assert.True(player.Fart.GameObject.ActiveSelf);
        Assert.True(player.Face.GameObject.ActiveSelf);
        Assert.True(player.FartMat[0].IsPlaying);
        Assert.True(player.FartMat[1].GameObject.ActiveSelf);

        // The cloud waits at 0.5 until the step that reaches half a second, which starts the
        // stream effect but does not grow it yet. Growth begins on the following step, so ten more
        // steps add exactly ten times FartBiggerSpeed.
        int delay = RoleScene.StepsToReach(0.5f);
        scene.Run(delay);
        Assert.Equal(0.5f, player.Fart.LocalScale.X, 5);
        Assert.True(player.FartMat[1].IsPlaying);
        scene.Run(10);
        Assert.Equal(0.5f + 10 * scene.Config.FartBiggerSpeed, player.Fart.LocalScale.X, 4);
        // Releasing keeps charging the gauge every step.
        Assert.Equal(delay + 10, cao.Count);

        player.StateMachine.GoState(RoleState.Stand);
        // Leaving the release state only sets isReset and hides the face. The cloud itself shrinks
        // in later steps, and isReset stays set until it is hidden and back at 0.5.
        Assert.True(player.isReset);
        Assert.False(player.Face.GameObject.ActiveSelf);
        float before = player.Fart.LocalScale.X;
        scene.Run();
        Assert.Equal(before - scene.Config.FartResetSpeed, player.Fart.LocalScale.X, 4);
        Assert.True(scene.RunUntil(() => !player.Fart.GameObject.ActiveSelf, 20));
        Assert.Equal(new Vector3(0.5f), player.Fart.LocalScale);
        Assert.False(player.isReset);
    }

    [Theory]
    [InlineData(RoleState.Fart)]
    [InlineData(RoleState.FartBig)]
    public void Release_while_the_cloud_is_still_shrinking_grows_it_at_once_without_the_start_puff(RoleState release)
    {
        var player = scene.AddPlayer(Vector3.Zero);
        scene.Run();
        player.StateMachine.GoState(RoleState.Fart);
        // Waits out the start delay and adds ten growing steps, so the cloud is still above half
        // size and visible after the three shrinking steps below.
        scene.Run(RoleScene.StepsToReach(0.5f) + 10);
        player.StateMachine.GoState(RoleState.Stand);
        scene.Run(3);
        // The first release started this puff. Stopping it here means that a playing puff after
        // the second release could only have been started by that release.
        player.FartMat[0].Stop(true);
        float shrunk = player.Fart.LocalScale.X;

        var cao = scene.Listen(EventKey.PLAYERCAO);
        player.StateMachine.GoState(release);
        scene.Run();

        bool big = release == RoleState.FartBig;
        Assert.False(player.FartMat[0].IsPlaying);
        // One step is enough to grow from the shrunken size: there is no new half-second wait and
        // no jump back to 0.5.
        Assert.Equal(shrunk + (big ? scene.Config.BigUpSpeed : scene.Config.FartBiggerSpeed), player.Fart.LocalScale.X, 4);
        Assert.Equal(1, cao.Count);
        // The big release bursts out instead of streaming.
        Assert.Equal((big, !big), (player.FartMat[2].IsPlaying, player.FartMat[1].GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Cloud_shrinks_by_the_release_kind_speed_then_rests_hidden_at_half_size(bool big)
    {
        var player = scene.AddPlayer(Vector3.Zero);
        scene.Run();
        // Sets the cloud up by hand at size 2, so the shrinking is measured without depending on
        // how a release grows it.
        player.Fart.GameObject.SetActive(true);
        player.Fart.LocalScale = new Vector3(2f);

        player.OverFart(big);
        float speed = big ? scene.Config.BigDownSpeed : scene.Config.FartResetSpeed;
        scene.Run();
        Assert.Equal(2f - speed, player.Fart.LocalScale.X, 4);

        // Starts at 1 because one shrinking step has already run. The limit of 100 ends the loop
        // if the cloud never hides, and the range check then fails.
        int steps = 1;
        while (player.Fart.GameObject.ActiveSelf && steps < 100) { scene.Run(); steps++; }
        // Shrinks while above 0.5 (float sums may need one step more), then one step snaps it to 0.5 and hides it.
        int shrinking = (int)MathF.Ceiling((2f - 0.5f) / speed - 1e-3f);
        // For example, a speed of 0.1 gives 1.5 / 0.1 = 15 shrinking steps, so 16 or 17 in all.
        // Taking off 1e-3 before rounding up keeps a quotient such as 15.00001 from counting as
        // 16.
        Assert.InRange(steps, shrinking + 1, shrinking + 2);
        Assert.Equal(new Vector3(0.5f), player.Fart.LocalScale);
    }

    /// <summary>
    /// Both rows follow 100 / distance: 100 / 2 = 50 and 100 / 4 = 25.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0f, 50f)]
    [InlineData(0f, 0f, -4f, 25f)]
    public void Big_release_pushes_loose_bodies_away_with_add_force_squared_over_distance(float x, float y, float z, float impulse)
    {
        // Standing away from the origin tells a push away from the player apart from a push away
        // from the world's centre. In the first row the crate is at (3, 0, 1), so the two
        // directions differ by about 18 degrees.
        var at = new Vector3(1f, 0f, 1f);
        var crate = scene.AddLooseBody(at + new Vector3(x, y, z));
        var player = scene.AddPlayer(at);
        scene.Run();
        Assert.NotNull(player.FartObj);

        player.FartBig(false);
        scene.Run();

        var v = crate.Velocity;
        Assert.InRange(v.Length(), impulse * 0.97f, impulse * 1.001f);
        Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(new Vector3(x, y, z))) > 0.999f, $"pushed along {v}");
    }

    [Fact]
    public void Big_release_is_not_restarted_while_it_runs()
    {
        var crate = scene.AddLooseBody(new Vector3(2f, 0f, 0f));
        var player = scene.AddPlayer(Vector3.Zero);
        scene.Run();
        player.FartBig(false);
        scene.Run();
        // Clears the first push, so any large speed after the next step has to come from a second
        // one.
        crate.Velocity = Vector3.Zero;

        player.FartBig(false);
        scene.Run();

        Assert.Equal(RoleState.FartBig, player.StateMachine.StateId);
        Assert.True(crate.Velocity.Length() < 0.5f, "a second push was applied");
    }

    [Theory]
    [InlineData(GameState.Play)]
    [InlineData(GameState.Stop)]
    public void Gauge_events_are_posted_only_during_play(GameState state)
    {
        var player = scene.AddPlayer(Vector3.Zero);
        scene.Run();
        scene.Main.CurrGameState = state;
        var cao = scene.Listen(EventKey.PLAYERCAO);
        var after = scene.Listen(EventKey.PLAYERFARTBIGAFTER);

        scene.Run(5);
        // The gauge event comes once per step even though the player has not released anything.
        Assert.Equal(state == GameState.Play ? 5 : 0, cao.Count);

        // No step runs between these calls and the check, so the after event has to be posted
        // during the calls themselves.
        player.FartBig(false);
        player.StateMachine.GoState(RoleState.Stand);
        Assert.Equal(state == GameState.Play ? 1 : 0, after.Count);
        // The face goes and the cloud starts shrinking at the big-release speed.
        Assert.Equal((false, true, true), (player.Face.GameObject.ActiveSelf, player.isReset, player.isBig));
    }

    /// <summary>
    /// The last column is the state that follows. A dialogue goes back to the state it interrupted,
    /// while a hug entered from Stand ends in Move.
    /// </summary>
    [Theory]
    [InlineData(RoleState.Dialogue, RoleState.Move, RoleState.Move)]
    [InlineData(RoleState.Dialogue, RoleState.Stand, RoleState.Stand)]
    [InlineData(RoleState.Hug, RoleState.Stand, RoleState.Move)]
    public void Being_talked_to_or_hugged_raises_gas_every_step_for_two_seconds(RoleState held, RoleState from, RoleState after)
    {
        var player = scene.AddPlayer(Vector3.Zero);
        scene.Run();
        player.StateMachine.GoState(from);
        var ji = scene.Listen(EventKey.PLAYERJI);

        player.StateMachine.GoState(held);
        Assert.True(player.TanHao.GameObject.ActiveSelf);
        int steps = RoleScene.StepsToReach(2f);
        scene.Run(steps - 1);
        Assert.Equal(held, player.StateMachine.StateId);
        scene.Run();

        Assert.Equal(after, player.StateMachine.StateId);
        // The step that ends the hold still raises gas, so the count equals the full number of
        // steps.
        Assert.Equal(steps, ji.Count);
        Assert.False(player.TanHao.GameObject.ActiveSelf);
    }

    [Fact]
    public void Win_sequence_tells_the_hud_before_dancing_and_drops_the_walls()
    {
        var wall = scene.AddWall(new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 0.2f));
        var player = scene.AddPlayer(Vector3.Zero);
        scene.Run();
        var win = scene.Listen(EventKey.GAMEWIN);
        RoleState seen = RoleState.None;
        // Runs while the event is being posted and records the state at that moment. Looking after
        // PlayerSuccess returns would show Success whichever came first.
        win.OnPost = () => seen = player.StateMachine.StateId;

        player.PlayerSuccess();

        Assert.Equal(1, win.Count);
        Assert.Equal(RoleState.Stand, seen);
        Assert.Equal(RoleState.Success, player.StateMachine.StateId);
        Assert.Equal(GameState.Stop, scene.Main.CurrGameState);
        Assert.Equal("Dance", player.Ani.CurrentStateName);
        Assert.False(wall.ActiveSelf);
    }

    [Fact]
    public void Bursting_loses_the_level()
    {
        var player = scene.AddPlayer(Vector3.Zero);
        scene.Run();
        var over = scene.Listen(EventKey.GAMEOVER);

        // With true the release ends the level inside the call: the checks below run without
        // another step.
        player.FartBig(true);

        Assert.True(player.isOver);
        Assert.Equal(1, over.Count);
        Assert.Equal(RoleState.Fail, player.StateMachine.StateId);
        Assert.Equal(GameState.Stop, scene.Main.CurrGameState);
        Assert.Same(player.FaceMat[2], player.FaceR.SharedMaterial);
        Assert.True(player.Face.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(RoleState.Fart)]
    [InlineData(RoleState.Success)]
    [InlineData(RoleState.Fail)]
    public void Face_overlay_stays_on_the_posed_head_on_the_camera_side(RoleState state)
    {
        var player = scene.AddPlayer(Vector3.Zero);
        // The skinned body and the face follower are added before the first step, so both are in
        // place when the scene starts running.
        var body = player.GameObject.AddComponent<SkinnedMeshRenderer>();
        player.Face.GameObject.AddComponent<FaceFollow>();
        scene.Run();
        player.StateMachine.GoState(state);
        // Long enough for the kneeling defeat to settle.
        scene.Run(100);

        var head = body.HeadPosition;
        var face = player.Face.Position;
        var toCamera = Vector3.Normalize(Camera.Main!.Transform.Position - head);
        Assert.True(player.Face.GameObject.ActiveSelf);
        // These checks work together: the first keeps the face close to the head, the second puts
        // it at least 0.9 of a radius towards the camera, and the third allows about 8 degrees of
        // turn away from it.
        Assert.True(Vector3.Distance(face, head) < body.HeadRadius + 0.05f, $"face at {face}, head at {head}");
        Assert.True(Vector3.Dot(face - head, toCamera) > body.HeadRadius * 0.9f, "the face is not in front of the head");
        Assert.True(Vector3.Dot(player.Face.Forward, toCamera) > 0.99f, "the face does not look at the camera");
    }

    [Fact]
    public void State_mirror_is_refreshed_only_when_D_is_released()
    {
        var player = scene.AddPlayer(Vector3.Zero);
        scene.Run();
        player.StateMachine.GoState(RoleState.Move);
        scene.Run();
        // CurrState is a separate copy of the state. It still reads None here although the state
        // machine has gone to Move.
        Assert.Equal(RoleState.None, player.CurrState);

        scene.Backend.Scripted[Key.D] = true;
        scene.Run(3);
        Assert.Equal(RoleState.None, player.CurrState);
        scene.Backend.Scripted[Key.D] = false;
        // Input is read after the frame's physics steps, so the next frame's step sees the release.
        scene.Run(2);
        Assert.Equal(RoleState.Move, player.CurrState);

        // The state changes again without a key release, so the copy keeps the old Move.
        player.StateMachine.GoState(RoleState.Fart);
        scene.Run(2);
        Assert.Equal(RoleState.Move, player.CurrState);
    }
}
