/*
 * Brings the player into an NPC's sight and records the states both roles pass through, so a
 * reaction can be checked for its order and for not repeating. The usual path is PlayerOutOfSight,
 * then adding the NPC, then WalkIntoView, then Watch, which runs frames and appends state changes
 * to npcEntered and playerEntered. The lists build up over the Watch calls of a test, while steps
 * run directly on the scene leave no entry. The guard and sight-volume tests place the bodies
 * themselves.
 */
using System.Numerics;
using Engine;
using Game.Tests.Fixtures;
using Xunit;

namespace Game.Tests.Roles.Behavior;

/// <summary>The kinds' one-time reactions to seeing the player, through real sight volumes.</summary>
public sealed class NpcKindTests : RoleSceneTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so both lists start empty.
    /// </summary>
    private readonly List<RoleState> npcEntered = new();
    private readonly List<RoleState> playerEntered = new();

    /// <summary>The player starts out of every NPC's sight; this brings it into view at the origin.</summary>
    private Player PlayerOutOfSight()
    {
        // The sight values passed in this class go up to 12, so 40 units away is well outside
        // them.
        var player = scene.AddPlayer(new Vector3(40f, 0f, 0f));
        return player;
    }

    /// <summary>
    /// The frame before the move lets the roles settle while the player is still far away. The body
    /// is then placed directly, and the NPC can notice it only in the frames that the caller runs
    /// next.
    /// </summary>
    private void WalkIntoView(Player player)
    {
        scene.Run();
        player.GetComponent<Rigidbody>()!.Position = Vector3.Zero;
    }

    /// <summary>Runs frames, noting every state either role enters.</summary>
    private void Watch(RoleBase npc, RoleBase player, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // States are compared once per frame. Two changes within one frame leave only the last
            // in the list, and a state left and entered again within a frame leaves none.
            var n = npc.StateMachine.StateId;
            var p = player.StateMachine.StateId;
            scene.Run();
            if (npc.StateMachine.StateId != n) npcEntered.Add(npc.StateMachine.StateId);
            if (player.StateMachine.StateId != p) playerEntered.Add(player.StateMachine.StateId);
        }
    }

    [Fact]
    public void Friend_greets_once_even_when_the_player_comes_back_into_sight()
    {
        var player = PlayerOutOfSight();
        var friend = scene.AddNpc<Friend>(new Vector3(0f, 0f, 3f), yaw: 180f, sight: 5f);
        var ji = scene.Listen(EventKey.PLAYERJI);
        WalkIntoView(player);

        Watch(friend, player, 5);
        Assert.Equal(RoleState.Greet, friend.StateMachine.StateId);
        Assert.True(friend.IsChu);
        Watch(friend, player, 110);
        Assert.Equal(RoleState.Wake, friend.StateMachine.StateId);
        // The friend has been watched for 115 frames by now, so at least 100 events means the gas
        // event is raised nearly every frame, during the greeting as well as after it.
        Assert.True(ji.Count >= 100, "watching the player did not raise its gas");

        var body = player.GetComponent<Rigidbody>()!;
        // At 20 units the player is beyond the sight of 5, so IsLook has to drop. This makes the
        // return a second sighting, which must not add another Greet to the list.
        body.Position = new Vector3(20f, 0f, 0f);
        Watch(friend, player, 5);
        Assert.False(friend.IsLook);
        body.Position = Vector3.Zero;
        Watch(friend, player, 60);

        Assert.Equal([RoleState.Greet, RoleState.Wake], npcEntered);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Boss_holds_the_player_in_dialogue_at_most_once(int triggerNum)
    {
        var player = PlayerOutOfSight();
        var boss = scene.AddNpc<Boss>(new Vector3(0f, 0f, 3f), yaw: 180f, sight: 5f, setup: b => b.TriggerNum = (ushort)triggerNum);
        WalkIntoView(player);

        Watch(boss, player, 5);
        // TriggerNum limits the talks: 0 allows none. With 3 the boss still talks just once,
        // because the player stays in view throughout and num ends at 1.
        bool talks = triggerNum > 0;
        Assert.Equal(talks ? RoleState.Dialogue : RoleState.Wake, boss.StateMachine.StateId);
        // The boss's dialogue pulls the player into the same state, and the lists below show that
        // both roles leave it again.
        Assert.Equal(talks ? RoleState.Dialogue : RoleState.Stand, player.StateMachine.StateId);
        Assert.Equal(talks, boss.Talk!.ActiveSelf);

        Watch(boss, player, 200);
        Assert.Equal(talks ? 1 : 0, boss.num);
        Assert.False(boss.Talk.ActiveSelf);
        // Collection expressions have no type of their own, so this typed empty array gives the
        // two conditionals below theirs.
        RoleState[] none = [];
        Assert.Equal(talks ? [RoleState.Dialogue, RoleState.Wake] : none, npcEntered);
        Assert.Equal(talks ? [RoleState.Dialogue, RoleState.Stand] : none, playerEntered);
    }

    [Fact]
    public void Fans_runs_up_both_hug_then_it_walks_its_path()
    {
        var player = PlayerOutOfSight();
        // It waits at its first point, facing the player's way.
        var path = scene.AddPath((new Vector3(0f, 0f, 9f), 2f, 30f), (new Vector3(-6f, 0f, 9f), 2f, 0f));
        var fans = scene.AddNpc<Fans>(new Vector3(0f, 0f, 9f), yaw: 180f, sight: 12f, setup: f =>
        {
            f.Speed = 4f;
            f.TriggerNum = 1;
            f.Path = path;
            f.IsReturn = true;
        });
        WalkIntoView(player);

        Watch(fans, player, 3);
        Assert.Equal(RoleState.Run, fans.StateMachine.StateId);
        var body = fans.GetComponent<Rigidbody>()!;
        // Watching one frame at a time keeps the lists complete and stops the loop on the frame
        // the hug begins, so the distance below is the one at which the fan stopped running.
        for (int i = 0; i < 100 && fans.StateMachine.StateId != RoleState.Hug; i++) Watch(fans, player, 1);

        Assert.Equal(RoleState.Hug, player.StateMachine.StateId);
        Assert.Same(fans, scene.Main.NPC);
        float distance = Vector3.Distance(body.Position, player.GetComponent<Rigidbody>()!.Position);
        // The run starts 9 units away and ends at a reach of about 5. The lower bound catches a
        // fan that runs on past it.
        Assert.InRange(distance, 4.8f, 5.01f);
        Assert.True(fans.Talk!.ActiveSelf);

        Watch(fans, player, 40);
        Assert.Equal(RoleState.Hug, fans.StateMachine.StateId); // the hug lasts its set time
        // The hug was still on after 40 frames and must be over after 60, so its length is pinned
        // to that window.
        Watch(fans, player, 20);
        Assert.Equal(RoleState.Wake, fans.StateMachine.StateId);
        Assert.False(fans.Talk.ActiveSelf);
        Watch(fans, player, 100);
        Assert.Equal(RoleState.Move, player.StateMachine.StateId);
        // The hug began about 5 units apart, so a gap above 5.5 shows that the two have separated
        // since.
        Assert.True(Vector3.Distance(body.Position, player.GetComponent<Rigidbody>()!.Position) > 5.5f, "did not walk on");
        Assert.Equal(1, fans.num);
        Assert.Equal([RoleState.Run, RoleState.Hug, RoleState.Wake], npcEntered);
    }

    /// <summary>
    /// Two rows hide the player behind a wall, one for each reacting kind. The third leaves the
    /// view open but sets TriggerNum to 0, so the fan sees the player and still may not run.
    /// </summary>
    [Theory]
    [InlineData(nameof(Friend), true, 1)]
    [InlineData(nameof(Fans), true, 1)]
    [InlineData(nameof(Fans), false, 0)]
    public void A_kind_does_not_react_to_a_player_behind_a_wall_nor_a_fan_allowed_no_runs(string kind, bool wall, int triggerNum)
    {
        var player = PlayerOutOfSight();
        var cover = wall ? scene.AddWall(new Vector3(0f, 0.9f, 1.5f), new Vector3(4f, 1.8f, 0.3f)) : null;
        NPCBase npc = kind == nameof(Friend)
            ? scene.AddNpc<Friend>(new Vector3(0f, 0f, 3f), yaw: 180f, sight: 5f)
            : scene.AddNpc<Fans>(new Vector3(0f, 0f, 3f), yaw: 180f, sight: 5f, setup: f => { f.Speed = 4f; f.TriggerNum = (ushort)triggerNum; });
        WalkIntoView(player);

        Watch(npc, player, 30);

        // Being inside the sight volume is not enough: IsLook also needs a clear line to the
        // player, which the wall at z = 1.5 blocks.
        Assert.Equal(!wall, npc.IsLook);
        Assert.Equal(RoleState.Wake, npc.StateMachine.StateId);
        Assert.Empty(npcEntered);
        if (cover is null) return;

        // The wall gone, the player who never left the sight volume is seen.
        cover.SetActive(false);
        Watch(npc, player, 5);
        Assert.True(npc.IsLook);
        Assert.NotEmpty(npcEntered);
        Assert.Equal(kind == nameof(Friend) ? RoleState.Greet : RoleState.Run, npcEntered[0]);
    }

    [Fact]
    public void Passer_by_only_watches()
    {
        var player = PlayerOutOfSight();
        var pass = scene.AddNpc<Pass>(new Vector3(0f, 0f, 3f), yaw: 180f, sight: 5f);
        var ji = scene.Listen(EventKey.PLAYERJI);
        WalkIntoView(player);

        Watch(pass, player, 20);

        Assert.True(pass.IsLook);
        // Watching raises the event once per frame, so 20 frames give up to 20 events. The lower
        // bound leaves two frames for the player to be noticed.
        Assert.InRange(ji.Count, 18, 20);
        Assert.Empty(npcEntered);
        Assert.Empty(playerEntered);
    }

    [Fact]
    public void Guard_pushed_off_its_spot_runs_home_and_idles_again()
    {
        var player = PlayerOutOfSight();
        var guard = scene.AddNpc<ZhanLi>(Vector3.Zero, setup: z =>
        {
            z.Speed = 2f;
            // A single entry makes the idle animation predictable, so its name can tell idling
            // from running.
            z.Anis = ["Idle_Wave"];
        });
        scene.Run();
        var body = guard.GetComponent<Rigidbody>()!;
        var animator = guard.GetComponent<Animator>()!;
        Assert.Equal("Idle_Wave", animator.CurrentStateName);

        body.Position = new Vector3(4f, 0f, 0f);
        scene.Run();
        Assert.Equal("Running", animator.CurrentStateName);
        // Home is at the origin and the guard stands at x = 4, so it runs along -X at its Speed of
        // 2.
        Assert.InRange(-body.Velocity.X, 1.95f, 2.001f);

        Assert.True(scene.RunUntil(() => animator.CurrentStateName == "Idle_Wave", 100), "never got home");
        // The guard counts as home about 2 units from its spot, so it stops near x = 2 and not at
        // 0.
        Assert.InRange(body.Position.X, 1.9f, 2.01f);
        Assert.Equal(RoleState.Stand, guard.StateMachine.StateId);
        Assert.Equal(RoleState.Stand, player.StateMachine.StateId);
    }

    [Fact]
    public void Sight_volumes_meet_only_the_players_body()
    {
        // Inside the watcher's sight: another NPC, a loose body and the player's big gas cloud.
        var player = scene.AddPlayer(new Vector3(0f, 0f, -3.2f));
        // The player stands 8.2 units from the watcher, beyond its sight of 5, while the NPC and
        // the loose body added next are little more than 3 away.
        var watcher = scene.AddNpc<Pass>(new Vector3(0f, 0f, 5f), yaw: 180f, sight: 5f);
        var other = scene.AddNpc<Pass>(new Vector3(1f, 0f, 2f));
        scene.AddLooseBody(new Vector3(-1f, 0.5f, 2f));
        var ji = scene.Listen(EventKey.PLAYERJI);
        scene.Run();
        // The cloud is switched on and scaled by hand, so the player does not have to enter a
        // release state.
        player.Fart.GameObject.SetActive(true);
        player.Fart.LocalScale = new Vector3(8f);

        Watch(watcher, player, 20);

        Assert.Equal(0, ji.Count);
        Assert.False(watcher.IsLook);
        Assert.Equal(RoleState.Wake, other.StateMachine.StateId);
        // The layer constants must match the numbers the engine gives for these names.
        Assert.Equal((RoleLayers.Sight, RoleLayers.Gas), (LayerMask.NameToLayer("Sight"), LayerMask.NameToLayer("Gas")));
    }
}
