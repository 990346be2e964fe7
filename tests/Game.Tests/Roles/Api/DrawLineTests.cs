using System.Numerics;
using Engine;
using Game.Tests.Fixtures;
using Xunit;

namespace Game.Tests.Roles.Api;

public sealed class DrawLineTests : RoleSceneTests
{
    // The lines are only seen, so they are cast for drawn frames: these frames count as drawn.
    public DrawLineTests() => scene.Backend.DrawsFrames = true;

    /// <summary>A fan of <paramref name="lineCount"/> lines of 5 units on an object "Eye" standing at <paramref name="at"/>, turned by <paramref name="yaw"/> degrees.</summary>
    private static DrawLine Fan(int lineCount, float angle, Vector3 at = default, float yaw = 0f)
    {
        var line = new GameObject("Line");
        line.AddComponent<LineRenderer>().PositionCount = 2;
        var eye = new GameObject("Eye");
        eye.Transform.Position = at;
        eye.Transform.Rotation = MathUtil.FromEuler(0f, yaw, 0f);
        var fan = eye.AddComponent<DrawLine>();
        (fan.Line, fan.lineCount, fan.angle, fan.radius) = (line, lineCount, angle, 5f);
        return fan;
    }

    [Fact]
    public void Fan_lines_spread_from_one_step_past_half_the_angle_and_stop_at_walls()
    {
        var eye = Fan(4, 60f).GameObject;
        // Straight ahead (the last line) meets a wall at z = 3.
        scene.AddWall(new Vector3(0f, 1f, 3.1f), new Vector3(1f, 2f, 0.2f));

        scene.Run();

        var lines = eye.GetComponentsInChildren<LineRenderer>(true);
        Assert.Equal(4, lines.Length);
        float[] yaws = [-45f, -30f, -15f];
        for (int i = 0; i < 3; i++)
        {
            var from = lines[i].GetPosition(0);
            var to = lines[i].GetPosition(1);
            Assert.Equal(0.2f, from.Y, 4);
            var d = to - from;
            float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
            Assert.Equal(yaws[i], yaw, 2);
            Assert.Equal(5f, new Vector2(d.X, d.Z).Length(), 3);
        }
        var cut = lines[3].GetPosition(1);
        Assert.Equal(0f, cut.X, 3);
        Assert.Equal(3f, cut.Z, 2);
    }

    [Fact]
    public void Frames_that_draw_nothing_cast_no_lines_and_the_next_drawn_frame_does()
    {
        var eye = Fan(3, 60f).GameObject;

        scene.Backend.DrawsFrames = false;
        scene.Run();
        var lines = eye.GetComponentsInChildren<LineRenderer>(true);
        Assert.All(lines, l => Assert.Equal(Vector3.Zero, l.GetPosition(1)));

        scene.Backend.DrawsFrames = true;
        scene.Test.Step();
        Assert.All(lines, l => Assert.Equal(5f, new Vector2(l.GetPosition(1).X, l.GetPosition(1).Z).Length(), 3));
    }

    /// <summary>A fan that stands still keeps its lines, and follows walls that move, go or come.</summary>
    [Fact]
    public void A_still_fan_follows_walls_that_move_go_or_come()
    {
        var wall = scene.AddWall(new Vector3(0f, 0.9f, 3f), new Vector3(6f, 1.8f, 0.3f));
        var eye = Fan(3, 30f).GameObject;
        scene.Run();
        var ahead = eye.GetComponentsInChildren<LineRenderer>(true)[2]; // 5 degrees left of straight ahead
        Assert.Equal(2.85f, ahead.GetPosition(1).Z, 3);

        scene.Run(3);
        Assert.Equal(2.85f, ahead.GetPosition(1).Z, 3);
        wall.Transform.Position = new Vector3(0f, 0.9f, 2f);
        scene.Run(2);
        Assert.Equal(1.85f, ahead.GetPosition(1).Z, 3);
        wall.SetActive(false);
        scene.Run(2);
        Assert.Equal(5f * MathF.Cos(5f * MathUtil.Deg2Rad), ahead.GetPosition(1).Z, 3);
        scene.AddWall(new Vector3(0f, 0.9f, 4f), new Vector3(6f, 1.8f, 0.3f));
        scene.Run(2);
        Assert.Equal(3.85f, ahead.GetPosition(1).Z, 3);
    }

    /// <summary>Where the fan stands and how it turns and walks each step.</summary>
    public static TheoryData<float, float, float, float, float> Poses => new()
    {
        { -6f, -6f, 0f, 0f, 0f },     // open floor, nothing in reach
        { 0f, -1.5f, 0f, 0f, 0f },    // facing the wall across the middle
        { 2.5f, 1f, 200f, 3f, 0.05f }, // turning past the turned wall, walking
        { -2f, 2f, 45f, -2f, 0f },    // in a corner of two walls
        { 4f, -3f, 320f, 0f, 0.02f }, // under the low beam: the start line is cut too
    };

    /// <summary>
    /// The fan casts all its lines together; every end must be the one a plain line cast of that
    /// line gives: from the eye (up from the position) towards the line's point raised by up, cut at
    /// the first wall, else the point itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void Fan_ends_are_those_of_one_plain_line_cast_per_line(float x, float z, float yaw, float turnPerStep, float walkPerStep)
    {
        scene.AddWall(new Vector3(0f, 0.9f, 0f), new Vector3(6f, 1.8f, 0.3f));
        scene.AddWall(new Vector3(-4f, 0.9f, 2f), new Vector3(0.3f, 1.8f, 6f));
        scene.AddWall(new Vector3(5f, 0.9f, 3f), new Vector3(4f, 1.8f, 0.3f)).Transform.Rotation = MathUtil.FromEuler(0f, 35f, 0f);
        scene.AddWall(new Vector3(4f, 0.45f, -3f), new Vector3(3f, 0.3f, 0.6f)); // a beam from 0.3 to 0.6 above the floor
        var fan = Fan(9, 60f, new Vector3(x, 0f, z), yaw);
        var eye = fan.GameObject;
        fan.up = new Vector3(0f, 0.2f, 0f);
        var lines = new List<LineRenderer>();
        int cut = 0, startCut = 0;

        for (int step = 0; step < 30; step++)
        {
            scene.Run();
            if (lines.Count == 0) lines.AddRange(eye.GetComponentsInChildren<LineRenderer>(true));
            var position = eye.Transform.Position;
            var forward = eye.Transform.Forward;
            var from = position + fan.up;
            bool low = Physics.Linecast(from, position + fan.up + fan.up, out var hit, LayerMask.GetMask("Wall"), QueryTriggerInteraction.Ignore);
            if (low) startCut++;
            var start = low ? hit.Point : position + fan.up;
            for (int i = 0; i < lines.Count; i++)
            {
                var turn = MathUtil.FromEuler(0f, -fan.angle * 0.5f + fan.angle / fan.lineCount * (i - 1), 0f);
                var e = position + Vector3.Transform(forward, turn) * fan.radius;
                bool blocked = Physics.Linecast(from, e + fan.up + fan.up, out hit, LayerMask.GetMask("Wall"), QueryTriggerInteraction.Ignore);
                if (blocked) cut++;
                Assert.Equal(start, lines[i].GetPosition(0));
                Assert.Equal(blocked ? hit.Point : e + fan.up, lines[i].GetPosition(1));
            }
            eye.Transform.Rotation = MathUtil.FromEuler(0f, turnPerStep, 0f) * eye.Transform.Rotation;
            eye.Transform.Position += forward * walkPerStep;
        }
        Assert.Equal(9, lines.Count);
        if (x != -6f) Assert.True(cut > 0, "the pose was meant to reach a wall");
        if (x == 4f) Assert.True(startCut > 0, "the beam was meant to cut the start line");
    }
}
