/*
 * Feeds faulty content to the loaders (scene JSON, templates, data assets, the build list and an
 * atlas) and checks that a fault ends in a logged error or a default while whatever is sound still
 * loads. Scene cases go through SceneContent.Read or Parse, then Instantiate into a TestWorld, and
 * compare the objects with what LogCapture collected. The capture has to be open before the step
 * that is expected to fail. Resources.ContentRoot is static, so tests that point it at a temporary
 * folder call ContentFixture.Use in a finally block to put it back.
 */
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Robustness;

public class ContentErrorTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each InlineData row as
    /// well, not just once for the class.
    /// </summary>
    public ContentErrorTests() => ContentFixture.Use();

    [Fact]
    public void UnknownTypesFieldsAndBadValuesAreLoggedWithFileObjectAndFieldAndTheRestLoads()
    {
        var w = new TestWorld();
        // Opened before the content is read, so that errors from reading and from instantiating
        // are both caught and the count of four below is complete.
        using var log = new LogCapture();

        var objects = SceneContent.Read("Broken/Unknowns")!.Instantiate(w.World, null);

        var probe = objects[0].GetComponent<Probe>()!;
        // Good fields on the same component keep their loaded values. The count that was given as
        // "many" stays at 0, and the reference to 99 leaves its field null.
        Assert.Equal((4f, "kept", 0), (probe.speed, probe.label, probe.count));
        Assert.Null(probe.other);
        Assert.Equal("sibling", objects[1].GetComponent<Probe>()!.label);
        var errors = log.Errors.ToArray();
        // One line for each of the four faults checked below. An exact count also catches a fault
        // that is reported twice or an error raised for the healthy sibling.
        Assert.Equal(4, errors.Length);
        Assert.All(errors, m => Assert.Contains("Broken/Unknowns", m));
        Assert.All(errors, m => Assert.Contains("'Survivor'", m));
        Assert.Contains(errors, m => m.Contains("unknown component type 'NoSuchComponent'"));
        Assert.Contains(errors, m => m.Contains("no field 'nosuchfield'"));
        Assert.Contains(errors, m => m.Contains("field 'count'") && m.Contains("\"many\""));
        Assert.Contains(errors, m => m.Contains("field 'other'") && m.Contains("99"));
    }

    /// <summary>
    /// The second argument is text that the error line must contain, either the offending value,
    /// the field or part of the message. Positions count from zero: in the peers list the first
    /// reference is good and the second points at 7, so the line names "item 1".
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "components": [ { "type": "Probe", "fields": { "mode": "Sideways" } } ] } ] }""", "Sideways")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "components": [ { "type": "Probe", "fields": { "offset": [1, 2] } } ] } ] }""", "offset")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "components": [ { "type": "Probe", "fields": { "tint": "#GG0000" } } ] } ] }""", "tint")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "components": [ { "type": "Probe", "fields": { "count": 1.5 } } ] } ] }""", "count")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "components": [ { "type": "Probe", "fields": { "icon": {"asset": "UI/Icons", "sprite": "green"} } } ] } ] }""", "green")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "components": [ { "type": "Probe", "fields": { "peers": [ {"ref": 1}, {"ref": 7} ] } } ] } ] }""", "item 1")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "postion": [1, 2, 3] } ] }""", "postion")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "parent": 5 } ] }""", "parent 5")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "layer": 40 } ] }""", "layer 40")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "layer": 32 } ] }""", "layer 32")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "rect": { "pivot": [0, 0] } } ] }""", "\"rect\"")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "template": "Prefabs/Absent" } ] }""", "Prefabs/Absent")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "components": [ { "type": "Probe", "fields": { "count": null } } ] } ] }""", "null is not a Int32")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "components": [ { "type": "Probe", "fields": 5 } ] } ] }""", "\"fields\" must be an object")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "components": [ { "fields": {} } ] } ] }""", "without a \"type\"")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "components": [ { "type": "Probe", "fields": { "marker": {"ref": 1} } } ] } ] }""", "has no Marker")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "components": [ { "type": "Probe", "fields": { "clip": {"ref": 1} } } ] } ] }""", "cannot fill a AudioClip")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "components": [ { "type": "Probe", "fields": { "notes": 5 } } ] } ] }""", "neither")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "components": [ { "type": "Probe", "fields": { "notes": {"asset": "Config/Absent"} } } ] } ] }""", "Config/Absent")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "layer": "front" } ] }""", "\"front\" is not a layer number")]
    [InlineData("""{ "objects": [ 5, { "id": 1, "name": "O" } ] }""", "object entry 0")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "components": [ { "type": "Transform", "enabled": false } ] } ] }""", "no enabled flag")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "components": [ { "type": "Unbuildable" } ] } ] }""", "'Unbuildable' could not be created")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "components": [ { "type": "Keyed", "fields": { "key": 65.0 } } ] } ] }""", "field 'key'")]
    [InlineData("""{ "objects": [ { "id": 1, "name": "O", "components": [ { "type": "Keyed", "fields": { "handle": 5 } } ] } ] }""", "field 'handle'")]
    public void AValueThatDoesNotFitIsOneErrorLineAndTheObjectStillLoads(string json, string named)
    {
        var w = new TestWorld();
        using var log = new LogCapture();

        // The name passed to Parse stands in for a file path, and the error has to repeat it so
        // that a reader of the log can find the source.
        var objects = SceneContent.Parse(json, "inline")!.Instantiate(w.World, null);

        // Holds for the row with a bare 5 in the object list too: that entry yields no object, and
        // the valid one after it still loads.
        Assert.Single(objects);
        Assert.Equal("O", objects[0].Name);
        // Both texts must be in the same line, so an error that names the fault but not its source
        // does not count.
        Assert.Contains(log.Errors, m => m.Contains(named) && m.Contains("inline"));
    }

    [Fact]
    public void ANameTagOrTemplateThatIsNoTextIsLeftOutAndTheObjectStillLoads()
    {
        var w = new TestWorld();
        // Name, tag and template are numbers where text is needed, while the layer is valid. The
        // layer must still be applied, and the name falls back to "GameObject".
        const string json = """{ "objects": [ { "id": 1, "name": 5, "tag": 7, "template": 3, "layer": 9 } ] }""";

        var objects = SceneContent.Parse(json, "inline")!.Instantiate(w.World, null);

        Assert.Single(objects);
        Assert.Equal(("GameObject", 9), (objects[0].Name, objects[0].Layer));
    }

    [Fact]
    public void ParentsThatFormARingAreLoggedAndTheObjectThatWouldCloseItStaysAtTheTop()
    {
        var w = new TestWorld();
        using var log = new LogCapture(quiet: true);
        // A hangs under C, B under A and C under B, which closes a ring. A also names a parent
        // that comes later in the list, so links must work in either direction.
        var json = """{ "objects": [ { "id": 1, "name": "A", "parent": 3 }, { "id": 2, "name": "B", "parent": 1 }, { "id": 3, "name": "C", "parent": 2 } ] }""";

        var objects = SceneContent.Parse(json, "ring")!.Instantiate(w.World, null);
        // Runs a frame on the result, since a ring left in the hierarchy could make code that
        // walks up or down it run forever.
        w.Step();

        Assert.Equal(new[] { "A", "B", "C" }, objects.Select(o => o.Name));
        // The links of A and B stand. C comes last, and its link to B is the one that would close
        // the ring, so it is refused and C stays without a parent.
        Assert.Equal(new[] { "C", "A", null }, objects.Select(o => o.Transform.Parent?.GameObject.Name));
        Assert.Contains(log.Errors, m => m.Contains("ring") && m.Contains("'C'") && m.Contains("parent 2"));
    }

    [Fact]
    public void ATemplateThatIncludesItselfIsCutOffWithAnError()
    {
        var w = new TestWorld();
        using var log = new LogCapture();

        var loop = Resources.Load<GameObject>("Prefabs/Loop")!;

        // The load comes back with a finished object that has a single child, instead of nesting
        // without end.
        Assert.Equal(1, loop.Transform.ChildCount);
        Assert.Contains(log.Errors, m => m.Contains("Prefabs/Loop") && m.Contains("includes itself"));
    }

    [Theory]
    [InlineData(2)] // listed, but no such file
    [InlineData(3)] // not valid JSON
    [InlineData(9)] // not in the build list
    public void ASceneThatCannotBeReadFailsTheLoadAndKeepsTheCurrentScene(int index)
    {
        var w = new TestWorld();
        // Loads a good scene first, so that there is a current one to keep. The log is opened only
        // afterwards, so its errors must come from the failing load.
        w.World.Scenes.LoadScene(0);
        w.Step();
        using var log = new LogCapture();
        int completed = 0;

        var load = w.World.Scenes.LoadSceneAsync(index, _ => completed++);
        // IsDone turns true for a failed load as well, which is why the wait ends and Failed has
        // to be checked separately.
        Behavior.SceneLoadTests.StepUntil(w, () => load.IsDone);
        // One more frame gives a late callback or a late scene change the chance to show up before
        // the checks.
        w.Step();

        Assert.True(load.Failed);
        // The callback reports success only, so a caller that has to react to a failure must look
        // at Failed.
        Assert.Equal(0, completed);
        Assert.Equal(0, w.World.Scenes.ActiveSceneIndex);
        Assert.NotNull(GameObject.Find("Floor"));
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void ParsingFromManyThreadsAtOnceGivesTheSameContent()
    {
        var results = new SceneContent?[16];
        // Each iteration writes only its own slot, so the array needs no lock. Even slots read one
        // file and odd slots the other, so that both are parsed at the same time and repeatedly.
        Parallel.For(0, results.Length, i => results[i] = SceneContent.Read(i % 2 == 0 ? "Scenes/Second" : "Prefabs/Crowd"));

        // Checked first, as the counts below use each result without a null test.
        Assert.All(results, r => Assert.NotNull(r));
        Assert.All(results.Where((_, i) => i % 2 == 0), r => Assert.Equal(6, r!.Count));
        Assert.All(results.Where((_, i) => i % 2 == 1), r => Assert.Equal(3, r!.Count));
    }

    [Fact]
    public void ABadDataAssetTypeGivesNullAndALine()
    {
        var dir = Directory.CreateTempSubdirectory("content-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "Odd.json"), """{ "type": "NoSuchConfig", "fields": { } }""");
            File.WriteAllText(Path.Combine(dir, "Wrong.json"), """{ "type": "Tuning", "fields": { "Gravity": "strong", "Levels": [4] } }""");
            File.WriteAllText(Path.Combine(dir, "Abstract.json"), """{ "type": "Engine.DataAsset", "fields": { } }""");
            File.WriteAllText(Path.Combine(dir, "Untyped.json"), """{ "fields": { "Gravity": 3 } }""");
            File.WriteAllText(Path.Combine(dir, "Linked.json"), """{ "type": "Tuning", "fields": { "Gravity": 2, "Waves": [ { "Target": {"ref": 1} } ] } }""");
            Resources.ContentRoot = dir;
            using var log = new LogCapture();

            Assert.Null(Resources.Load<Tuning>("Odd"));
            Assert.Null(Resources.Load<DataAsset>("Abstract"));
            // The same file through an AssetLoader of its own must be refused too, not only
            // through Resources.
            Assert.Null(new AssetLoader().Load<DataAsset>("Abstract").Asset);
            var wrong = Resources.Load<Tuning>("Wrong")!;
            // Without a "type" the class asked for decides. DataAsset is too general and gives
            // null, while the next load of the same file as Tuning works, so the first failure
            // must not be remembered as the answer.
            Assert.Null(Resources.Load<DataAsset>("Untyped")); // nothing says which kind of data it is
            Assert.Equal(3f, Resources.Load<Tuning>("Untyped")!.Gravity);
            Assert.Equal(2f, Resources.Load<Tuning>("Linked")!.Gravity); // a data asset has no objects to point at

            // The bad Gravity is skipped on its own, and the Levels after it in the same file are
            // still read.
            Assert.Equal(new[] { 4 }, wrong.Levels);
            Assert.Contains(log.Errors, m => m.Contains("NoSuchConfig"));
            Assert.Contains(log.Errors, m => m.Contains("Abstract") && m.Contains("Engine.DataAsset"));
            Assert.Contains(log.Errors, m => m.Contains("Wrong") && m.Contains("'Gravity'"));
            Assert.Contains(log.Errors, m => m.Contains("Untyped") && m.Contains("without a \"type\""));
            Assert.Contains(log.Errors, m => m.Contains("Linked") && m.Contains("references to objects are not allowed"));
        }
        finally
        {
            // The content root is moved back before the folder is deleted, so it never points at a
            // missing directory. Being in a finally block, both also happen when an assertion
            // fails.
            ContentFixture.Use();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Entries that are no path, here 5 and the empty text, are dropped and the rest keep their
    /// order. A "scenes" value that is no list, a file that is no object and JSON that breaks off
    /// all give an empty list.
    /// </summary>
    [Theory]
    [InlineData("""{ "scenes": ["Scenes/A", 5, "", "Scenes/B"] }""", new[] { "Scenes/A", "Scenes/B" }, "is not a path")]
    [InlineData("""{ "scenes": "Scenes/A" }""", new string[0], "expected")]
    [InlineData("""["Scenes/A"]""", new string[0], "expected")]
    [InlineData("""{ "scenes": [""", new string[0], "could not be read")]
    public void ABuildListThatIsNotAListOfPathsKeepsWhatFitsWithALogLine(string json, string[] scenes, string logged)
    {
        // Declared outside the try, so the folder is disposed only after the finally block has
        // pointed the content root back at the fixture.
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("Scenes"));
        File.WriteAllText(Path.Combine(folder.Path, "Scenes", "BuildSettings.json"), json);
        Resources.ContentRoot = folder.Path;
        try
        {
            var w = new TestWorld();
            // Opened after the world is made and still expected to see the error, so the build
            // list has to be read on use and not when the world is created.
            using var log = new LogCapture(quiet: true);

            Assert.Equal(scenes, w.World.Scenes.BuildScenes);
            Assert.Contains(log.Errors, m => m.Contains(logged));
            // Index 0 names a scene without a file in the first row and lies outside the empty
            // list in the others. Neither may throw here or in the step that follows.
            w.World.Scenes.LoadScene(0); // refused or read: either way the game goes on
            w.Step();
        }
        finally { ContentFixture.Use(); }
    }

    [Fact]
    public void AnAtlasKeepsItsGoodSpritesAndLogsEachEntryThatIsNoSprite()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("UI"));
        // Uses the fixture's real image, so that the texture loads and the rects can be checked
        // against its size. The errors then come from the sprite entries alone.
        File.Copy(Path.Combine(ContentFixture.Root, "UI", "Icons.png"), Path.Combine(folder.Path, "UI", "Icons.png"));
        File.WriteAllText(Path.Combine(folder.Path, "UI", "Icons.atlas.json"), """
            { "texture": "Icons.png", "sprites": [ 5, { "rect": [0, 0, 2, 2] }, { "name": "norect" },
              { "name": "red", "rect": [0, 0, 2, 2] }, { "name": "big", "rect": [0, 0, 99, 99] } ] }
            """);
        Resources.ContentRoot = folder.Path;
        try
        {
            using var log = new LogCapture(quiet: true);

            var atlas = Resources.Load<SpriteAtlas>("UI/Icons");

            Assert.NotNull(atlas);
            // "big" reaches beyond the texture and is logged for it, but it stays in the atlas.
            // Only entries that cannot form a sprite are missing.
            Assert.Equal(new[] { "red", "big" }, atlas.Sprites.Select(s => s.Name));
            // The three are the bare 5, the entry without a name and the one without a rect. The
            // line about "big" must not say "left out", or the count would be four.
            Assert.Equal(3, log.Errors.Count(m => m.Contains("left out")));
            Assert.Contains(log.Errors, m => m.Contains("'big'") && m.Contains("outside"));
        }
        finally { ContentFixture.Use(); }
    }
}
