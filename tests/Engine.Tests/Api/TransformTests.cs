/*
 * Covers how a transform turns local values into a world pose and back through its parents, and
 * what reparenting, sibling order, path lookup and replacing a Transform with a RectTransform must
 * preserve. Tests that create objects first make a TestWorld, because new objects join the current
 * world. Computed positions and directions are mostly compared through Near, which allows for
 * rounding, and rotations by their dot product or angle. The last test feeds in unusable poses and
 * expects them to be refused with the old pose kept.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Api;

public class TransformTests
{
    /// <summary>
    /// A NaN in either vector makes the distance NaN and the comparison false, so it fails the
    /// check instead of slipping through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildWorldPoseFollowsParentTranslationRotationAndScale()
    {
        _ = new TestWorld();
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c").Transform;
        child.SetParent(parent, false);
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        // One unit forward, doubled by the parent's scale and turned onto +X, is 2; added to the
        // parent's 10 it gives the 12 expected below.
        child.LocalPosition = new Vector3(0, 0, 1);

        // Turning right by 90 degrees maps forward (+Z) onto +X.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, -1), child.Right);

        // Setting the world position must undo the parent's pose: the offset of 4 upwards is
        // halved by the scale of 2.
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void SetPositionAndRotationUnderATurnedScaledParentMatchesSettingEachAndNotifiesOnce()
    {
        _ = new TestWorld();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(3, 1, -2);
        parent.EulerAngles = new Vector3(10, 70, 0);
        // The scale is uneven and the parent turned, so undoing scale and rotation in the wrong
        // order would give a different local position.
        parent.LocalScale = new Vector3(2, 1, 3);
        var one = new GameObject("one").Transform;
        var each = new GameObject("each").Transform;
        one.SetParent(parent, false);
        each.SetParent(parent, false);
        var position = new Vector3(-4, 2, 5);
        var rotation = MathUtil.FromEuler(20, -35, 5);

        int before = one.Version;
        one.SetPositionAndRotation(position, rotation);
        each.Position = position;
        each.Rotation = rotation;

        // The combined call counts as one change, so whatever compares Version sees one step and
        // not two.
        Assert.Equal(before + 1, one.Version);
        Near(each.LocalPosition, one.LocalPosition);
        // No absolute value here: both objects must reach the same quaternion, sign included.
        Assert.True(Quaternion.Dot(each.LocalRotation, one.LocalRotation) > 0.99999f);
        Near(position, one.Position);
        // A quaternion and its negative describe the same rotation, so only the size of the dot
        // product matters when comparing with the input.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, one.Rotation)) > 0.99999f);
    }

    [Fact]
    public void ReparentingKeepsWorldPoseWhenAsked()
    {
        _ = new TestWorld();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.EulerAngles = new Vector3(0, 45, 0);
        b.Position = new Vector3(5, 5, 5);
        // Keeping the world pose means the local position is recomputed against a parent that is
        // both moved and turned.
        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(5, 5, 5), b.Position);
        Assert.Same(a, b.Parent);
        Assert.Equal(1, a.ChildCount);
        Assert.Single(World.Current.Roots, g => g.Name == "a");
    }

    /// <summary>Counts its enable and disable hooks.</summary>
    private sealed class EnableCount : Behaviour
    {
        public int Enables, Disables;

        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    [Fact]
    public void MovingUnderATurnedScaledParentAndBackKeepsTheWholeWorldPose()
    {
        _ = new TestWorld();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(1, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.Position = new Vector3(3, 3, 3);
        child.EulerAngles = new Vector3(30, 0, 0);
        child.LocalScale = new Vector3(4, 2, 6);
        var rotation = child.Rotation;

        child.SetParent(parent, worldPositionStays: true);

        Near(new Vector3(3, 3, 3), child.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, child.Rotation)) > 0.99999f, $"turned to {child.Rotation}");
        // The world scale of (4, 2, 6) divided by the parent's 2 gives (2, 1, 3).
        Near(new Vector3(2, 1, 3), child.LocalScale);
        Near(new Vector3(4, 2, 6), child.LossyScale); // the parent's scale times its own
        // An object with a parent must leave the world's list of roots, and return to it once the
        // parent is removed.
        Assert.DoesNotContain(World.Current.Roots, g => g.Name == "c");

        // Without a parent, local and world values are the same, so the local ones must take over
        // the pose the child had in the world.
        child.SetParent(null, worldPositionStays: true);

        Near(new Vector3(3, 3, 3), child.LocalPosition);
        Near(new Vector3(4, 2, 6), child.LocalScale);
        Assert.Contains(World.Current.Roots, g => g.Name == "c");
    }

    [Fact]
    public void MovingUnderAnInactiveParentDisablesTheBehavioursAndMovingOutEnablesThem()
    {
        var w = new TestWorld();
        var off = new GameObject("off");
        off.SetActive(false);
        var go = new GameObject("go");
        var count = go.AddComponent<EnableCount>();
        w.Step();

        go.Transform.SetParent(off.Transform);
        // The one enable dates from before the move; the move under the inactive parent adds the
        // disable, though the object's own active flag was not touched.
        Assert.Equal((1, 1), (count.Enables, count.Disables));
        Assert.False(go.ActiveInHierarchy);

        go.Transform.SetParent(null);
        // Moving out enables it a second time and adds no further disable.
        Assert.Equal((2, 1), (count.Enables, count.Disables));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 120, 0)]
    [InlineData(0, 0, 200)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 15)]
    [InlineData(90, 40, 25)]   // looking straight down or up: yaw and roll turn about one axis
    [InlineData(-90, 40, 25)]
    [InlineData(90, 0, 70)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // The rotations are compared, not the angles, because many triples describe one rotation:
        // a pitch of 350 is the same as -10.
        Assert.True(MathUtil.Angle(q, back) < 0.01f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        _ = new TestWorld();
        var t = new GameObject("eye").Transform;
        t.Position = new Vector3(0, 1, 0);
        t.LookAt(new Vector3(3, 1, 4));
        // The target lies at (3, 0, 4) from the eye, a distance of 5, so forward is (0.6, 0, 0.8).
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void TurnsGoAboutOwnOrWorldAxesAndDirectionsIgnoreScale()
    {
        _ = new TestWorld();
        var t = new GameObject("turned").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.LocalScale = new Vector3(2, 2, 2);
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // forward points down
        Near(-Vector3.UnitY, t.Forward);

        t.Rotate(new Vector3(0, 90, 0)); // about its own up, which is world +Z now
        Near(Vector3.UnitX, t.Forward);
        // The axis has length 5 on purpose of the check: only its direction may count, and the
        // turn must still be a clean 90 degrees.
        t.RotateAround(Vector3.UnitY * 5, 90); // about world up, through its own position
        Near(-Vector3.UnitZ, t.Forward);
        Near(new Vector3(1, 2, 3), t.Position);
        // With a scale of 2, a direction that took scale into account would come out twice as long
        // as Forward.
        Near(t.Forward, t.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, t.InverseTransformDirection(t.Forward));

        // Assigning Forward accepts a vector of any length here and reads back as a unit vector.
        t.Forward = new Vector3(0, 0, 5);
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
        var target = new GameObject("target").Transform;
        target.Position = new Vector3(4, 2, 3);
        t.LookAt(target);
        Near(Vector3.UnitX, t.Forward);
    }

    [Fact]
    public void ParentPropertyKeepsTheWorldPoseAndSiblingsReorder()
    {
        _ = new TestWorld();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(1, 1, 1);
        // Assigning Parent behaves like SetParent with worldPositionStays true, so b's local x
        // becomes 1 - 5 = -4.
        a.Parent = parent;
        b.Parent = parent;
        Near(new Vector3(1, 1, 1), b.Position);
        Near(new Vector3(-4, 1, 1), b.LocalPosition);

        b.SetAsFirstSibling();
        // a was attached first and held index 0; moving b to the front pushes it to 1.
        Assert.Equal((0, 1), (b.GetSiblingIndex(), a.GetSiblingIndex()));
        Assert.Same(b, parent.GetChild(0));
    }

    [Fact]
    public void APathFindLooksBelowEveryRootOfThatName()
    {
        _ = new TestWorld();
        // This first dup has no child, so a search that stopped at the first matching root would
        // miss the kid under the second.
        new GameObject("dup");
        var second = new GameObject("dup");
        var kid = new GameObject("kid");
        kid.Transform.SetParent(second.Transform);

        Assert.Same(kid, GameObject.Find("dup/kid"));
        Assert.Null(GameObject.Find("dup/none"));
    }

    [Fact]
    public void FindWalksPathsAndComponentsAreFoundThroughTheHierarchy()
    {
        _ = new TestWorld();
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var marker = leaf.AddComponent<Marker>();
        // Switched off only now, the leaf separates the lookups that skip inactive objects from
        // those that do not.
        leaf.SetActive(false);

        // Transform.Find still reaches the inactive leaf, while GameObject.Find below does not.
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Null(GameObject.Find("leaf"));
        Assert.Same(mid, GameObject.Find("root/mid"));
        // The upward search begins at the object itself, which is where the marker sits.
        Assert.Same(marker, leaf.GetComponentInParent<Marker>(includeInactive: true));
    }

    [Fact]
    public void AddingARectTransformToAPlainObjectKeepsItsPoseAndItsPlaceInTheHierarchy()
    {
        _ = new TestWorld();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(1f, 2f, 3f);
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        // The siblings first and last put the panel in the middle, so losing its place would show
        // as an index other than 1.
        new GameObject("first").Transform.SetParent(parent, false);
        var panel = new GameObject("panel");
        var old = panel.Transform;
        old.SetParent(parent, false);
        new GameObject("last").Transform.SetParent(parent, false);
        old.LocalPosition = new Vector3(4f, 0f, 0f);
        old.LocalRotation = MathUtil.FromEuler(0f, 30f, 0f);
        old.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child").Transform;
        child.SetParent(old, false);
        child.LocalPosition = Vector3.UnitZ;
        var childWorld = child.Position;

        // An object has one transform, so adding a RectTransform replaces the plain one: it must
        // take over pose, parent, sibling index and children.
        var rect = panel.AddComponent<RectTransform>();

        Assert.Same(rect, panel.Transform);
        Assert.Same(rect, panel.GetComponent<Transform>());
        Assert.Single(panel.GetComponents<Transform>());
        // Adding it again returns the one already there instead of replacing it a second time.
        Assert.Same(rect, panel.AddComponent<RectTransform>());
        // The replaced transform still holds its values, which serve here as the expected ones.
        Assert.Equal((old.LocalPosition, old.LocalRotation, old.LocalScale), (rect.LocalPosition, rect.LocalRotation, rect.LocalScale));
        Assert.Same(parent, rect.Parent);
        Assert.Equal((3, 1), (parent.ChildCount, rect.GetSiblingIndex()));
        // The link must be changed on both sides: the child's Parent here, and the list of
        // children that the path lookup on the next line walks.
        Assert.Same(rect, child.Parent);
        Assert.Same(child, parent.Find("panel/child"));
        Near(childWorld, child.Position);
        // Changing the scale from 2 to 1 proves the child follows the new transform: at local +Z
        // it now sits one unit ahead of rect, where the old scale would leave it at two.
        rect.LocalScale = Vector3.One;
        Near(rect.Position + rect.Forward, child.Position);
    }

    public static TheoryData<string> BadPoses => new() { "position NaN", "local position infinite", "zero rotation", "rotation NaN", "scale NaN", "euler NaN", "both NaN" };

    [Theory]
    [MemberData(nameof(BadPoses))]
    public void ANonFiniteOrZeroPoseIsRefusedWithALogLineAndTheChildKeepsItsWorldPose(string bad)
    {
        _ = new TestWorld();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(1f, 2f, 3f);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = Vector3.UnitX;
        using var log = new LogCapture(quiet: true);

        // Each name in BadPoses needs a case here; one without would change nothing, log nothing
        // and fail at the Single check.
        switch (bad)
        {
            case "position NaN": parent.Position = new Vector3(float.NaN, 0f, 0f); break;
            case "local position infinite": parent.LocalPosition = new Vector3(0f, float.PositiveInfinity, 0f); break;
            // A default quaternion is all zeros, which has no length and so describes no rotation.
            case "zero rotation": parent.Rotation = default; break;
            case "rotation NaN": parent.LocalRotation = new Quaternion(float.NaN, 0f, 0f, 1f); break;
            case "scale NaN": parent.LocalScale = new Vector3(1f, float.NaN, 1f); break;
            case "euler NaN": parent.EulerAngles = new Vector3(0f, float.NaN, 0f); break;
            case "both NaN": parent.SetPositionAndRotation(new Vector3(float.NaN, 0f, 0f), Quaternion.Identity); break;
        }

        // Exactly one error, naming the object, is expected for each refused assignment.
        Assert.Single(log.Errors, e => e.Contains("'parent'", StringComparison.Ordinal));
        // The parent stays at (1, 2, 3), so the child at local x = 1 stays at (2, 2, 3); the
        // comparison is exact because nothing was recomputed from bad values.
        Assert.Equal(new Vector3(2f, 2f, 3f), child.Position);
        Assert.Equal(Quaternion.Identity, parent.Rotation);
        Assert.Equal(Vector3.One, parent.LossyScale);
    }

    private sealed class Marker : Behaviour { }
}
