/*
 * Runs SLinkList against the real key-value store and checks each edit twice: by the exact rows
 * left in the file, and by the order a new list reads after the store is reopened. Three() builds
 * the usual start of L_0, L_1 and L_2, a test edits it through RecordingStorage, and ReopenedOrder
 * compares the list's reading with the raw chain. Rows are keyed by list key and id: _Origin names
 * the head, _MaxId is the next id to hand out, and _n and _p are an element's links.
 */
namespace Framework.Storage.Tests.Behavior;

public sealed class LinkListTests : IDisposable
{
    /// <summary>
    /// StoreDir's constructor opens the static KeyValueStore that RecordingStorage writes to, so it
    /// must exist before a list is bound. xUnit builds this class anew for each test, which gives
    /// each one an empty folder.
    /// </summary>
    private readonly StoreDir dir = new();
    private readonly RecordingStorage store = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Init reads whatever is stored under the key, so the same helper gives an empty list at first
    /// and the persisted one after a reopen.
    /// </summary>
    private SLinkList<SInt> Fresh(string key = "L")
    {
        var list = new SLinkList<SInt>();
        list.Init(store, key);
        return list;
    }

    // Three elements L_0, L_1, L_2 holding 10, 11, 12.
    private SLinkList<SInt> Three()
    {
        var list = Fresh();
        for (int i = 0; i < 3; i++) list.AddLast().Value = 10 + i;
        return list;
    }

    /// <summary>
    /// Looks up by the id in the key, not by position: At(list, 2) is still L_2 after it has moved
    /// to the head.
    /// </summary>
    private static SInt At(SLinkList<SInt> list, int id) => list.Find(e => e.Key == "L_" + id)!;

    /// <summary>
    /// Reopens first, so the keys come from the file and not from a list in memory. Chain.Check
    /// then walks the raw rows on its own, so a list that misreads its own links can't confirm
    /// itself.
    /// </summary>
    private List<string> ReopenedOrder()
    {
        dir.Reopen();
        var back = Fresh();
        var keys = back.ToList().Select(e => e.Key!).ToList();
        Assert.Equal(keys.Count, back.Count);
        Assert.Equal(keys, Chain.Check(dir.Entries(), "L"));
        return keys;
    }

    [Fact]
    public void ThreeAppendsStoreTheHeadTheCounterAndBothLinks()
    {
        Three();

        // The comparison is exact, so a stray row fails it. The ends are marked by absence: L_0
        // has no _p and L_2 has no _n.
        Assert.Equal(new Dictionary<string, object>
        {
            ["L_Origin"] = "L_0", ["L_MaxId"] = 3,
            ["L_0"] = 10, ["L_1"] = 11, ["L_2"] = 12,
            ["L_0_n"] = "L_1", ["L_1_n"] = "L_2", ["L_1_p"] = "L_0", ["L_2_p"] = "L_1",
        }, dir.Entries());
        Assert.Equal(["L_0", "L_1", "L_2"], ReopenedOrder());
        Assert.Equal([10, 11, 12], Fresh().ToList().Select(e => e.Value));
    }

    [Fact]
    public void RemovingTheHeadRewritesTheOriginAndDropsTheElementAndItsLinks()
    {
        var list = Three();
        list.Remove(At(list, 0));

        // L_1_p has to go as well, because a head with a previous link would fail Chain.Check. The
        // counter stays at 3.
        Assert.Equal(new Dictionary<string, object>
        {
            ["L_Origin"] = "L_1", ["L_MaxId"] = 3,
            ["L_1"] = 11, ["L_2"] = 12, ["L_1_n"] = "L_2", ["L_2_p"] = "L_1",
        }, dir.Entries());
        Assert.Equal(["L_1", "L_2"], ReopenedOrder());
    }

    [Fact]
    public void RemovingTheOnlyElementKeepsTheCounterSoIdsGoOn()
    {
        var list = Fresh();
        var only = list.AddLast();
        only.Value = 5;
        list.Remove(only);

        // The head row is deleted, not stored empty. With the counter kept at 1 the next element
        // is L_1, so the removed key L_0 isn't handed out again.
        Assert.Equal(new Dictionary<string, object> { ["L_MaxId"] = 1 }, dir.Entries());
        Assert.Equal(0, only.Value);
        Assert.Empty(ReopenedOrder());
        Assert.Equal("L_1", Fresh().AddLast().Key);
    }

    [Fact]
    public void AddFirstOnOneElementNamesTheNewHeadAndLinksBothWays()
    {
        var list = Fresh();
        list.AddLast();
        list.AddFirst();

        // No value was assigned, so neither L_0 nor L_1 has a row of its own; the links alone keep
        // both elements in the list.
        Assert.Equal(new Dictionary<string, object>
        {
            ["L_Origin"] = "L_1", ["L_MaxId"] = 2, ["L_1_n"] = "L_0", ["L_0_p"] = "L_1",
        }, dir.Entries());
        Assert.Equal(["L_1", "L_0"], ReopenedOrder());
    }

    [Fact]
    public void AddFirstOnAnEmptyListMakesTheElementHeadAndTail()
    {
        var list = Fresh();
        list.AddFirst().Value = 7;
        list.AddLast().Value = 8;

        Assert.Equal(new Dictionary<string, object>
        {
            ["L_Origin"] = "L_0", ["L_MaxId"] = 2, ["L_0"] = 7, ["L_1"] = 8, ["L_0_n"] = "L_1", ["L_1_p"] = "L_0",
        }, dir.Entries());
        Assert.Equal(["L_0", "L_1"], ReopenedOrder());
    }

    /// <summary>
    /// The numbers are ids in their expected order. MoveTo puts the element before the one now at
    /// that index, counted with the moved element still in place: L_0 to 2 lands before L_2, giving
    /// 1, 0, 2. In the last row, L_3 to 1 gives 0, 3, 1, 2, and L_0 to 3 then lands before L_2,
    /// giving 3, 1, 0, 2. An index outside the list changes nothing.
    /// </summary>
    public static TheoryData<string, Action<SLinkList<SInt>>, int[]> Reorders => new()
    {
        { "tail to the head", l => l.MoveTo(At(l, 2), 0), [2, 0, 1] },
        { "middle to the head", l => l.MoveTo(At(l, 1), 0), [1, 0, 2] },
        { "head towards the tail lands one before", l => l.MoveTo(At(l, 0), 2), [1, 0, 2] },
        { "head to position 1 stays", l => l.MoveTo(At(l, 0), 1), [0, 1, 2] },
        { "move onto itself", l => l.MoveTo(At(l, 1), 1), [0, 1, 2] },
        { "index past the end", l => l.MoveTo(At(l, 0), 3), [0, 1, 2] },
        { "negative index", l => l.MoveTo(At(l, 2), -1), [0, 1, 2] },
        { "switch head and next", l => l.Switch(At(l, 0), At(l, 1)), [1, 0, 2] },
        { "switch adjacent given backwards", l => l.Switch(At(l, 2), At(l, 1)), [0, 2, 1] },
        { "switch head and tail", l => l.Switch(At(l, 0), At(l, 2)), [2, 1, 0] },
        { "switch with itself", l => l.Switch(At(l, 1), At(l, 1)), [0, 1, 2] },
        { "remove the middle", l => l.Remove(At(l, 1)), [0, 2] },
        { "remove the tail, then append", l => { l.Remove(At(l, 2)); l.AddLast(); }, [0, 1, 3] },
        { "add first, switch ends", l => { l.AddFirst(); l.Switch(At(l, 3), At(l, 2)); }, [2, 0, 1, 3] },
        { "four: switch across one", l => { l.AddLast(); l.Switch(At(l, 1), At(l, 3)); }, [0, 3, 2, 1] },
        { "four: tail to 1, head to 3", l => { l.AddLast(); l.MoveTo(At(l, 3), 1); l.MoveTo(At(l, 0), 3); }, [3, 1, 0, 2] },
    };

    [Theory]
    [MemberData(nameof(Reorders))]
    public void ReordersAreStoredAsAConsistentChainAndReadBackInTheNewOrder(string name, Action<SLinkList<SInt>> edit, int[] ids)
    {
        var list = Three();
        // Drops the notes from building the list, so that only the edit is judged.
        store.Unbatched.Clear();
        edit(list);

        // A change outside a group is committed on its own, so a process that died between two of
        // them would leave links that disagree.
        Assert.True(store.Unbatched.Count == 0, $"{name}: written outside the edit's group: {string.Join(", ", store.Unbatched)}");
        var expected = ids.Select(i => "L_" + i).ToList();
        Assert.True(expected.SequenceEqual(list.ToList().Select(e => e.Key!)), name);
        Assert.Equal(expected, ReopenedOrder());
        Assert.Equal(list.Count, expected.Count);
    }

    [Fact]
    public void DeleteLeavesNothingOfTheListAndNewIdsGoOn()
    {
        var list = Three();
        KeyValueStore.SetInt("Other", 1);
        store.Unbatched.Clear();
        list.Delete();

        Assert.Empty(store.Unbatched);
        Assert.Equal(0, list.Count);
        Assert.Empty(list.ToList());
        // The counter row is gone too, while the entry outside the list stays.
        Assert.Equal(["Other"], dir.Entries().Keys);
        Assert.Empty(ReopenedOrder());
        // The list object still holds its counter in memory, so it goes on with L_3 and writes 4
        // back, though the file had no counter left.
        Assert.Equal("L_3", list.AddLast().Key);
        Assert.Equal(4, dir.Entries()["L_MaxId"]);
    }

    [Fact]
    public void ForEachStopsAfterTheFirstFalseAndFindTakesTheFirstMatch()
    {
        var list = Three();
        int calls = 0;

        // The callback returns true for the first element and false for the second, so the third
        // is not visited and calls ends at 2.
        list.ForEach(e => ++calls < 2);
        list.ForEach(null!);

        Assert.Equal(2, calls);
        Assert.Equal("L_1", list.Find(e => e.Value > 10)!.Key);
        Assert.Null(list.Find(e => e.Value > 99));
    }

    /// <summary>
    /// The last column is the key of the element added or removed. The list holds L_0 to L_4, so an
    /// added one becomes L_5.
    /// </summary>
    public static TheoryData<string, Action<SLinkList<SInt>>, string> Bounded => new()
    {
        { "append", l => l.AddLast(), "L_5" },
        { "prepend", l => l.AddFirst(), "L_5" },
        { "remove head", l => l.Remove(At(l, 0)), "L_0" },
        { "remove middle", l => l.Remove(At(l, 2)), "L_2" },
        { "remove tail", l => l.Remove(At(l, 4)), "L_4" },
    };

    [Theory]
    [MemberData(nameof(Bounded))]
    public void AddsTouchAtMostFourEntriesAndRemovesAtMostThreeBesideTheElementsOwn(string name, Action<SLinkList<SInt>> edit, string element)
    {
        var recording = new RecordingStorage();
        var list = new SLinkList<SInt>();
        list.Init(recording, "L");
        for (int i = 0; i < 5; i++) list.AddLast().Value = i + 1;
        // Filling the list was recorded as well and would swamp the count.
        recording.Changes.Clear();

        edit(list);

        // Leaves out only the deletion of the element's own rows. Prepending needs all four
        // changes: L_MaxId, L_Origin, L_5_n and L_0_p. Rewriting the whole chain would go over the
        // limit.
        var others = recording.Changes.Where(c => c != $"del {element}" && c != $"del {element}_n" && c != $"del {element}_p").ToList();
        Assert.True(others.Count <= (name.StartsWith("remove") ? 3 : 4), $"{name}: {string.Join(", ", recording.Changes)}");
        Assert.True(recording.Changes.Count <= 6, $"{name}: {string.Join(", ", recording.Changes)}");
        // ReopenedOrder reads through the other storage object, which works because both write to
        // the same static store.
        Assert.Equal(list.ToList().Select(e => e.Key!), ReopenedOrder());
    }

    public sealed class Finished : SStruct
    {
        /// <summary>
        /// An unset Level reads as 1, which the second element below relies on.
        /// </summary>
        [SDef(1)] public SInt Level = null!;
        public SFloat Seconds = null!;
    }

    [Fact]
    public void RecordElementsKeepTheirFieldsAndRemoveDeletesThem()
    {
        var list = new SLinkList<Finished>();
        list.Init(store, "R");
        var a = list.AddLast();
        a.Level.Value = 3;
        a.Seconds.Value = 41.5f;
        var b = list.AddLast();
        b.Seconds.Value = 12f;

        dir.Reopen();
        var back = new SLinkList<Finished>();
        back.Init(store, "R");
        Assert.Equal([(3, 41.5f), (1, 12f)], back.ToList().Select(e => (e.Level.Value, e.Seconds.Value)));

        back.Remove(back.ToList()[0]);
        // The prefix covers the fields and the links of the removed record; R_1 must keep its 12.
        Assert.DoesNotContain(dir.Entries().Keys, k => k.StartsWith("R_0"));
        Assert.Equal(12f, dir.Entries()["R_1_Seconds"]);
    }

    [Fact]
    public void ElementsOfAnotherListOrUnboundChangeNothing()
    {
        var list = Three();
        var other = Fresh("M");
        var stranger = other.AddLast();
        var unbound = new SInt();
        // Taken after both lists are built, so any write by the six calls below shows up.
        long before = KeyValueStore.WriteCount;

        list.Remove(stranger);
        list.Remove(unbound);
        list.Remove(null!);
        list.MoveTo(stranger, 0);
        list.Switch(At(list, 0), stranger);
        list.Switch(unbound, At(list, 1));

        Assert.Equal(before, KeyValueStore.WriteCount);
        Assert.Equal(["L_0", "L_1", "L_2"], ReopenedOrder());
    }
}
