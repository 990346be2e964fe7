/*
 * Checks what `EngineObject.Instantiate` copies and in which order it brings the copy to life.
 * `Build` makes a live hierarchy whose probes refer to each other and to an object outside it, and
 * the first tests compare its copy field by field: references inside the copied part must move to
 * the copies, others must stay. Further tests use prefabs and a small hook recorder to check
 * parenting, pose and the order of creation and enable hooks. The last one covers data assets,
 * which are copied deeply as well.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Behavior;

public class CloneTests
{
    public CloneTests() => ContentFixture.Use();

    // A live hierarchy: Root (probe) with children A (probe) and B; references inside and outside it.
    private static (GameObject root, Probe rootProbe, Probe aProbe, GameObject outside) Build()
    {
        var outside = new GameObject("Outside");
        var outsideProbe = outside.AddComponent<Probe>();
        var root = new GameObject("Root");
        var a = new GameObject("A");
        var b = new GameObject("B");
        a.Transform.SetParent(root.Transform, false);
        b.Transform.SetParent(root.Transform, false);
        b.Transform.LocalPosition = new Vector3(0, 2, 0);
        b.Layer = 9;
        b.Tag = "Bee";
        // Switched off, and given its own layer and tag above, so that copied object state can be
        // told from the defaults.
        b.SetActive(false);
        var rootProbe = root.AddComponent<Probe>();
        var aProbe = a.AddComponent<Probe>();
        rootProbe.label = "root";
        rootProbe.speed = 4;
        rootProbe.Secret = 7;
        rootProbe.Power = 1.5f;
        // Differs from the field's default of 5, so a copy that reads 5 shows that this value was
        // not carried over.
        rootProbe.NotAuthored = 99;
        rootProbe.peer = aProbe;
        rootProbe.other = b;
        rootProbe.target = b.Transform;
        // One target inside the hierarchy and one outside, so a single list shows both remapping
        // and keeping.
        rootProbe.peers = [aProbe, outsideProbe];
        rootProbe.path = [a.Transform, outside.Transform];
        rootProbe.stats = new ProbeStats { Hp = 5, Target = a.Transform };
        // The first entry is the very object held in `stats`; the copy must keep that sharing and
        // not make two objects of it.
        rootProbe.waves = [rootProbe.stats, new ProbeStats { Hp = 6, Target = outside.Transform }];
        rootProbe.link = new ProbeLink { Weight = 0.5f, Target = a.Transform };
        rootProbe.Enabled = false;
        aProbe.label = "a";
        // Together with `rootProbe.peer` this forms a cycle, which copying has to get through with
        // both ends remapped.
        aProbe.peer = rootProbe;
        return (root, rootProbe, aProbe, outside);
    }

    [Fact]
    public void ReferencesInsideTheCopyPointToTheCopiesAndOutsideOnesStay()
    {
        var w = new TestWorld();
        var (root, rootProbe, aProbe, outside) = Build();

        var copy = EngineObject.Instantiate(root);
        var cp = copy.GetComponent<Probe>()!;
        var ca = copy.Transform.Find("A")!.GameObject;
        var cb = copy.Transform.Find("B")!.GameObject;

        Assert.NotSame(root, copy);
        Assert.Same(ca.GetComponent<Probe>(), cp.peer);
        Assert.Same(cp, ca.GetComponent<Probe>()!.peer);
        Assert.Same(cb, cp.other);
        Assert.Same(cb.Transform, cp.target);
        Assert.Equal(new[] { ca.GetComponent<Probe>(), outside.GetComponent<Probe>() }, cp.peers);
        Assert.Equal(new[] { ca.Transform, outside.Transform }, cp.path);
        // The list itself must be new, or changing the copy's peers would change the original's.
        Assert.NotSame(rootProbe.peers, cp.peers);

        Assert.NotSame(rootProbe.stats, cp.stats);
        Assert.Same(ca.Transform, cp.stats.Target);
        Assert.Same(cp.stats, cp.waves[0]); // a shared object stays shared within the copy
        Assert.Same(outside.Transform, cp.waves[1].Target);
        Assert.Equal(0.5f, cp.link.Weight); // a struct holding a reference is walked too
        Assert.Same(ca.Transform, cp.link.Target);
        Assert.Same(aProbe, rootProbe.peer); // the original is untouched
    }

    [Fact]
    public void AuthoredValuesAndObjectStateAreCopiedButOtherFieldsKeepTheirDefaults()
    {
        var w = new TestWorld();
        var (root, _, _, _) = Build();

        var copy = EngineObject.Instantiate(root);
        var cp = copy.GetComponent<Probe>()!;
        var cb = copy.Transform.Find("B")!.GameObject;

        Assert.Equal(("root", 4f, 7, 1.5f), (cp.label, cp.speed, cp.Secret, cp.Power));
        Assert.Equal(5, cp.NotAuthored);
        Assert.False(cp.Enabled);
        Assert.Equal((9, "Bee", false), (cb.Layer, cb.Tag, cb.ActiveSelf));
        Assert.Equal(new Vector3(0, 2, 0), cb.Transform.LocalPosition);
        Assert.Equal(new[] { "A", "B" }, new[] { copy.Transform.GetChild(0).GameObject.Name, copy.Transform.GetChild(1).GameObject.Name });
    }

    [Fact]
    public void InstantiatingAComponentCopiesItsObjectAndReturnsTheMatchingComponent()
    {
        var w = new TestWorld();
        var (_, _, aProbe, _) = Build();

        // Only A, the object that owns the component, is copied, together with anything below it.
        // Its parent Root is not, so the copy has no parent and its `peer` still names the
        // original root probe.
        var copy = EngineObject.Instantiate(aProbe);

        Assert.NotSame(aProbe, copy);
        Assert.Equal("a", copy.label);
        Assert.Null(copy.Transform.Parent);
        Assert.Same(aProbe.peer, copy.peer); // the root is outside the copied hierarchy
    }

    [Fact]
    public void UnderAParentTheCopyKeepsItsLocalValues()
    {
        var w = new TestWorld();
        var parent = new GameObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var template = Resources.Load<GameObject>("Prefabs/Npc")!;

        var copy = EngineObject.Instantiate(template, parent.Transform);
        var eyes = copy.Transform.Find("Eyes")!;

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 1.5f, 0), eyes.LocalPosition);
        // Local values stay as authored, so the parent's pose applies on top: x = 10 + 2 * 0, y =
        // 0 + 2 * 1.5 = 3.
        Assert.Equal(new Vector3(10, 3, 0), eyes.Position);
    }

    [Fact]
    public void CreationHooksRunAfterTheWholeCopyExistsAndAllBeforeAnyEnable()
    {
        var w = new TestWorld();
        var template = Resources.Load<GameObject>("Prefabs/Crowd")!;
        // The call list is static and shared between tests. It is cleared after the template is
        // loaded, so it holds only what instantiating causes.
        Probe.Calls.Clear();

        var copy = EngineObject.Instantiate(template);

        // Within each phase a parent comes before its child and siblings keep their order; no
        // enable hook runs until the last awake is done.
        Assert.Equal(new[] { "A:awake", "Eyes:awake", "B:awake", "Eyes:awake", "A:enable", "Eyes:enable", "B:enable", "Eyes:enable" }, Probe.Calls);
        var eyes = copy.Transform.Find("A/Eyes")!.GetComponent<Probe>()!;
        // Eyes could already read its peer's label in `Awake`, so field values and references are
        // in place before the hooks begin.
        Assert.Equal("npc", eyes.PeerLabelAtAwake);
        Assert.Same(copy.Transform.Find("A")!.GetComponent<Probe>(), eyes.peer);
    }

    /// <summary>
    /// Keeps the world position seen in each hook, so a pose applied only after the hooks would
    /// show up as a wrong value.
    /// </summary>
    private sealed class PoseAtHooks : Behaviour
    {
        public Vector3 AtAwake, AtEnable;

        protected internal override void Awake() => AtAwake = Transform.Position;

        protected internal override void OnEnable() => AtEnable = Transform.Position;
    }

    [Fact]
    public void CopyingToAPoseGivesTheCreationAndEnableHooksThatPose()
    {
        var w = new TestWorld();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = new GameObject("Template");
        // A position unlike the requested one, so a hook that saw the template's pose would be
        // caught.
        template.Transform.Position = new Vector3(-5, -5, -5);
        template.AddComponent<PoseAtHooks>();
        var turn = MathUtil.FromEuler(0, 90, 0);

        var copy = EngineObject.Instantiate(template.GetComponent<PoseAtHooks>()!, new Vector3(1, 2, 3), turn, parent.Transform);

        Assert.Equal(new Vector3(1, 2, 3), copy.AtAwake);
        Assert.Equal(new Vector3(1, 2, 3), copy.AtEnable);
        // The requested position is in world space even with a parent: the parent sits at x = 10,
        // so the local x becomes 1 - 10 = -9.
        Assert.Equal(new Vector3(-9, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(90f, copy.Transform.EulerAngles.Y, 3);
        Assert.Same(parent.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void InstantiatingADataAssetGivesAnIndependentCopy()
    {
        var w = new TestWorld();
        var tuning = Resources.Load<Tuning>("Config/Tuning")!;

        var copy = EngineObject.Instantiate(tuning);
        // Writes into a nested object and an array of the copy; the loaded asset must keep its 10
        // and 1, so neither may be shared.
        copy.Waves[0].Hp = 1000;
        copy.Levels[0] = 1000;

        Assert.Equal(("Tuning", 9.5f), (copy.Name, copy.Gravity));
        Assert.Equal(10, tuning.Waves[0].Hp);
        Assert.Equal(1, tuning.Levels[0]);
    }
}
