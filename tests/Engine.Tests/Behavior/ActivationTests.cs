/*
 * Checks when a behaviour's hooks run as its object, its parent or the behaviour itself is
 * switched on and off. Probe counts its hook calls, and the tests compare those counts after
 * stepping a TestWorld. Waking and enabling follow activation at once, while Start and Update wait
 * for a step. Reviver and ShyWaker change the active state from inside a hook, which tests a
 * switch that is interrupted part-way.
 */
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Behavior;

public class ActivationTests
{
    private sealed class Probe : Behaviour
    {
        public int Awakes, Enables, Disables, Starts, Updates;
        protected internal override void Awake() => Awakes++;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
        protected internal override void Start() => Starts++;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void ABehaviourDisabledBeforeItsFirstFrameStartsOnceWhenEnabled()
    {
        var w = new TestWorld();
        var p = new GameObject("go").AddComponent<Probe>();
        p.Enabled = false;
        w.Step(2);
        Assert.Equal((1, 0, 0), (p.Awakes, p.Starts, p.Updates));

        p.Enabled = true;
        w.Step(2);

        // Start comes in the same step as the first Update, so two steps give one Start and two
        // Updates.
        Assert.Equal((1, 2), (p.Starts, p.Updates));
    }

    [Fact]
    public void AnObjectCreatedInactiveWakesWhenItsParentChainBecomesActive()
    {
        var w = new TestWorld();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        // Parented before the component is added, so the Probe joins an object that is already
        // inactive through its parent and gets no Awake.
        child.Transform.SetParent(parent.Transform);
        var p = child.AddComponent<Probe>();
        w.Step(2);
        Assert.Equal((0, 0, 0), (p.Awakes, p.Starts, p.Updates));

        parent.SetActive(true);
        Assert.Equal((1, 1), (p.Awakes, p.Enables));
        w.Step();
        Assert.Equal((1, 1), (p.Starts, p.Updates));

        parent.SetActive(false);
        w.Step();
        Assert.Equal((1, 1), (p.Disables, p.Updates));
        // Switching off the parent changes the child's effective state but leaves the child's own
        // flag set.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    private sealed class Reviver : Behaviour
    {
        public bool Revive;
        protected internal override void OnDisable()
        {
            if (!Revive) return;
            // Cleared before reactivating, so the hook revives its object once and a later
            // deactivation can go through.
            Revive = false;
            GameObject.SetActive(true);
        }
    }

    [Fact]
    public void AnObjectSwitchedBackOnByADisableHookLeavesItsOtherBehavioursEnabled()
    {
        var w = new TestWorld();
        var go = new GameObject("stubborn");
        go.AddComponent<Reviver>().Revive = true;
        var p = go.AddComponent<Probe>();
        w.Step();

        go.SetActive(false);
        w.Step();

        Assert.True(go.ActiveInHierarchy);
        // Reviver was added first and turned the object on again before Probe was told, so Probe
        // sees neither an OnDisable nor a second OnEnable.
        Assert.Equal((1, 0), (p.Enables, p.Disables));
        Assert.Equal(2, p.Updates);
    }

    private sealed class ShyWaker : Behaviour
    {
        public bool Hide = true;
        protected internal override void Awake()
        {
            if (Hide) GameObject.SetActive(false);
        }
    }

    [Fact]
    public void ACreationHookThatSwitchesItsObjectOffKeepsTheOthersAsleepUntilItIsBackOn()
    {
        var w = new TestWorld();
        var go = new GameObject("shy");
        // Switched off first so that both components are present when activation starts;
        // ShyWaker's Awake then stops it before Probe's turn.
        go.SetActive(false);
        var shy = go.AddComponent<ShyWaker>();
        var p = go.AddComponent<Probe>();

        go.SetActive(true);
        Assert.False(go.ActiveInHierarchy);
        Assert.Equal((0, 0), (p.Awakes, p.Enables));

        // Without this, an Awake that ran again would switch the object off once more.
        shy.Hide = false;
        go.SetActive(true);
        w.Step();
        Assert.Equal((1, 1, 1), (p.Awakes, p.Enables, p.Starts));
    }

    [Fact]
    public void DisablingABehaviourSkipsItsFrameHookButKeepsTheObject()
    {
        var w = new TestWorld();
        var p = new GameObject("x").AddComponent<Probe>();
        w.Step();
        p.Enabled = false;
        w.Step(3);
        Assert.Equal(1, p.Updates);
        Assert.Equal(1, p.Disables);
        p.Enabled = true;
        w.Step();
        Assert.Equal(2, p.Updates);
        // One call comes from creation and one from enabling it again.
        Assert.Equal(2, p.Enables);
    }

    [Fact]
    public void AnExceptionInAHookIsLoggedAndOtherBehavioursStillRun()
    {
        var w = new TestWorld();
        new GameObject("bad").AddComponent<Throwing>();
        var good = new GameObject("good").AddComponent<Probe>();
        using var log = new LogCapture(quiet: true);
        w.Step(3);
        Assert.Equal(3, good.Updates);
        // A throwing Update is not dropped but called again in the next step, so three steps log
        // three errors.
        Assert.Equal(3, log.Errors.Count(e => e.Contains("script fault", StringComparison.Ordinal)));
    }

    private sealed class Throwing : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("script fault");
    }
}
