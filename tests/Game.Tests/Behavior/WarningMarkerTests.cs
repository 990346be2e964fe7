/*
 * Follows one NPC's warning marker from the first alarm to the end of the level. Alarms are posted
 * as events like those of the game, and the HUD answers by placing a marker, which the NPC then
 * holds in Fire. The first alarm carries only the NPC; later ones also pass the marker to be
 * moved.
 */
namespace Game.Tests.Behavior;

public class WarningMarkerTests
{
    private static void Post(string key, NPCBase npc, Image? marker = null)
    {
        var args = new EventMessageArgs();
        args.AddOrReplaceMessage("npc", npc);
        if (marker is not null) args.AddOrReplaceMessage("ui", marker);
        EventManager.PostEvent(key, args);
    }

    [Fact]
    public void An_alarm_puts_a_marker_over_the_NPC_which_follows_on_later_alarms_and_hides_when_the_level_ends()
    {
        using var game = new GameHarness().StartPlaying();
        var hud = game.Hud!;
        var npc = EngineObject.FindObjectOfType<ZhanLi>()!;
        var offset = new Vector2(0f, 100f);

        Post(EventKey.WARNINGADD, npc);

        var marker = npc.Fire!;
        Assert.NotNull(marker);
        // The marker is an object of its own and not hud.Fire itself.
        Assert.NotSame(hud.Fire, marker);
        Assert.Same(hud.FireParent, marker.Transform.Parent);
        Assert.True(marker.GameObject.ActiveInHierarchy && marker.Enabled);
        Assert.Equal(Vector3.One, marker.Transform.LocalScale);
        var expected = Define.World2UI(npc.Transform.Position, hud) + offset;
        // The 2 is the number of decimals compared, which allows for float rounding.
        Assert.Equal(expected.X, marker.Transform.LocalPosition.X, 2);
        Assert.Equal(expected.Y, marker.Transform.LocalPosition.Y, 2);

        var body = npc.GetComponent<Rigidbody>()!;
        body.Position += new Vector3(2f, 0f, 0f);
        // The expected place is worked out from the transform, so it is moved along with the body
        // at once.
        npc.Transform.Position = body.Position;
        Post(EventKey.WARNINGPOS, npc, marker);
        expected = Define.World2UI(npc.Transform.Position, hud) + offset;
        Assert.Equal(expected.X, marker.Transform.LocalPosition.X, 2);
        // Still one child: the later alarm moved the marker and added no second one.
        Assert.Equal(1, hud.FireParent.Transform.ChildCount);

        // Filling, the marker shows its whole outline on top; empty or cleared, nothing at all.
        var ring = marker.Transform.Find("Ring")!.GetComponent<Image>()!;
        marker.FillAmount = 0.3f;
        game.Step();
        Assert.True(ring.Enabled);
        game.Main.GameOver();
        game.Step();
        Assert.False(marker.Enabled);
        Assert.False(ring.Enabled);
        Assert.True(hud.Fail.ActiveSelf);
    }
}
