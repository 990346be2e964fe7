/*
 * Exercises the behaviour NPCs share, mostly through Pass: gas alarms an NPC, the alarm reddens
 * it, full redness with the player in view starts a chase, a big release knocks it down, and
 * without gas it calms and fades. Tests run a step after adding the roles, then force a state or
 * call GoWarning or GoHurt and count steps. IsWarning (marked as in the gas), colorR (redness) and
 * isReset (fading) carry the condition from one state to the next. Listeners catch the events
 * raised on the way.
 */
using System.Numerics;
using Engine;
using Game.Tests.Fixtures;
using Xunit;

namespace Game.Tests.Roles.Behavior;

/// <summary>
/// Where a test sets FartBiggerSpeed or BigUpSpeed to zero, the cloud does not grow to the NPC, so
/// the state changes come from the test's own calls and not from real gas.
/// </summary>
public sealed class NpcTests : RoleSceneTests
{
    [Theory]
    [InlineData(RoleState.Find, true)]
    [InlineData(RoleState.Wake, false)]
    public void Only_a_chasing_npc_that_touches_the_player_ends_the_level(RoleState state, bool lost)
    {
        // The cloud stays small, so the NPC meets the player's body, not the gas.
        scene.Config.FartBiggerSpeed = 0f;
        var player = scene.AddPlayer(Vector3.Zero);
        // The path point lies behind the player as seen from the NPC's start at z = 4, so the
        // walking NPC heads through the player as well and both rows lead to contact.
        var path = scene.AddPath((new Vector3(0f, 0f, -6f), 3f, 0f));
        var npc = scene.AddNpc<Pass>(new Vector3(0f, 0f, 4f), yaw: 180f, setup: n => n.Path = path);
        var over = scene.Listen(EventKey.GAMEOVER);
        scene.Run();
        player.StateMachine.GoState(RoleState.Fart);
        npc.StateMachine.GoState(state);

        // The Wake row runs through all 300 steps, which gives the walking NPC time to meet the
        // player without the level ending.
        bool ended = scene.RunUntil(() => over.Count > 0, 300);

        Assert.Equal(lost, ended);
        if (lost)
        {
            // Staying in contact must not raise the event again: one touch ends the level once.
            Assert.Equal(1, over.Count);
            Assert.Equal(RoleState.Win, npc.StateMachine.StateId);
            Assert.Equal(RoleState.Fail, player.StateMachine.StateId);
            Assert.Equal(GameState.Stop, scene.Main.CurrGameState);
        }
        else
        {
            Assert.Equal(GameState.Play, scene.Main.CurrGameState);
        }
    }

    [Theory]
    [InlineData(RoleState.Greet)]
    [InlineData(RoleState.Warning)]
    public void A_walking_npc_stops_where_it_is_to_greet_or_when_alarmed(RoleState state)
    {
        scene.AddPlayer(new Vector3(40f, 0f, 0f));
        var path = scene.AddPath((new Vector3(0f, 0f, -6f), 3f, 0f));
        var npc = scene.AddNpc<Friend>(new Vector3(0f, 0f, 4f), yaw: 180f, setup: n => n.Path = path);
        var body = npc.GetComponent<Rigidbody>()!;
        scene.Run(20);
        // Proves that the NPC was really walking, or standing still afterwards would show nothing.
        Assert.True(body.Velocity.Length() > 0.5f, $"not walking: {body.Velocity}");

        // GoWarning does more than change the state: it also announces the alarm and leaves the
        // NPC marked as in the gas.
        if (state == RoleState.Warning) npc.GoWarning();
        else npc.StateMachine.GoState(state);
        // The stop gets one step to take effect. The position is noted after that, and five
        // further steps may move the body by less than 0.05.
        scene.Run();
        var stoppedAt = body.Position;
        scene.Run(5);

        Assert.Equal(state, npc.StateMachine.StateId);
        Assert.True(Vector3.Distance(body.Position, stoppedAt) < 0.05f, $"slid on from {stoppedAt} to {body.Position}");
    }

    [Fact]
    public void Chasing_npc_bumping_into_a_loose_body_does_not_end_the_level()
    {
        scene.Config.FartBiggerSpeed = 0f;
        // The crate stands halfway between the NPC at z = 6 and the player at the origin, so the
        // chaser hits it first.
        var crate = scene.AddLooseBody(new Vector3(0f, 0.9f, 3f));
        var player = scene.AddPlayer(Vector3.Zero);
        var npc = scene.AddNpc<Pass>(new Vector3(0f, 0f, 6f), yaw: 180f);
        var over = scene.Listen(EventKey.GAMEOVER);
        scene.Run();
        // The release keeps the chase going, since a chaser returns to its start state when the
        // player stops.
        player.StateMachine.GoState(RoleState.Fart);
        npc.StateMachine.GoState(RoleState.Find);

        // The squared limit of 0.01 is a speed of 0.1, enough to tell a push from a crate at rest.
        Assert.True(scene.RunUntil(() => crate.Velocity.LengthSquared() > 0.01f, 200), "the chaser never reached the crate");

        Assert.Equal(0, over.Count);
        Assert.Equal(RoleState.Find, npc.StateMachine.StateId);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Gas_alarms_an_npc_and_a_big_release_knocks_it_down(bool bigFromStart)
    {
        var player = scene.AddPlayer(Vector3.Zero);
        var npc = scene.AddNpc<Pass>(new Vector3(0f, 0f, 2f), yaw: 180f);
        var added = scene.Listen(EventKey.WARNINGADD);
        scene.Run();

        if (bigFromStart)
        {
            player.FartBig(false);
            // The wait ends at the first state other than Wake. Finding Hurt there, with no
            // WARNINGADD raised, shows that a big release skips the alarm.
            Assert.True(scene.RunUntil(() => npc.StateMachine.StateId != RoleState.Wake, 200), "the cloud never reached the NPC");
            Assert.Equal(RoleState.Hurt, npc.StateMachine.StateId);
            Assert.Equal(0, added.Count);
            return;
        }

        player.StateMachine.GoState(RoleState.Fart);
        Assert.True(scene.RunUntil(() => npc.StateMachine.StateId == RoleState.Warning, 200), "the cloud never reached the NPC");
        Assert.Equal(1, added.Count);
        Assert.Same(npc, added.LastNpc);
        Assert.True(npc.Warning!.ActiveSelf);
        scene.Run(3);
        Assert.True(npc.colorR > 0f);

        // The NPC is already in the cloud and alarmed, so the knock-down has to reach one that
        // stays in the gas, and within a single step.
        player.FartBig(false);
        scene.Run();

        Assert.Equal(RoleState.Hurt, npc.StateMachine.StateId);
        Assert.Equal("Fall_Down", npc.GetComponent<Animator>()!.CurrentStateName);
    }

    [Theory]
    [InlineData(false, RoleState.Find)]
    [InlineData(true, RoleState.Warning)]
    public void Alarmed_npc_reddens_in_the_gas_and_chases_only_once_red_and_in_sight(bool wallBetween, RoleState expected)
    {
        // The cloud does not grow to the NPC at z = 6. GoWarning marks it as in the gas, which is
        // enough for it to redden.
        scene.Config.FartBiggerSpeed = 0f;
        var player = scene.AddPlayer(Vector3.Zero);
        var npc = scene.AddNpc<Pass>(new Vector3(0f, 0f, 6f), yaw: 180f);
        if (wallBetween) scene.AddWall(new Vector3(0f, 1f, 3f), new Vector3(4f, 2f, 0.2f));
        scene.Run();
        player.StateMachine.GoState(RoleState.Fart);
        npc.GoWarning();

        scene.Run(5);
        // Five steps of 0.1 give 0.5, and being in plain view does not start the chase before the
        // redness is full.
        Assert.Equal(0.5f, npc.colorR, 3);
        Assert.Equal(RoleState.Warning, npc.StateMachine.StateId);
        // Ten steps of 0.1 reach full red; the chase starts on that very update.
        scene.Run(4);
        Assert.Equal(RoleState.Warning, npc.StateMachine.StateId);
        scene.Run();
        Assert.Equal(expected, npc.StateMachine.StateId);
        // Further steps show that the outcome lasts: the chase goes on, or the NPC behind the wall
        // stays alarmed at full red.
        scene.Run(5);

        Assert.Equal(expected, npc.StateMachine.StateId);
        // Full red holds at 1 (it steps over by one increment and is set back to 1).
        if (wallBetween) Assert.True(npc.colorR >= 1f);
    }

    [Fact]
    public void Alarmed_npc_that_left_the_gas_calms_down_when_its_alarm_period_ends()
    {
        // No player: nothing to see or chase, so only the alarm periods decide.
        var npc = scene.AddNpc<Pass>(new Vector3(0f, 0f, 6f));
        scene.Run();
        int period = RoleScene.StepsToReach(scene.Config.NPCWarningTime);

        npc.GoWarning();
        // A whole period in the gas, then the update that starts the next one.
        scene.Run(period + 1);
        Assert.Equal(RoleState.Warning, npc.StateMachine.StateId);

        // The mark counts only when an alarm period runs out. Cleared just after the second period
        // began, it leaves the NPC alarmed for the whole of that period, and the update after it
        // calms the NPC.
        npc.IsWarning = false;
        scene.Run(period);
        Assert.Equal(RoleState.Warning, npc.StateMachine.StateId);
        scene.Run();

        Assert.Equal(RoleState.Wake, npc.StateMachine.StateId);
        Assert.False(npc.Warning!.ActiveSelf);
        // Calming down sets isReset, which starts the fading of the redness.
        Assert.True(npc.isReset);
    }

    [Theory]
    [InlineData(RoleState.Fart)]
    [InlineData(RoleState.FartBig)]
    public void Chasing_npc_gives_up_as_soon_as_the_player_stops_releasing(RoleState releasing)
    {
        // Both growth speeds are zero because the rows use both kinds of release, and neither
        // cloud may reach the NPC 8 units away.
        scene.Config.FartBiggerSpeed = 0f;
        scene.Config.BigUpSpeed = 0f;
        var player = scene.AddPlayer(Vector3.Zero);
        var npc = scene.AddNpc<Pass>(new Vector3(0f, 0f, 8f), yaw: 180f);
        var body = npc.GetComponent<Rigidbody>()!;
        scene.Run();
        player.StateMachine.GoState(releasing);
        npc.StateMachine.GoState(RoleState.Find);

        scene.Run(3);
        Assert.Equal(RoleState.Find, npc.StateMachine.StateId);
        // The player is towards -Z, so the negated Z velocity is the chase speed. The range allows
        // one percent below the configured value and almost nothing above.
        Assert.InRange(-body.Velocity.Z, scene.Config.NPCRunSpeed * 0.99f, scene.Config.NPCRunSpeed * 1.001f);

        player.StateMachine.GoState(RoleState.Stand);
        scene.Run();

        Assert.Equal(RoleState.Wake, npc.StateMachine.StateId);
        // Giving up clears the velocity in the same step, so the NPC does not slide on towards the
        // player.
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Red_face_fades_by_a_fixed_amount_per_step_and_stops_below_zero()
    {
        var npc = scene.AddNpc<Pass>(new Vector3(0f, 0f, 6f));
        scene.Run();
        var body = npc.GetComponent<SkinnedMeshRenderer>()!;
        var marker = GameObject.CreateUI("Marker").AddComponent<Image>();
        marker.Type = ImageType.Filled;
        npc.Fire = marker;
        // Starting from 0.25 with a fade of 0.1 per step, the value passes zero instead of landing
        // on it: 0.15, 0.05, -0.05.
        npc.colorR = 0.25f;
        npc.isReset = true;

        var seen = new List<float>();
        var shown = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            scene.Run();
            seen.Add(npc.colorR);
            shown.Add(MathF.Round(marker.FillAmount, 4));
            // Green is one minus the redness, so 0.15 after the first step gives 0.85.
            if (i == 0) Assert.Equal(0.85f, body.Material.Color.G, 4);
        }
        Assert.Equal([0.15f, 0.05f, -0.05f], seen.Select(v => MathF.Round(v, 4)));
        // The marker's fill stops at 0 although colorR itself has gone to -0.05.
        Assert.Equal([0.15f, 0.05f, 0f], shown);
        // The step that goes below zero does not end the fade. The next one finds the negative
        // value, sets it to exactly 0 and clears the flag.
        Assert.True(npc.isReset);

        scene.Run();
        Assert.False(npc.isReset);
        Assert.Equal(0f, npc.colorR);
    }

    [Fact]
    public void Knocked_down_npc_that_is_still_in_the_gas_chases_after_getting_up()
    {
        var player = scene.AddPlayer(Vector3.Zero);
        var npc = scene.AddNpc<Pass>(new Vector3(0f, 0f, 6f), yaw: 180f);
        scene.Run();
        player.StateMachine.GoState(RoleState.Fart);
        npc.GoHurt();
        Assert.True(npc.IsWarning);
        // Ten steps make a restart visible: a timer begun again here would end near step 60,
        // outside the 50 to 54 accepted below.
        scene.Run(10);
        npc.GoHurt();

        Assert.True(scene.RunUntil(() => npc.StateMachine.StateId != RoleState.Hurt, 100));
        Assert.Equal(RoleState.Find, npc.StateMachine.StateId);
        // A second knock-down request while down did not restart the timer: up after 1 s plus one update.
        Assert.InRange(scene.World.Clock.FixedStepCount, 50, 54);
    }

    [Fact]
    public void Knocked_down_npc_out_of_the_gas_gets_up_to_its_walk_with_the_sign_hidden_and_its_red_fading()
    {
        var npc = scene.AddNpc<Pass>(new Vector3(0f, 0f, 6f));
        scene.Run();
        npc.GoHurt();
        // GoHurt marks the NPC as in the gas, so the mark is cleared by hand. With it still set
        // and a releasing player in view, the NPC would get up chasing.
        npc.IsWarning = false;
        npc.colorR = 0.5f;
        Assert.True(npc.Warning!.ActiveSelf);

        Assert.True(scene.RunUntil(() => npc.StateMachine.StateId != RoleState.Hurt, 100));

        Assert.Equal(RoleState.Wake, npc.StateMachine.StateId);
        Assert.False(npc.Warning.ActiveSelf);
        Assert.True(npc.isReset);
        Assert.True(npc.colorR < 0.5f, "the red did not start to fade");
    }

    [Theory]
    [InlineData(RoleState.Warning, false)]
    [InlineData(RoleState.Hurt, true)]
    [InlineData(RoleState.Find, true)]
    public void Leaving_the_gas_clears_the_mark_only_during_the_alarm(RoleState state, bool stillMarked)
    {
        var player = scene.AddPlayer(Vector3.Zero);
        var npc = scene.AddNpc<Pass>(new Vector3(0f, 0f, 1.5f), yaw: 180f);
        scene.Run();
        player.StateMachine.GoState(RoleState.Fart);
        // Scaling the cloud brings it over the NPC at z = 1.5 without waiting for it to grow, so
        // the alarm and its mark come from real contact.
        player.Fart.LocalScale = new Vector3(4f);
        scene.Run(2);
        Assert.Equal(RoleState.Warning, npc.StateMachine.StateId);

        npc.StateMachine.GoState(state);
        // Moving the body to z = 12 takes it out of the cloud while it is in the state under test.
        // Only Warning reacts by clearing the mark; a fallen or chasing NPC keeps it.
        npc.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 0f, 12f);
        scene.Run(2);

        Assert.Equal(state, npc.StateMachine.StateId);
        Assert.Equal(stillMarked, npc.IsWarning);
    }

    [Fact]
    public void Later_alarms_move_the_npcs_marker_which_goes_with_the_npc()
    {
        var player = scene.AddPlayer(Vector3.Zero);
        var npc = scene.AddNpc<Pass>(new Vector3(0f, 0f, 6f));
        var quiet = scene.AddNpc<Pass>(new Vector3(6f, 0f, 6f));
        var added = scene.Listen(EventKey.WARNINGADD);
        var moved = scene.Listen(EventKey.WARNINGPOS);
        scene.Run();

        // An alarm raised while the NPC has no marker asks for one with WARNINGADD. Once Fire is
        // set, the next alarm raises WARNINGPOS with the NPC and that same marker.
        npc.GoWarning();
        Assert.Equal((1, 0), (added.Count, moved.Count));
        var marker = GameObject.CreateUI("Marker").AddComponent<Image>();
        npc.Fire = marker;
        // The detour through Hurt takes the NPC out of its alarm, so the second GoWarning enters
        // it anew.
        npc.StateMachine.GoState(RoleState.Hurt);
        npc.GoWarning();
        Assert.Equal((1, 1), (added.Count, moved.Count));
        Assert.Same(npc, moved.LastNpc);
        Assert.Same(marker, moved.LastUi);

        EngineObject.Destroy(npc.GameObject);
        // This NPC was never given a marker, so its destruction covers the case where there is
        // none to take along.
        EngineObject.Destroy(quiet.GameObject);
        scene.Run();
        // The variable still holds a reference, so the test relies on the engine's own equality,
        // which treats a destroyed object as null.
        Assert.True(marker == null, "the marker outlived its NPC");
    }
}
