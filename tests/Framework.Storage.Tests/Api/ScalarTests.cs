/*
 * Checks how SInt, SFloat and SString behave before and after Init binds them to a store and a
 * key. A bound value reads its entry or its default, keeps its own copy, and writes through only
 * when it changes. The tests compare three views: the value itself, dir.Entries() for what is
 * stored, and KeyValueStore.WriteCount for how often something was written. Where stored data must
 * be shown to last, dir.Reopen() comes before a fresh value is bound to the same key.
 */
namespace Framework.Storage.Tests.Api;

public sealed class ScalarTests : IDisposable
{
    private readonly StoreDir dir = new();
    private readonly EngineStorage store = new();

    public void Dispose() => dir.Dispose();

    // One scalar kind behind one face, so the three share a table of cases.
    public sealed record Kind(string Name, Func<SBase> Make, Action<SBase, object?> SetDef, Func<SBase, object?> Get, Action<SBase, object?> Set)
    {
        /// <summary>
        /// Gives the test case a short name in place of the record's own text, which would list the
        /// delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each row holds a kind, its default and another value. The two values must differ, or the
    /// single write expected of the change would not happen.
    /// </summary>
    public static TheoryData<Kind, object?, object?> Kinds => new()
    {
        { new Kind("int", () => new SInt(), (s, v) => ((SInt)s).Def = (int)v!, s => ((SInt)s).Value, (s, v) => ((SInt)s).Value = (int)v!), 5, 6 },
        { new Kind("float", () => new SFloat(), (s, v) => ((SFloat)s).Def = (float)v!, s => ((SFloat)s).Value, (s, v) => ((SFloat)s).Value = (float)v!), 0.5f, -2.25f },
        { new Kind("string", () => new SString(), (s, v) => ((SString)s).Def = (string?)v, s => ((SString)s).Value, (s, v) => ((SString)s).Value = (string?)v), "def", "other" },
        { new Kind("string without default", () => new SString(), (s, v) => ((SString)s).Def = (string?)v, s => ((SString)s).Value, (s, v) => ((SString)s).Value = (string?)v), null, "x" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ReadsItsDefaultWritesOnlyChangesAndDeleteFallsBack(Kind kind, object? def, object? other)
    {
        var v = kind.Make();
        kind.SetDef(v, def);
        // The counter is static and may already be above zero, so only the difference counts. It
        // is taken before Init so that a write made by Init would show as well.
        long before = KeyValueStore.WriteCount;
        v.Init(store, "K");

        Assert.Equal(def, kind.Get(v));
        // The value already equals the default, so setting it neither writes nor creates an entry.
        kind.Set(v, def);
        Assert.Equal(before, KeyValueStore.WriteCount);
        Assert.Empty(dir.Entries());

        kind.Set(v, other);
        kind.Set(v, other);
        // Two equal assignments make one write, because the second changes nothing.
        Assert.Equal(before + 1, KeyValueStore.WriteCount);
        dir.Reopen();
        var fresh = kind.Make();
        // The default is set on the new object too, since it belongs to the object and is not
        // stored; the entry must win over it.
        kind.SetDef(fresh, def);
        fresh.Init(store, "K");
        Assert.Equal(other, kind.Get(fresh));
        Assert.Equal(other, Assert.Single(dir.Entries()).Value);

        fresh.Delete();
        Assert.Equal(def, kind.Get(fresh));
        Assert.Empty(dir.Entries());
        dir.Reopen();
        Assert.False(KeyValueStore.HasKey("K"));
    }

    [Fact]
    public void DeletingAnAbsentKeyWritesNothing()
    {
        KeyValueStore.SetInt("kept", 1);
        // Taken after the entry is written, so that write is not counted.
        long before = KeyValueStore.WriteCount;

        store.Delete("never-there");
        var s = new SString();
        s.Init(store, "also-absent");
        s.Delete();

        Assert.Equal(before, KeyValueStore.WriteCount);
        Assert.Null(s.Value);
        Assert.Equal(1, KeyValueStore.GetInt("kept"));
    }

    [Fact]
    public void AnSIntBeforeInitIsAPlainNumberButFloatAndStringReportTheMistake()
    {
        using var log = new LogCapture(quiet: true);
        // Entries for K and F are placed directly, while S gets none, so the Init calls at the end
        // meet both cases.
        KeyValueStore.SetInt("K", 9);
        KeyValueStore.SetFloat("F", 9f);
        var i = new SInt { Value = 3 };
        var f = new SFloat { Value = 3f };
        var s = new SString { Value = "early" };

        Assert.Equal(3, i.Value);
        Assert.Equal(3f, f.Value);
        Assert.Equal("early", s.Value);
        // The float and the string each log one error for the early assignment; the SInt takes it
        // silently, so the count is 2 and not 3.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("before Init")));
        Assert.Equal(2, dir.Entries().Count);

        // Deleting before Init is the same mistake for all three: logged, and nothing changes.
        i.Delete();
        f.Delete();
        s.Delete();
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("Delete before Init")));
        Assert.Equal((3, 3f, "early"), (i.Value, f.Value, s.Value));
        Assert.Equal(2, dir.Entries().Count);

        // Init reads what is stored: the early change never reached the store.
        i.Init(store, "K");
        f.Init(store, "F");
        s.Init(store, "S");
        // The stored 9 replaces the early 3. The string finds no entry and has no default, so its
        // early text gives way to null.
        Assert.Equal(9, i.Value);
        Assert.Equal(9f, f.Value);
        Assert.Null(s.Value);
    }

    [Fact]
    public void TwoValuesOnOneKeyShareTheEntryNotTheirCopies()
    {
        var a = new SInt();
        var b = new SInt();
        a.Init(store, "shared");
        b.Init(store, "shared");

        a.Value = 4;

        // b read its copy at Init, when there was no entry, and does not see a's write until it is
        // bound again.
        Assert.Equal(0, b.Value);
        b.Init(store, "shared");
        Assert.Equal(4, b.Value);
    }

    [Theory]
    [InlineData(false, "SInt.Init needs a store and a key (store null, key K); the value stays unbound")]
    [InlineData(true, "SInt.Init needs a store and a key (store given, key null); the value stays unbound")]
    public void InitWithoutAStoreOrAKeyIsLoggedAndLeavesTheValueUnbound(bool withStore, string error)
    {
        using var log = new LogCapture(quiet: true);
        var v = new SInt();

        // Each case leaves out exactly one of the two arguments, and the message names the missing
        // one.
        v.Init(withStore ? store : null!, withStore ? null! : "K");
        v.Value = 4;

        // Comparing the whole list of errors also shows that the assignment to the unbound SInt
        // logs nothing.
        Assert.Equal(new[] { error }, log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
        Assert.Null(v.Key);
        Assert.Empty(dir.Entries());
    }

    [Fact]
    public void SaveReachesTheStoreOnceBoundAndIsAnErrorBefore()
    {
        using var log = new LogCapture(quiet: true);
        var recording = new RecordingStorage();
        var v = new SFloat();

        v.Save();
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message == "SFloat.Save before Init: there is no store to save");
        v.Init(recording, "F");
        v.Value = 1.5f;
        v.Save();

        // The Save before Init reached no store, and neither Init nor the assignment saves by
        // itself, so only the last call counts.
        Assert.Equal(1, recording.Saves);
        Assert.Equal(1.5f, dir.Entries()["F"]);
    }
}
