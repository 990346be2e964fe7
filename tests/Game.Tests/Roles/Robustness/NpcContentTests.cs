/*
 * Gives NPCs and sight fans incomplete or invalid settings and checks that they keep working or
 * draw nothing. The settings are applied before the first step, so the start checks see them, and
 * the error log is searched where a message is expected.
 */
using System.Numerics;
using Engine;
using Game.Tests.Fixtures;
using Xunit;

namespace Game.Tests.Roles.Robustness;

/// <summary>NPCs and sight fans authored short of what they need keep the level running.</summary>
public sealed class NpcContentTests : RoleSceneTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Leg_without_a_positive_time_is_walked_at_the_previous_speed(float legTime)
    {
        // Point 0 is within reach at once, so the next update picks the leg to point 1.
        var path = scene.AddPath((new Vector3(0f, 0f, 0.5f), 1f, 0f), (new Vector3(0f, 0f, 4.5f), legTime, 0f));
        var npc = scene.AddNpc<Pass>(Vector3.Zero, setup: n => n.Path = path);
        var body = npc.GetComponent<Rigidbody>()!;

        scene.Run(4);

        // This leg is 4 units long, so distance over time would give an infinite speed for 0 and
        // -4 for -1. A speed close to 1 rules out both.
        Assert.True(float.IsFinite(body.Velocity.Z), $"velocity {body.Velocity}");
        Assert.InRange(body.Velocity.Z, 0.95f, 1.001f);
    }

    [Fact]
    public void Npc_without_warning_sign_or_bubble_says_so_and_still_plays_its_states()
    {
        var player = scene.AddPlayer(new Vector3(0f, 0f, -4f));
        var boss = scene.AddNpc<Boss>(Vector3.Zero, setup: b =>
        {
            b.Warning = null;
            b.Talk = null;
        });
        scene.Run();
        Assert.Contains(scene.Logged, l => l.Level == LogLevel.Error && l.Message.Contains("no Warning sign"));
        player.StateMachine.GoState(RoleState.Fart);

        // Each state gets three steps and is then left for the next one, so entering, updating and
        // leaving are tried without the sign and bubble.
        foreach (var state in new[] { RoleState.Warning, RoleState.Find, RoleState.Hurt, RoleState.Dialogue })
        {
            boss.StateMachine.GoState(state);
            scene.Run(3);
        }
        Assert.Equal(RoleState.Dialogue, boss.StateMachine.StateId);
    }

    /// <summary>
    /// Each row breaks one setting and keeps the other usable, so neither fault can hide behind the
    /// other.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(3, false)]
    public void Sight_fan_with_bad_settings_says_so_and_draws_nothing(int lineCount, bool withTemplate)
    {
        var line = new GameObject("Line");
        line.AddComponent<LineRenderer>();
        var eye = new GameObject("Eye");
        var fan = eye.AddComponent<DrawLine>();
        fan.Line = withTemplate ? line : null;
        fan.lineCount = lineCount;
        fan.angle = 60f;
        fan.radius = 5f;

        scene.Run(3);

        Assert.Contains(scene.Logged, l => l.Level == LogLevel.Error && l.Message.Contains("DrawLine on Eye"));
        // Passing true includes inactive children, so lines that were created but hidden would
        // also fail the test.
        Assert.Empty(eye.GetComponentsInChildren<LineRenderer>(true));
    }
}
