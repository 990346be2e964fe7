/*
 * Checks the point list of a line renderer: resizing, reading and writing by index, bulk copying,
 * local against world space, and cloning. PositionCount sets how many points exist, while the
 * storage behind it may hold more, so several tests shrink the list and make sure that old points
 * cannot be seen again. Bad indexes are logged as errors and never thrown.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Api;

public class LineRendererTests
{
    [Fact]
    public void PointsGrowShrinkAndFollowTheTransformInLocalSpace()
    {
        _ = new TestWorld();
        var go = new GameObject("Fan");
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        var line = go.AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX });
        Assert.Equal(3, line.PositionCount);
        // Growing keeps the three points and fills the new places with zero.
        line.PositionCount = 5;
        Assert.Equal(Vector3.UnitX, line.GetPosition(2));
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        line.PositionCount = 2;
        Assert.Equal(2, line.PositionCount);
        using (new LogCapture(quiet: true))
            Assert.Equal(Vector3.Zero, line.GetPosition(2)); // the point cut off is no longer there to read
        // Index 2 held UnitX before the shrink; growing back must give a fresh zero point and not
        // the old value.
        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));

        Assert.Equal(Vector3.UnitZ, line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        // The same stored point (0, 0, 1) is now offset by the object's position (10, 0, 0); in
        // world space it was returned unchanged.
        Assert.Equal(new Vector3(10f, 0f, 1f), line.GetWorldPosition(1));

        line.PositionCount = 0; // no points: nothing to draw
        Assert.Equal(0, line.PositionCount);
    }

    [Theory]
    [InlineData(2, 2)]  // a short span takes the first points
    [InlineData(8, 3)]  // a long one gets the points there are, not what a shrink left behind
    public void GetPositionsCopiesThePointsThereAre(int spanLength, int expectedCount)
    {
        _ = new TestWorld();
        var line = new GameObject("L").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.One, -Vector3.One });
        line.PositionCount = 3;
        var into = new Vector3[spanLength];
        // The filler value equals none of the points, so any element written beyond the returned
        // count is noticed.
        Array.Fill(into, new Vector3(9f));

        int n = line.GetPositions(into);

        Assert.Equal(expectedCount, n);
        Assert.Equal(new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ }[..n], into[..n]);
        Assert.All(into[n..], p => Assert.Equal(new Vector3(9f), p));
    }

    [Fact]
    public void AnIndexOutsideThePointsIsLoggedAndIgnored()
    {
        _ = new TestWorld();
        var line = new GameObject("L").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        List<string> errors;
        using (var log = new LogCapture())
        {
            line.SetPosition(2, Vector3.One);
            line.SetPosition(-1, Vector3.One);
            Assert.Equal(Vector3.Zero, line.GetPosition(7));
            // The messages are copied into a list of their own, to be checked after the capture
            // has ended.
            errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        }
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
        // One error for each bad call: writes at 2 and -1, and the read at 7.
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("index 2"));
    }

    [Fact]
    public void ACopyOfATemplateKeepsItsPointsAndOwnsThem()
    {
        _ = new TestWorld();
        var template = new GameObject("Line").AddComponent<LineRenderer>();
        template.PositionCount = 2;
        template.PositionCount = 3; // grows the store past the count
        template.SetPosition(2, Vector3.One);
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        Assert.Equal(3, a.PositionCount);
        // If the copies shared storage with the template, this edit would show up in b or in the
        // template.
        a.SetPosition(0, new Vector3(4f, 0f, 0f));
        Assert.Equal(Vector3.Zero, b.GetPosition(0));
        Assert.Equal(Vector3.Zero, template.GetPosition(0));
        Assert.Equal(Vector3.One, b.GetPosition(2));
    }
}
