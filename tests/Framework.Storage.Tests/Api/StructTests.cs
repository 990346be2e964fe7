/*
 * Checks how an SStruct fills its public fields on Init, giving each a key made from the record's
 * key and the field's name, and how nested records, lists and inherited fields follow the same
 * path. The small record types declared between the tests are the input: their field types and
 * SDef attributes decide what is built, given a default or refused. The tests then compare field
 * values and dir.Entries() after changing, deleting or reading again.
 */
namespace Framework.Storage.Tests.Api;

public sealed class StructTests : IDisposable
{
    private readonly StoreDir dir = new();
    private readonly EngineStorage store = new();

    public void Dispose() => dir.Dispose();

    public sealed class Inner : SStruct
    {
        public SInt H = null!;
    }

    public sealed class Record : SStruct
    {
        [SDef(100)] public SInt F = null!;
        public SString N = null!;
        [SDef(2.5f)] public SFloat Speed = null!;
        [SDef("anon")] public SString Who = null!;
        /// <summary>
        /// A float default on an SInt does not fit and is not applied, so the field starts at 0,
        /// neither 7 nor 7.5.
        /// </summary>
        [SDef(7.5f)] public SInt WrongKind = null!;
        public Inner S = null!;
        public SLinkList<SInt> L = null!;
        /// <summary>
        /// A plain int is no stored kind: Init logs it and leaves the 7 untouched.
        /// </summary>
        public int Plain = 7;
    }

    [Fact]
    public void FieldsTakeTheirDefaultsAndKeysAndWriteNothingUntilChanged()
    {
        using var log = new LogCapture(quiet: true);
        var r = new Record();
        r.Init(store, "K");

        Assert.Equal(100, r.F.Value);
        Assert.Null(r.N.Value);
        Assert.Equal(2.5f, r.Speed.Value);
        Assert.Equal("anon", r.Who.Value);
        Assert.Equal(0, r.WrongKind.Value);
        Assert.Equal(0, r.S.H.Value);
        Assert.Equal(0, r.L.Count);
        Assert.Equal(7, r.Plain);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message == "Plain no suppot!");
        // Each level adds an underscore and the field name, so H inside S of record K gets K_S_H.
        // Renaming a field therefore changes the key its data is found under.
        Assert.Equal("K_F K_L K_N K_S K_S_H K_Speed K_Who K_WrongKind",
            string.Join(" ", r.F.Key, r.L.Key, r.N.Key, r.S.Key, r.S.H.Key, r.Speed.Key, r.Who.Key, r.WrongKind.Key));
        Assert.Empty(dir.Entries());
    }

    [Fact]
    public void ChangedFieldsAreStoredUnderComposedKeysAndReadBackByAFreshRecord()
    {
        var r = new Record();
        r.Init(store, "K");
        r.F.Value = 150;
        // Going back to the default is a change like any other: the entry stays, holding 100, and
        // is not removed.
        r.F.Value = 100;
        r.S.H.Value = 3;
        r.N.Value = "name";
        // One added element makes three entries: the element under K_L_0, K_L_Origin with that
        // element's key, and K_L_MaxId at 1.
        r.L.AddLast().Value = 11;

        Assert.Equal(new Dictionary<string, object>
        {
            ["K_F"] = 100, ["K_S_H"] = 3, ["K_N"] = "name",
            ["K_L_Origin"] = "K_L_0", ["K_L_MaxId"] = 1, ["K_L_0"] = 11,
        }, dir.Entries());

        dir.Reopen();
        var back = new Record();
        back.Init(store, "K");
        Assert.Equal((100, 3, "name", 11), (back.F.Value, back.S.H.Value, back.N.Value, back.L.ToList().Single().Value));
    }

    [Fact]
    public void DeleteEmptiesTheStoreAndKeepsTheFieldObjectsAtTheirDefaults()
    {
        var r = new Record();
        r.Init(store, "K");
        r.F.Value = 150;
        r.S.H.Value = 3;
        r.L.AddLast().Value = 1;
        var f = r.F;

        r.Delete();

        Assert.Empty(dir.Entries());
        Assert.Same(f, r.F);
        Assert.Equal(100, r.F.Value);
        Assert.Equal(0, r.L.Count);
        // The field is still bound after Delete, so a new value is written under the same key.
        r.F.Value = 120;
        Assert.Equal(120, dir.Entries()["K_F"]);
    }

    [Fact]
    public void ReadingAgainReplacesTheFieldsWithFreshValuesFromTheStore()
    {
        var r = new Record();
        r.Init(store, "K");
        var old = r.F;
        // Changes the entry without going through the record, whose field keeps its copy of 100.
        KeyValueStore.SetInt("K_F", 42);

        r.Init(store, "K");

        Assert.NotSame(old, r.F);
        Assert.Equal(42, r.F.Value);
        // The replaced field object is not updated, so a reference kept across a second Init shows
        // old data.
        Assert.Equal(100, old.Value);
    }

    public class BaseRun : SStruct
    {
        [SDef(1)] public SInt Level = null!;
    }

    public sealed class TimedRun : BaseRun
    {
        public SFloat Seconds = null!;
    }

    [Fact]
    public void InheritedFieldsAreStoredAndDeletedLikeTheRecordsOwn()
    {
        var r = new TimedRun();
        r.Init(store, "K");
        Assert.Equal(1, r.Level.Value);
        r.Level.Value = 4;
        r.Seconds.Value = 2f;

        Assert.Equal(new Dictionary<string, object> { ["K_Level"] = 4, ["K_Seconds"] = 2f }, dir.Entries());
        r.Delete();
        Assert.Empty(dir.Entries());
        Assert.Equal(1, r.Level.Value);
    }

    /// <summary>
    /// Gathers the field types Init must refuse: the record's own type directly and by way of
    /// LoopVia, types it cannot create, and the bare SBase. A and Children are the ones that must
    /// still work beside them.
    /// </summary>
    public sealed class Loop : SStruct
    {
        public SInt A = null!;
        public Loop Again = null!;
        public LoopVia Via = null!;
        public SStruct Abstract = null!;
        public SBase Base = null!;
        public SLinkList<Loop> Children = null!;
        public Sized NeedsArgument = null!;
    }

    public sealed class Sized : SStruct
    {
        /// <summary>
        /// Declaring this constructor takes away the implicit one without parameters, so the type
        /// cannot be made without an argument.
        /// </summary>
        public Sized(int size) { }
    }

    public sealed class LoopVia : SStruct
    {
        /// <summary>
        /// Closes the circle from Loop through LoopVia back to Loop.
        /// </summary>
        public Loop Back = null!;
    }

    [Fact]
    public void FieldsThatCannotBeMadeOrWouldNestForeverAreLoggedAndSkipped()
    {
        using var log = new LogCapture(quiet: true);
        var r = new Loop();
        r.Init(store, "K");
        r.A.Value = 1;
        // The element is itself a Loop, made only when added, so the nesting ends with an empty
        // list.
        r.Children.AddLast().A.Value = 2;

        Assert.Null(r.Again);
        Assert.Null(r.Via);
        Assert.Null(r.Abstract);
        Assert.Null(r.Base);
        Assert.Null(r.NeedsArgument);
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // The messages name the record and the field, and tell endless nesting apart from a type
        // that cannot be made.
        Assert.Contains(errors, m => m.Contains("Loop.Again") && m.Contains("never end"));
        Assert.Contains(errors, m => m.Contains("Loop.Via") && m.Contains("never end"));
        Assert.Contains(errors, m => m.Contains("Loop.Abstract") && m.Contains("cannot be made"));
        Assert.Contains(errors, m => m.Contains("Loop.NeedsArgument") && m.Contains("cannot be made"));
        Assert.Contains("Base no suppot!", errors);

        // A list of the record's own type is fine: it only builds the elements that are stored.
        dir.Reopen();
        var back = new Loop();
        back.Init(store, "K");
        Assert.Equal(2, back.Children.ToList().Single().A.Value);
        back.Delete();
        Assert.Empty(dir.Entries());
    }

    public sealed class Pair : SStruct
    {
        public Inner A = null!;
        public Inner B = null!;
    }

    public sealed class Holder : SStruct
    {
        public Pair P = null!;
    }

    /// <summary>
    /// Inner occurs twice, but side by side and not inside itself. A loop check that refused any
    /// type seen before, and not just the types enclosing the field, would wrongly skip B here.
    /// </summary>
    [Fact]
    public void ARecordTypeUsedTwiceInANestedRecordIsNoLoop()
    {
        using var log = new LogCapture(quiet: true);
        var h = new Holder();
        h.Init(store, "K");

        h.P.A.H.Value = 1;
        h.P.B.H.Value = 2;

        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(new Dictionary<string, object> { ["K_P_A_H"] = 1, ["K_P_B_H"] = 2 }, dir.Entries());
    }
}
