/*
 * Exercises scene loading: which objects a load replaces or keeps, when it lands and calls back,
 * and how the JSON becomes objects, fields and references. xUnit makes a new instance per test, so
 * the constructor sets up the content before each one. Requests through LoadScene and
 * LoadSceneAsync take effect in a later Step, while the inline JSON is parsed and instantiated
 * directly, with no step. Probe records its hook calls in a static list, which the tests of hook
 * order read.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Behavior;

public class SceneLoadTests
{
    public SceneLoadTests() => ContentFixture.Use();

    /// <summary>
    /// Loads scene 0 and returns the world after one step, with the number of callbacks so far. The
    /// count goes through a local because a lambda cannot capture an out parameter.
    /// </summary>
    private static TestWorld LoadFirst(out int completions)
    {
        var w = new TestWorld();
        int done = 0;
        w.World.Scenes.LoadScene(0).Completed += _ => done++;
        w.Step();
        completions = done;
        return w;
    }

    /// <summary>Steps frames until the condition holds; the scene file is read on a worker thread meanwhile.</summary>
    internal static void StepUntil(TestWorld w, Func<bool> condition) => Assert.True(w.StepUntilLoaded(condition), "timed out");

    /// <summary>
    /// The order matters, because the load calls pick a scene by its index.
    /// </summary>
    [Fact]
    public void BuildListComesFromBuildSettings()
    {
        var w = new TestWorld();
        Assert.Equal(new[] { "Scenes/First", "Scenes/Second", "Scenes/Missing", "Broken/BadJson" }, w.World.Scenes.BuildScenes);
    }

    [Fact]
    public void ALoadKeepsObjectsMarkedToSurviveAndRunsTheCallbackOnce()
    {
        var w = LoadFirst(out int first);
        Assert.Equal(1, first);
        var keeper = GameObject.Find("Keeper")!;
        var floor = GameObject.Find("Floor")!;
        EngineObject.DontDestroyOnLoad(keeper);
        var held = new GameObject("Held").AddComponent<Probe>();
        EngineObject.DontDestroyOnLoad(held); // a component keeps its object
        var rig = new GameObject("Rig");
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(rig.Transform);
        using var log = new LogCapture(quiet: true);
        EngineObject.DontDestroyOnLoad(arm); // a child keeps its root
        Assert.Contains(log.Messages, m => m.Contains("keeping its root Rig", StringComparison.Ordinal));
        int completed = 0, loadedEvents = 0;
        // Adds 1 for the expected index and 100 for another, so a total of 1 proves a single event
        // with the right index. The callback adds the index itself, which is also 1.
        w.World.Scenes.SceneLoaded += i => loadedEvents += i == 1 ? 1 : 100;

        var load = w.World.Scenes.LoadSceneAsync(1, i => completed += i);
        Assert.False(load.IsDone);
        StepUntil(w, () => load.IsDone);
        // These extra frames give a repeated callback or event the chance to show.
        w.Step(3);

        Assert.True(load.IsDone && !load.Failed);
        Assert.Equal(1, completed);
        Assert.Equal(1, loadedEvents);
        Assert.Equal(1, w.World.Scenes.ActiveSceneIndex);
        Assert.True(keeper != null);
        // The variable still refers to the old object; the comparison holds because GameObject's
        // == treats a destroyed object as equal to null. Assert.Null would look at the reference
        // and fail.
        Assert.True(floor == null);
        Assert.Null(GameObject.Find("Lamp"));
        Assert.NotNull(GameObject.Find("Hero"));
        Assert.Contains(keeper, w.World.Roots);
        Assert.True(held != null && held.GameObject != null);
        Assert.True(rig != null && arm != null);
    }

    /// <summary>
    /// The load's own callback comes before the event's listeners. The throwing listener is
    /// registered first, so the second is reached only if the exception is caught per listener.
    /// </summary>
    [Fact]
    public void AListenerOfSceneLoadedThatThrowsIsLoggedAndTheOthersAndTheCallbackStillRun()
    {
        var w = LoadFirst(out _);
        using var log = new LogCapture(quiet: true);
        var heard = new List<string>();
        w.World.Scenes.SceneLoaded += _ => throw new InvalidOperationException("listener broke");
        w.World.Scenes.SceneLoaded += i => heard.Add($"event {i}");

        var load = w.World.Scenes.LoadSceneAsync(1, i => heard.Add($"callback {i}"));
        StepUntil(w, () => load.IsDone);
        w.Step();

        Assert.Equal(new[] { "callback 1", "event 1" }, heard);
        Assert.Contains(log.Errors, m => m.Contains("listener broke"));
    }

    private sealed class LoadAsker : Behaviour
    {
        public SceneLoad? Load;

        /// <summary>
        /// Asks once, from inside a frame, then blocks until the file read is over. The result is
        /// thus ready in the very frame of the request, which is when a load could land too soon.
        /// </summary>
        protected internal override void Update()
        {
            if (Load is not null) return;
            Load = World.Current.Scenes.LoadSceneAsync(1);
            World.Current.Scenes.WaitForReads();
        }
    }

    [Fact]
    public void AnAsyncLoadNeverLandsInTheFrameItWasAskedInHoweverQuickTheRead()
    {
        var w = LoadFirst(out _);
        var asker = new GameObject("Asker").AddComponent<LoadAsker>();
        EngineObject.DontDestroyOnLoad(asker.GameObject);

        w.Step();
        Assert.False(asker.Load!.IsDone); // read in hand, yet the frame it was asked in keeps its scene
        Assert.Equal(0, w.World.Scenes.ActiveSceneIndex);
        w.Step();
        Assert.True(asker.Load.IsDone);
        Assert.Equal(1, w.World.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void ObjectsGetTheirTransformLayerTagAndParentFromTheFile()
    {
        LoadFirst(out _);
        var floor = GameObject.Find("Floor")!;
        var lamp = GameObject.Find("Lamp")!;

        Assert.Equal((10, "Ground"), (floor.Layer, floor.Tag));
        Assert.Same(floor.Transform, lamp.Transform.Parent);
        Assert.Equal(new Vector3(10, 1, 10), floor.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 5, 0), lamp.Transform.LocalPosition);
        Assert.Equal(90f, lamp.Transform.LocalEulerAngles.Y, 3);
        // The parent's scale multiplies the local offset: 5 times the floor's Y scale of 1 stays
        // 5, and the zeros are unaffected by the 10s.
        Assert.Equal(new Vector3(0, 5, 0), lamp.Transform.Position);
    }

    /// <summary>
    /// Entries without a pose get position zero, no rotation and scale one in the holder's space.
    /// For Placed, (0, 0, 1) is scaled by 2 to (0, 0, 2), turned 90 degrees about Y to (2, 0, 0)
    /// and moved by 5 to (7, 0, 0).
    /// </summary>
    [Fact]
    public void ObjectsMadeUnderAPosedParentTakeTheirPoseFromTheFileInThatParentsSpace()
    {
        var w = new TestWorld();
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(5, 0, 0);
        holder.Transform.EulerAngles = new Vector3(0, 90, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 2);
        const string json = """
            { "objects": [
              { "id": 1, "name": "Plain" },
              { "id": 2, "name": "Placed", "position": [0, 0, 1] },
              { "id": 3, "name": "Inner", "parent": 1 } ] }
            """;

        var objects = SceneContent.Parse(json, "inline")!.Instantiate(w.World, holder.Transform);

        var (plain, placed, inner) = (objects[0].Transform, objects[1].Transform, objects[2].Transform);
        Assert.Same(holder.Transform, plain.Parent);
        Assert.Equal((Vector3.Zero, Vector3.One), (plain.LocalPosition, plain.LocalScale));
        Assert.Equal(Quaternion.Identity, plain.LocalRotation);
        Assert.True(Vector3.Distance(new Vector3(7, 0, 0), placed.Position) < 1e-4f, $"placed at {placed.Position}");
        // Inner hangs under Plain, whose own scale is 1, so the holder's 2 is applied just once.
        Assert.Equal((Vector3.Zero, new Vector3(2, 2, 2)), (inner.LocalPosition, inner.LossyScale));
    }

    /// <summary>
    /// The root entry refers to "kid" before that entry appears, so references can be resolved only
    /// once the later objects exist. The id names an object while the peer field is a Probe, so
    /// that object's component is what the field receives.
    /// </summary>
    [Fact]
    public void NamedIdsLinkParentsAndReferencesAsNumberedOnesDo()
    {
        var w = new TestWorld();
        const string json = """
            { "objects": [
              { "id": "root", "name": "R", "components": [ { "type": "Probe", "fields": { "peer": {"ref": "kid"}, "count": 3.0 } } ] },
              { "id": "kid", "name": "K", "parent": "root", "components": [ { "type": "Probe" } ] } ] }
            """;
        using var log = new LogCapture();

        var objects = SceneContent.Parse(json, "inline")!.Instantiate(w.World, null);

        var (root, kid) = (objects[0], objects[1]);
        Assert.Same(root.Transform, kid.Transform.Parent);
        Assert.Same(kid.GetComponent<Probe>(), root.GetComponent<Probe>()!.peer);
        Assert.Equal(3, root.GetComponent<Probe>()!.count); // a whole number written with a point
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void FieldsOfEveryKindAreSetBeforeCreationHooksRun()
    {
        var w = new TestWorld();
        w.World.Scenes.LoadScene(1);
        w.Step();
        var hero = GameObject.Find("Hero")!.GetComponent<Probe>()!;
        var buddy = GameObject.Find("Buddy")!;
        var goal = GameObject.Find("Hero/Goal")!;

        // This is the value the probe saw in its creation hook, so it would not be 3.5 if the
        // fields were set after the hook.
        Assert.Equal(3.5f, hero.SpeedAtAwake);
        Assert.Equal((7, true, "hero", ProbeMode.Filled), (hero.count, hero.flag, hero.label, hero.mode));
        Assert.Equal(new Vector3(1, 2, 3), hero.offset);
        Assert.Equal(90f, MathUtil.ToEuler(hero.turn).Y, 3);
        // 0x88 is 136, so green is 136 / 255, about 0.533.
        Assert.Equal(new Color(1, 0x88 / 255f, 0, 1), hero.tint);
        Assert.Same(buddy, hero.other);
        Assert.Same(goal.Transform, hero.target);
        Assert.Same(buddy.GetComponent<Probe>(), hero.peer);
        Assert.Equal(new[] { buddy.GetComponent<Probe>(), hero }, hero.peers);
        Assert.Equal(new[] { goal.Transform, hero.Transform }, hero.path);
        Assert.Equal((9, 1f), (hero.stats.Hp, hero.stats.Speed));
        Assert.Same(goal.Transform, hero.stats.Target);
        Assert.Equal(new[] { (1, 1f), (2, 4f) }, hero.waves.Select(s => (s.Hp, s.Speed)));
        Assert.Equal((42, 2.5f), (hero.Secret, hero.Power));
        Assert.Same(Resources.Load<Tuning>("Config/Tuning"), hero.tuning);
        Assert.Equal("hello notes", hero.notes!.Text);
        Assert.Equal("blue", hero.icon!.Name);
        // The field holds the template itself, which belongs to no world, and not an instance in
        // the scene.
        Assert.Null(hero.prefab!.World);
        Assert.Equal(0.5f, hero.clip!.Length, 3);

        var buddyProbe = buddy.GetComponent<Probe>()!;
        Assert.False(buddyProbe.Enabled);
        Assert.Equal((ProbeMode.Sliced, Color.Green), (buddyProbe.mode, buddyProbe.tint));
        Assert.DoesNotContain("Buddy:enable", Probe.Calls);
    }

    [Fact]
    public void TemplateEntriesInstantiateAndApplyTheirOverrides()
    {
        var w = new TestWorld();
        w.World.Scenes.LoadScene(1);
        w.Step();
        var pass = GameObject.Find("Pass1")!;
        var probe = pass.GetComponent<Probe>()!;
        var eyes = pass.Transform.Find("Eyes")!;

        Assert.Equal(9, pass.Layer);
        Assert.Equal(new Vector3(3, 0, 4), pass.Transform.LocalPosition);
        Assert.Equal(("Pass1", "Pass1"), (probe.Name, pass.Transform.Name));
        Assert.Equal(1.2f, probe.speed);
        Assert.Equal("npc", probe.label);
        // An override has to change the Probe that the template brings; adding a second one would
        // show here.
        Assert.Single(pass.GetComponents<Probe>());
        Assert.NotNull(pass.GetComponent<Marker>());
        Assert.Same(eyes, probe.target);
        Assert.Same(probe, GameObject.Find("Pass1/Hat")!.GetComponent<Probe>()!.peer);
        Assert.Equal(new[] { "Eyes", "Hat" }, Enumerable.Range(0, pass.Transform.ChildCount).Select(i => pass.Transform.GetChild(i).GameObject.Name));
    }

    [Fact]
    public void AllCreationHooksOfAFileRunBeforeAnyFirstEnableAndInactiveObjectsWait()
    {
        var w = new TestWorld();
        w.World.Scenes.LoadScene(1);
        w.Step();

        // The last awake in the whole list must precede the first enable, which rules out
        // finishing one object before creating the next. It is worked out before Panel is switched
        // on, as that late awake would upset the comparison.
        int lastAwake = Probe.Calls.FindLastIndex(c => c.EndsWith(":awake"));
        int firstEnable = Probe.Calls.FindIndex(c => c.EndsWith(":enable"));
        Assert.True(lastAwake < firstEnable, string.Join(", ", Probe.Calls));
        Assert.Equal("eyes", GameObject.Find("Pass1")!.GetComponent<Probe>()!.peer!.label);
        // Eyes read its peer's label in its own creation hook and already found "npc", so the
        // fields of other objects were set by then too.
        Assert.Equal("npc", GameObject.Find("Pass1/Eyes")!.GetComponent<Probe>()!.PeerLabelAtAwake);

        Assert.DoesNotContain("Panel:awake", Probe.Calls);
        var panel = w.World.Objects.Single(o => o.Name == "Panel");
        var rect = panel.RectTransform!;
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(5, 6)), (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition));
        // The withheld hook runs inside SetActive, with no step in between.
        panel.SetActive(true);
        Assert.Contains("Panel:awake", Probe.Calls);
    }
}
