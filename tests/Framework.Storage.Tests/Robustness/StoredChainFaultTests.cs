/*
 * Gives SLinkList stored rows that its own edits would not leave behind: looping links, a link to
 * a key without rows, a wrong counter, an empty head. Tests write the rows straight through
 * KeyValueStore and only then call Init, which reads them. They check what is read and, after
 * further edits, that a second list bound to the same key reads a sound chain. The last test
 * covers calls made before Init.
 */
namespace Framework.Storage.Tests.Robustness;

public sealed class StoredChainFaultTests : IDisposable
{
    private readonly StoreDir dir = new();
    private readonly EngineStorage store = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The second column is the path of next links to store, the third the keys that should be
    /// read. The path ends with the key it comes back to, which the tests use as chain[^1].
    /// </summary>
    public static TheoryData<string, string[], string[]> Loops => new()
    {
        { "back to the head", ["L_0", "L_1", "L_2", "L_0"], ["L_0", "L_1", "L_2"] },
        { "back to the middle", ["L_0", "L_1", "L_2", "L_1"], ["L_0", "L_1", "L_2"] },
        { "onto itself", ["L_0", "L_0"], ["L_0"] },
    };

    // A list "L" whose head and next links run along the chain as given.
    private static void StoreChain(string[] chain)
    {
        // For the first row this stores L_0_n = L_1, L_1_n = L_2 and L_2_n = L_0. No previous
        // links are written, so a list can only follow the next links.
        KeyValueStore.SetString("L_Origin", chain[0]);
        KeyValueStore.SetInt("L_MaxId", 3);
        for (int i = 0; i + 1 < chain.Length; i++) KeyValueStore.SetString(chain[i] + "_n", chain[i + 1]);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void AChainThatComesBackIsCutAtTheFirstRepeatedKeyWithOneLogLine(string name, string[] chain, string[] read)
    {
        StoreChain(chain);
        dir.Reopen();
        // Capturing has to start before Init, where the chain is read and the cut is logged.
        using var log = new LogCapture(quiet: true);

        var list = new SLinkList<SInt>();
        list.Init(store, "L");

        Assert.True(read.SequenceEqual(list.ToList().Select(e => e.Key!)), name);
        Assert.Equal(read.Length, list.Count);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("comes back to " + chain[^1]));

        // Appending rewrites the tail's stored link, which mends the chain.
        list.AddLast();
        var fresh = new SLinkList<SInt>();
        fresh.Init(store, "L");
        // In the first row L_2_n now names L_3 in place of L_0, so 4 elements are read. A link
        // left as it was would again be cut at 3.
        Assert.Equal(read.Length + 1, fresh.Count);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void AnElementRemovedFromACutChainDoesNotComeBackOnTheNextRead(string name, string[] chain, string[] read)
    {
        StoreChain(chain);
        using var log = new LogCapture(quiet: true);
        var list = new SLinkList<SInt>();
        list.Init(store, "L");

        // The key the chain came back to is the one the old tail link still named.
        list.Remove(list.Find(e => e.Key == chain[^1])!);

        // With "back to the middle", removing L_1 leaves L_0 and L_2. If L_2_n still named L_1,
        // this read would bring it back as an element with a default value.
        dir.Reopen();
        var fresh = new SLinkList<SInt>();
        fresh.Init(store, "L");
        Assert.True(read.Where(k => k != chain[^1]).SequenceEqual(fresh.ToList().Select(e => e.Key!)), name);
    }

    [Fact]
    public void ANextLinkToAKeyWithoutEntriesGivesAnElementWithDefaultsAndReadingEndsThere()
    {
        KeyValueStore.SetString("L_Origin", "L_0");
        KeyValueStore.SetInt("L_0", 4);
        KeyValueStore.SetString("L_0_n", "L_7");
        KeyValueStore.SetInt("L_MaxId", 8);

        var list = new SLinkList<SInt>();
        list.Init(store, "L");

        // L_7 exists only because L_0_n names it: its value falls back to 0, and without an L_7_n
        // the chain ends.
        Assert.Equal([("L_0", 4), ("L_7", 0)], list.ToList().Select(e => (e.Key!, e.Value)));
    }

    // The counter, as a hand edit or another program may leave it: gone, set back, of the wrong type.
    [Theory]
    [InlineData("absent")]
    [InlineData("behind")]
    [InlineData("text")]
    public void ACounterBehindTheStoredElementsNeverHandsOutTheKeyOfOne(string counter)
    {
        // The highest id sits at the head, not the tail, so looking at the last element alone
        // would give L_2 instead of L_5.
        KeyValueStore.SetString("L_Origin", "L_4");
        KeyValueStore.SetInt("L_4", 40);
        KeyValueStore.SetString("L_4_n", "L_1");
        KeyValueStore.SetString("L_1_p", "L_4");
        KeyValueStore.SetInt("L_1", 10);
        if (counter == "behind") KeyValueStore.SetInt("L_MaxId", 1);
        // A string is no valid counter: the next id is still 5, not 9.
        if (counter == "text") KeyValueStore.SetString("L_MaxId", "9");
        var list = new SLinkList<SInt>();
        list.Init(store, "L");

        list.AddLast().Value = 50;
        list.AddFirst().Value = 60;

        dir.Reopen();
        var fresh = new SLinkList<SInt>();
        fresh.Init(store, "L");
        // The append took 4 + 1 = 5 and the prepend 6, whichever way the counter was wrong.
        Assert.Equal([("L_6", 60), ("L_4", 40), ("L_1", 10), ("L_5", 50)], fresh.ToList().Select(e => (e.Key!, e.Value)));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void AnEmptyOrAbsentHeadIsAnEmptyList(string? head)
    {
        if (head is not null) KeyValueStore.SetString("L_Origin", head);
        // A leftover link that must not be followed, as no head leads to it.
        KeyValueStore.SetString("L_0_n", "L_1");

        var list = new SLinkList<SInt>();
        list.Init(store, "L");

        Assert.Equal(0, list.Count);
        Assert.Equal("L_0", list.AddLast().Key);
    }

    [Fact]
    public void ListAndRecordOperationsBeforeInitAreLoggedAndChangeNothing()
    {
        using var log = new LogCapture(quiet: true);
        var list = new SLinkList<SInt>();
        var record = new Behavior.LinkListTests.Finished();

        Assert.Null(list.AddLast());
        Assert.Null(list.AddFirst());
        list.Delete();
        record.Delete();
        new SInt().Delete();
        list.Save();

        Assert.Equal(0, list.Count);
        Assert.Empty(dir.Entries());
        // Two adds, three deletes and one save make 6 lines; reading Count adds none.
        Assert.Equal(6, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("before Init")));
    }
}
