/*
 * Sets out-of-range and non-finite values on the time settings, first through the static Time and
 * then on the world's own clock, and expects an error in the log and the old value kept. A last
 * test sets the limits themselves and expects no error. Each test creates a TestWorld with a 0.02
 * step first, which gives the settings known values.
 */
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Robustness;

public class TimeBadInputTests
{
    [Theory]
    [InlineData("TimeScale", -1f)]
    [InlineData("TimeScale", float.NaN)]
    [InlineData("TimeScale", float.PositiveInfinity)]
    [InlineData("TimeScale", 1e6f)]
    [InlineData("FixedDeltaTime", 0f)]
    [InlineData("FixedDeltaTime", -0.02f)]
    [InlineData("FixedDeltaTime", 1e-7f)]
    [InlineData("FixedDeltaTime", float.NaN)]
    [InlineData("FixedDeltaTime", float.PositiveInfinity)]
    public void ABadClockValueIsLoggedAndTheOldOneKept(string property, float value)
    {
        var w = new TestWorld(0.02);
        using var log = new LogCapture(quiet: true);

        if (property == "TimeScale") Time.TimeScale = value;
        else Time.FixedDeltaTime = value;
        // Five steps must still make exactly five fixed steps, so the refused value did not leak
        // into the stepping either.
        w.Step(5);

        Assert.Contains(log.Errors, e => e.Contains("Time." + property, StringComparison.Ordinal));
        Assert.Equal((1f, 0.02f), (Time.TimeScale, Time.FixedDeltaTime));
        Assert.Equal(5, Time.FixedStepCount);
    }

    [Theory]
    [InlineData("FixedDeltaTime", 0f)]
    [InlineData("FixedDeltaTime", float.NaN)]
    [InlineData("TimeScale", 1e6f)]
    [InlineData("MaximumDeltaTime", float.NaN)]
    [InlineData("MaximumDeltaTime", -1f)]
    [InlineData("MaximumDeltaTime", 0f)]
    public void ABadValueSetOnTheClockItselfIsRefusedAsWell(string property, float value)
    {
        var w = new TestWorld(0.02);
        using var log = new LogCapture(quiet: true);
        var clock = w.World.Clock;

        switch (property)
        {
            case "FixedDeltaTime": clock.FixedDeltaTime = value; break;
            case "TimeScale": clock.TimeScale = value; break;
            // MaximumDeltaTime is tried here alone; its kept value is the 1/3 checked below.
            default: clock.MaximumDeltaTime = value; break;
        }
        w.Step(5);

        Assert.Contains(log.Errors, e => e.Contains("." + property, StringComparison.Ordinal));
        Assert.Equal((1f, 0.02f, 1f / 3f), (clock.TimeScale, clock.FixedDeltaTime, clock.MaximumDeltaTime));
        Assert.Equal(5, Time.FixedStepCount);
        // Five steps of 0.02 at scale 1 add up to 0.1, compared to five decimals because the sum
        // is a float.
        Assert.Equal(0.1f, Time.GameTime, 5);
    }

    // The limits themselves are accepted.
    [Theory]
    [InlineData("FixedDeltaTime", Time.MinimumFixedDeltaTime)]
    [InlineData("TimeScale", Time.MaximumTimeScale)]
    [InlineData("TimeScale", 0f)]
    public void AClockValueAtItsLimitIsTaken(string property, float value)
    {
        // The world is created for its effect on Time; nothing here steps it.
        _ = new TestWorld(0.02);
        using var log = new LogCapture(quiet: true);

        if (property == "TimeScale") Time.TimeScale = value;
        else Time.FixedDeltaTime = value;

        Assert.Equal(value, property == "TimeScale" ? Time.TimeScale : Time.FixedDeltaTime);
        Assert.Empty(log.Errors);
    }
}
