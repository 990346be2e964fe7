using System.Numerics;
using Engine;
using Game.Tests.Fixtures;
using Xunit;

namespace Game.Tests.Roles.Api;

public sealed class DrawLineTests : IDisposable
{
    private readonly RoleScene scene = new();

    public void Dispose()
    {
        Assert.Empty(scene.Exceptions());
        scene.Dispose();
    }

    [Fact]
    public void Fan_lines_spread_from_one_step_past_half_the_angle_and_stop_at_walls()
    {
        var line = new GameObject("Line");
        line.AddComponent<LineRenderer>().PositionCount = 2;
        var eye = new GameObject("Eye");
        var fan = eye.AddComponent<DrawLine>();
        fan.Line = line;
        fan.lineCount = 4;
        fan.angle = 60f;
        fan.radius = 5f;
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
}
