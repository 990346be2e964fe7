/*
 * Checks the stepping, rotating and angle helpers of MathUtil, and the blending and hex parsing of
 * Color. Expected values are written out by hand or derived from the inputs, and each case calls
 * the helpers directly with no world or shared state. The scalar cases of MoveTowards are run
 * again along a line in space, so both overloads have to agree.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Api;

public class MathUtilTests
{
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(-2f, -1.5f, 3f, -1.5f)] // closer than a step: lands on the target, not past it
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowardsStepsByAtMostTheDeltaAndNeverPassesTheTarget(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, MathUtil.MoveTowards(current, target, maxDelta));

        // The same along a line in space, in any direction.
        var direction = Vector3.Normalize(new Vector3(3f, -4f, 12f));
        // The direction (3, -4, 12) / 13 has length 1, so a distance along it equals the
        // difference of the plain numbers and the same expected value serves both overloads.
        var origin = new Vector3(1f, 2f, 3f);
        var moved = MathUtil.MoveTowards(origin + direction * current, origin + direction * target, maxDelta);
        Assert.True(Vector3.Distance(origin + direction * expected, moved) < 1e-5f, $"got {moved}");
    }

    [Fact]
    public void MoveTowardsInSpaceLandsExactlyOnTheTargetWhenWithinReach()
    {
        var target = new Vector3(0.1f, 0.2f, 0.3f);
        // In single precision 0.3 - 0.25 comes out a hair above 0.05, so this sits right at the
        // edge of reach, and the result must still equal the target exactly.
        Assert.Equal(target, MathUtil.MoveTowards(new Vector3(0.1f, 0.2f, 0.25f), target, 0.05f));
        // With no gap and no step, dividing by the length of the gap would give NaN and fail here.
        Assert.Equal(target, MathUtil.MoveTowards(target, target, 0f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 90f, 0f, 30f)]
    [InlineData(0f, 0f, 0f, 0f, 90f, 0f, 100f)]  // more than the gap: exactly the target
    [InlineData(0f, 0f, 0f, 0f, 180f, 0f, 45f)]
    [InlineData(10f, 20f, 30f, -40f, 100f, 5f, 25f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f, 5f)]
    public void RotateTowardsTurnsByAtMostTheDegreesAlongTheShortestWay(float fx, float fy, float fz, float tx, float ty, float tz, float maxDegrees)
    {
        var from = MathUtil.FromEuler(fx, fy, fz);
        var to = MathUtil.FromEuler(tx, ty, tz);
        float gap = MathUtil.Angle(from, to);

        // The sign of a quaternion does not change the rotation it stands for, nor the way taken.
        foreach (var target in new[] { to, Quaternion.Negate(to) })
        {
            var turned = MathUtil.RotateTowards(from, target, maxDegrees);
            float step = MathF.Min(maxDegrees, gap);
            Assert.Equal(step, MathUtil.Angle(from, turned), 2);
            // The angle done and the angle left add up to the gap only if the turn stays on the
            // shortest arc: 90 degrees with a step of 30 leaves 60.
            Assert.Equal(gap - step, MathUtil.Angle(turned, to), 2);
            Assert.Equal(1f, turned.Length(), 4);
        }
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 3f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -2f, 0f, 0f, 180f)]
    [InlineData(2f, 2f, 0f, 1f, 0f, 0f, 45f)]
    [InlineData(0.3f, -0.2f, 5f, 0.6f, -0.4f, 10f, 0f)]   // the same direction, longer
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]              // no direction at all
    public void The_angle_between_directions_ignores_their_lengths(float ax, float ay, float az, float bx, float by, float bz, float degrees)
    {
        Assert.Equal(degrees, MathUtil.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 2);
        Assert.Equal(degrees, MathUtil.Angle(new Vector3(bx, by, bz), new Vector3(ax, ay, az)), 2);
    }

    [Fact]
    public void ColoursBlendChannelByChannelAndParseWithOrWithoutAlpha()
    {
        var from = new Color(0.2f, 0.4f, 1f, 0f);
        var to = new Color(1f, 0f, 0.6f, 1f);

        // Red goes 0.2 + 0.8 * 0.25 = 0.4, while green falls 0.4 - 0.4 * 0.25 = 0.3; alpha blends
        // like the rest.
        Assert.Equal(new Color(0.4f, 0.3f, 0.9f, 0.25f), Color.Lerp(from, to, 0.25f));
        Assert.Equal(to, Color.Lerp(from, to, 3f)); // t is clamped

        Assert.True(Color.TryParseHex("#10203040", out var withAlpha));
        Assert.Equal(new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f, 0x40 / 255f), withAlpha);
        Assert.True(Color.TryParseHex("FF8000", out var plain));
        // Six digits leave alpha at 1, and five digits, below, are refused.
        Assert.Equal(new Color(1f, 0x80 / 255f, 0f, 1f), plain);
        Assert.False(Color.TryParseHex("#12345", out _));
    }
}
