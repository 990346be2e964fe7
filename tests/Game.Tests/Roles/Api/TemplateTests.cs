/*
 * Loads the character prefabs by resource path, instantiates them into the scene inherited from
 * RoleSceneTests and checks the parts, layers and start states they come up with. Spawn does the
 * loading. The tests that read states or sounds then run the scene before asserting, while the
 * clothes test compares shirt colours straight after spawning. The release tests go on to drive
 * the player's state machine and follow the sound and the stream that belong to its cloud.
 */
using System.Numerics;
using Engine;
using Game.Tests.Fixtures;
using Xunit;

namespace Game.Tests.Roles.Api;

/// <summary>The shipped character templates wire up into working roles.</summary>
public sealed class TemplateTests : RoleSceneTests
{
    /// <summary>
    /// The null check makes a wrong path fail here instead of inside Instantiate. The position is
    /// set on the new instance, so the loaded template is not moved.
    /// </summary>
    private static GameObject Spawn(string path, Vector3 at)
    {
        var template = Resources.Load<GameObject>(path);
        Assert.NotNull(template);
        var go = EngineObject.Instantiate(template);
        go.Transform.Position = at;
        return go;
    }

    [Fact]
    public void Player_template_starts_standing_with_its_cloud_and_face_hidden()
    {
        var player = Spawn("Prefabs/Player", Vector3.Zero).GetComponent<Player>()!;
        scene.Run(2);

        // The scene holds this very instance although the test never calls AddPlayer.
        Assert.Same(player, scene.Main.Player);
        Assert.Equal(RoleState.Stand, player.StateMachine.StateId);
        Assert.False(player.Fart.GameObject.ActiveSelf);
        Assert.False(player.Face.GameObject.ActiveSelf);
        Assert.False(player.TanHao.GameObject.ActiveSelf);
        Assert.Equal(3, player.FartMat.Length);
        Assert.Equal(3, player.FaceMat.Length);
        Assert.Equal(RoleLayers.Player, player.GameObject.Layer);
        Assert.True(player.Fart.GetComponent<TriggerCtrl>()!.IsFart);
        Assert.True(player.Fart.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.True(player.Fart.GetComponent<MeshRenderer>()!.SharedMaterial!.IsTransparent);
    }

    [Theory]
    [InlineData(RoleState.Fart)]
    [InlineData(RoleState.FartBig)]
    public void Each_release_plays_the_release_sound_from_content(RoleState release)
    {
        var player = Spawn("Prefabs/Player", Vector3.Zero).GetComponent<Player>()!;
        scene.Run(2);
        var sound = player.Fart.GetComponent<AudioSource>()!;
        Assert.InRange(sound.Clip!.Length, 0.5f, 1f);
        // Silence before the release shows that the later sound comes from the state change and
        // not from the template starting up.
        Assert.False(sound.IsPlaying);

        player.StateMachine.GoState(release);
        scene.Run(2);

        Assert.True(sound.IsPlaying);
    }

    [Fact]
    public void Gas_stream_of_a_small_release_stops_with_its_cloud()
    {
        var player = Spawn("Prefabs/Player", Vector3.Zero).GetComponent<Player>()!;
        scene.Run(2);
        var stream = player.FartMat[1];

        player.StateMachine.GoState(RoleState.Fart);
        scene.Run(RoleScene.StepsToReach(0.5f) + 5);
        Assert.True(stream.IsPlaying);
        // Leaving the release state only starts the shrinking. The cloud object goes inactive
        // later, so the test waits up to 300 steps for it.
        player.StateMachine.GoState(RoleState.Move);
        Assert.True(scene.RunUntil(() => !player.Fart.GameObject.ActiveSelf, 300), "the cloud never shrank away");

        Assert.False(stream.IsPlaying);
        // No step runs between these two lines: entering the state must reactivate the cloud, and
        // the stream with it, at once.
        player.StateMachine.GoState(RoleState.Fart);
        Assert.True(stream.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("Prefabs/NPC_Boss", typeof(Boss), RoleState.Wake)]
    [InlineData("Prefabs/NPC_Fans", typeof(Fans), RoleState.Wake)]
    [InlineData("Prefabs/NPC_Friend", typeof(Friend), RoleState.Wake)]
    [InlineData("Prefabs/NPC_Pass", typeof(Pass), RoleState.Wake)]
    [InlineData("Prefabs/NPC_ZhanLi", typeof(ZhanLi), RoleState.Stand)]
    public void Npc_templates_build_their_kind_in_its_start_state(string path, Type kind, RoleState start)
    {
        scene.AddPlayer(new Vector3(0f, 0f, -20f));
        var go = Spawn(path, new Vector3(0f, 0f, 5f));
        scene.Run(3);

        var npc = go.GetComponent<NPCBase>()!;
        Assert.IsType(kind, npc);
        Assert.Equal(start, npc.StateMachine.StateId);
        Assert.Equal(start, npc.StartState);
        Assert.False(npc.Warning!.ActiveSelf);
        Assert.False(npc.Talk!.ActiveSelf);
        Assert.NotEmpty(npc.SMRs);
        Assert.Equal(RoleLayers.NPC, go.Layer);
        // The player's cloud carries a TriggerCtrl too, with IsFart set, so the sight volume is
        // recognised by both the cleared flag and its layer.
        Assert.Contains(go.GetComponentsInChildren<TriggerCtrl>(), t => !t.IsFart && t.GameObject.Layer == RoleLayers.Sight);
        Assert.NotEmpty(go.GetComponentsInChildren<LineRenderer>());
        Assert.NotNull(go.GetComponentInChildren<WarningCtrl>());
    }

    [Fact]
    public void Npc_kinds_are_told_apart_by_their_clothes()
    {
        var shirts = new HashSet<Color>();
        foreach (var kind in new[] { "Boss", "Fans", "Friend", "Pass", "ZhanLi" })
            shirts.Add(Spawn("Prefabs/NPC_" + kind, Vector3.Zero).GetComponent<SkinnedMeshRenderer>()!.ShirtColor);
        shirts.Add(Spawn("Prefabs/Player", Vector3.Zero).GetComponent<SkinnedMeshRenderer>()!.ShirtColor);

        // Five NPC kinds plus the player make six. Two equal colours would collapse in the set and
        // leave five.
        Assert.Equal(6, shirts.Count);
    }
}
