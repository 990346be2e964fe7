using System.Numerics;
using Engine;
using Game.Tests.Fixtures;
using Xunit;

namespace Game.Tests.Roles.Behavior;

/// <summary>What an alarm shows while the NPC stays in the gas.</summary>
public sealed class NpcAlarmTests : IDisposable
{
    private readonly RoleScene scene = new();

    public void Dispose()
    {
        Assert.Empty(scene.Exceptions());
        scene.Dispose();
    }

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
            float r = step * scene.Config.NPCRedFaceSpeed;
            Assert.Equal(r, npc.colorR, 4);
            Assert.Equal(1f, body.Material.Color.R, 4);
            Assert.Equal(1f - r, body.Material.Color.G, 4);
            Assert.Equal(1f - r, body.Material.Color.B, 4);
            Assert.Equal(r, marker.FillAmount, 4);
        }
        Assert.Equal(RoleState.Warning, npc.StateMachine.StateId);
    }
}
