/*
 * Checks a static key-value store kept in an SQLite file: typed reads and defaults, deletion,
 * durability, nested batches, and conversion of an older table layout. Every test runs against its
 * own temporary directory, opened by the constructor and removed by Dispose. To see what is really
 * on disk, tests copy the files while the store is open and read the copy, or close the store and
 * open it again. Since the store is static, only one directory is open at a time and its write
 * counter carries on from test to test.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Api;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees the entries of
    /// another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("kvstore-").FullName;

    public KeyValueStoreTests() => KeyValueStore.Open(dir);

    public void Dispose()
    {
        // Closing comes first, since an open database file can block the deletion of its
        // directory. Some tests have closed the store already, so Close has to accept a second
        // call.
        KeyValueStore.Close();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void TypedValuesRoundTripAndMissingKeysReadTheDefault()
    {
        // The counter is static and may already be above zero, so the test compares against this
        // starting value.
        long writes = KeyValueStore.WriteCount;
        KeyValueStore.SetInt("Level", 3);
        KeyValueStore.SetFloat("Volume", 0.1f);
        KeyValueStore.SetString("Name", "Puff ünïcode");
        KeyValueStore.SetInt("Level", 4);

        Assert.Equal(4, KeyValueStore.GetInt("Level"));
        Assert.Equal(0.1f, KeyValueStore.GetFloat("Volume"));
        Assert.Equal("Puff ünïcode", KeyValueStore.GetString("Name"));
        Assert.Equal(7, KeyValueStore.GetInt("Absent", 7));
        Assert.Equal(0, KeyValueStore.GetInt("Absent"));
        Assert.Equal("", KeyValueStore.GetString("Absent"));
        Assert.Null(KeyValueStore.GetString("Absent", null));
        // Four sets count as four writes, though two of them went to the same key; the reads add
        // nothing.
        Assert.Equal(writes + 4, KeyValueStore.WriteCount);
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void ReadingAsAnotherTypeGivesTheDefault(string stored)
    {
        switch (stored)
        {
            case "int": KeyValueStore.SetInt("k", 5); break;
            case "float": KeyValueStore.SetFloat("k", 5f); break;
            default: KeyValueStore.SetString("k", "5"); break;
        }

        Assert.True(KeyValueStore.HasKey("k"));
        // A value is returned only to a reader of its own type: a stored 5f reads as -1 through
        // GetInt, with no conversion.
        Assert.Equal(stored == "int" ? 5 : -1, KeyValueStore.GetInt("k", -1));
        Assert.Equal(stored == "float" ? 5f : -1f, KeyValueStore.GetFloat("k", -1f));
        Assert.Equal(stored == "string" ? "5" : "none", KeyValueStore.GetString("k", "none"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAllRemoveEntriesAlsoFromDisk()
    {
        KeyValueStore.SetInt("a", 1);
        KeyValueStore.SetInt("b", 2);
        KeyValueStore.SetInt("c", 3);

        long writes = KeyValueStore.WriteCount;
        KeyValueStore.DeleteKey("a");
        KeyValueStore.DeleteKey("never-there");
        Assert.False(KeyValueStore.HasKey("a"));
        Assert.True(KeyValueStore.HasKey("b"));
        // Deleting a key that does not exist counts as a write too, which makes two.
        Assert.Equal(writes + 2, KeyValueStore.WriteCount);
        Assert.Equal(new Dictionary<string, int> { ["b"] = 2, ["c"] = 3 }, CrashCopy()); // gone from the file at once

        KeyValueStore.Close();
        KeyValueStore.Open(dir);
        Assert.False(KeyValueStore.HasKey("a"));
        Assert.Equal(2, KeyValueStore.GetInt("b"));

        KeyValueStore.DeleteAll();
        Assert.Empty(CrashCopy());
        // DeleteAll adds a single write however many entries it removes; here there were two.
        Assert.Equal(writes + 3, KeyValueStore.WriteCount);
        KeyValueStore.Close();
        KeyValueStore.Open(dir);
        Assert.False(KeyValueStore.HasKey("b"));
        Assert.False(KeyValueStore.HasKey("c"));
    }

    [Fact]
    public void WritesAreOnDiskAtOnceWithoutSaveOrClose()
    {
        KeyValueStore.SetInt("Level", 5);
        KeyValueStore.SetFloat("Best", 12.25f);
        KeyValueStore.SetString("Who", "me");

        // Copy the files while the store is still open, as a crash would leave them, and open the copy.
        var snapshot = Directory.CreateTempSubdirectory("kvstore-crash-").FullName;
        try
        {
            foreach (var f in Directory.GetFiles(dir)) File.Copy(f, Path.Combine(snapshot, Path.GetFileName(f)));
            // Opening another directory without closing first switches the store over, so the
            // reads below come from the copy.
            KeyValueStore.Open(snapshot);

            Assert.Equal(5, KeyValueStore.GetInt("Level"));
            Assert.Equal(12.25f, KeyValueStore.GetFloat("Best"));
            Assert.Equal("me", KeyValueStore.GetString("Who"));
        }
        finally
        {
            // The copy must be closed before its directory goes; Dispose later closes once more
            // and removes the first directory.
            KeyValueStore.Close();
            Directory.Delete(snapshot, recursive: true);
        }
    }

    [Fact]
    public void ValuesSurviveReopeningAndSave()
    {
        KeyValueStore.SetInt("Level", 2);
        KeyValueStore.Save();
        KeyValueStore.Close();

        KeyValueStore.Open(dir);

        Assert.Equal(2, KeyValueStore.GetInt("Level"));
        Assert.Equal(Path.Combine(dir, KeyValueStore.FileName), KeyValueStore.FilePath);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-0.0f)]
    [InlineData(float.Epsilon)]
    [InlineData(3.4028235E+38f)]
    public void FloatsComeBackBitForBitAfterReopening(float value)
    {
        KeyValueStore.SetFloat("f", value);
        KeyValueStore.Close();
        KeyValueStore.Open(dir);

        // Bits are compared because -0.0 equals 0.0 as a number, which would hide a lost sign. The
        // default of 1 is none of the tested values, so a missing entry would show.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(KeyValueStore.GetFloat("f", 1f)));
    }

    [Fact]
    public void KeysWithQuotesAndSqlAreJustKeys()
    {
        // Pasted into a statement as text, this key would end the string and drop the table. Both
        // entries surviving a reopen shows that it is treated as data.
        const string nasty = "x'); DROP TABLE entries; --";
        KeyValueStore.SetString(nasty, "v");
        KeyValueStore.SetInt("other", 1);

        KeyValueStore.Close();
        KeyValueStore.Open(dir);

        Assert.Equal("v", KeyValueStore.GetString(nasty));
        Assert.Equal(1, KeyValueStore.GetInt("other"));
    }

    // What a crash would leave: a copy of the store's files taken now, opened as a store.
    private Dictionary<string, int> CrashCopy(bool withLog = true)
    {
        var snapshot = Directory.CreateTempSubdirectory("kvstore-crash-").FullName;
        try
        {
            // SQLite keeps recent commits in the -wal file beside the main one and applies them
            // when the copy is opened. Leaving that file out shows only what has reached the main
            // file.
            foreach (var f in Directory.GetFiles(dir))
                if (withLog || !f.EndsWith("-wal")) File.Copy(f, Path.Combine(snapshot, Path.GetFileName(f)));
            // Without pooling, disposing the connection really closes the file, and that happens
            // at the end of the try block, before the directory is deleted.
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(snapshot, KeyValueStore.FileName)};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, value FROM entries";
            using var r = cmd.ExecuteReader();
            // Values are read as 32-bit integers, so tests that call this store only ints.
            var result = new Dictionary<string, int>();
            while (r.Read()) result[r.GetString(0)] = r.GetInt32(1);
            return result;
        }
        finally { Directory.Delete(snapshot, recursive: true); }
    }

    [Fact]
    public void ABatchReachesTheFileWholeAtItsOutermostEnd()
    {
        KeyValueStore.SetInt("before", 1);
        KeyValueStore.BeginBatch();
        KeyValueStore.SetInt("a", 1);
        KeyValueStore.BeginBatch();
        KeyValueStore.SetInt("b", 2);
        KeyValueStore.DeleteKey("before");
        // This closes the inner batch only; the outer one is still open, so nothing may reach the
        // file yet.
        KeyValueStore.EndBatch();

        // Reads see the pending values at once, while the copy still shows the state from before
        // the batch.
        Assert.Equal(2, KeyValueStore.GetInt("b"));
        Assert.Equal(new Dictionary<string, int> { ["before"] = 1 }, CrashCopy());

        for (int i = 0; i < 40; i++) KeyValueStore.SetInt("many" + i, i); // more than one statement holds
        KeyValueStore.SetInt("gone", 1);
        KeyValueStore.DeleteKey("gone");
        Assert.Equal(new Dictionary<string, int> { ["before"] = 1 }, CrashCopy());

        KeyValueStore.EndBatch();
        var committed = CrashCopy();
        // The 40 numbered keys plus "a" and "b" make 42; "before" was deleted, and "gone" was set
        // and deleted within the batch.
        Assert.Equal(42, committed.Count);
        Assert.Equal((1, 2, 39), (committed["a"], committed["b"], committed["many39"]));
        Assert.False(committed.ContainsKey("before") || committed.ContainsKey("gone"));

        KeyValueStore.BeginBatch();
        KeyValueStore.SetInt("dropped", 1); // set before the clear in the same group: cleared too
        KeyValueStore.DeleteAll();
        KeyValueStore.SetInt("after", 1);
        Assert.Equal(42, CrashCopy().Count);
        KeyValueStore.EndBatch();
        Assert.Equal(new Dictionary<string, int> { ["after"] = 1 }, CrashCopy());

        KeyValueStore.EndBatch(); // one end too many: logged, nothing else
        KeyValueStore.SetInt("c", 3);
        Assert.Equal(3, CrashCopy()["c"]);
        KeyValueStore.BeginBatch(); // and the next group is a group still
        KeyValueStore.SetInt("d", 4);
        // A surplus end that took the nesting count to -1 would let this begin raise it only to 0,
        // and "d" would already be on disk.
        Assert.False(CrashCopy().ContainsKey("d"));
        KeyValueStore.EndBatch();
        Assert.Equal(4, CrashCopy()["d"]);
    }

    [Fact]
    public void SaveFoldsTheLogIntoTheMainFileAndCloseCommitsAnOpenBatch()
    {
        KeyValueStore.SetInt("Other", 1);
        // This first save makes sure the main file holds the table, which the copy without its log
        // is queried for below.
        KeyValueStore.Save();
        KeyValueStore.SetInt("Level", 4);
        Assert.False(CrashCopy(withLog: false).ContainsKey("Level"));

        KeyValueStore.Save();
        Assert.Equal(4, CrashCopy(withLog: false)["Level"]);

        // The game's quit saves too.
        KeyValueStore.SetInt("Level", 6);
        // The game shares the static store, so shutting its loop down is enough to fold the log
        // in, with no Save call here.
        var game = new TestWorld();
        game.Step();
        game.Loop.Shutdown();
        Assert.Equal(6, CrashCopy(withLog: false)["Level"]);

        KeyValueStore.BeginBatch();
        KeyValueStore.SetInt("Level", 5);
        KeyValueStore.Close();
        // The batch has already been committed by Close, so this late end finds no open store and
        // must do no harm.
        KeyValueStore.EndBatch();
        KeyValueStore.Open(dir);
        Assert.Equal(5, KeyValueStore.GetInt("Level"));
    }

    [Fact]
    public void AFileWithTheEarlierTableLayoutIsConvertedWithItsEntries()
    {
        // The constructor has created a file in the current layout; it must be closed and deleted
        // before one in the older layout can take its place.
        KeyValueStore.Close();
        var file = Path.Combine(dir, KeyValueStore.FileName);
        File.Delete(file);
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The kind column tells the types apart: 1 for int, 2 for float, 3 for string. Floats
            // come in two forms, 'Best' as the integer holding its bits and 'Volume' as a real
            // number, and conversion has to tell them apart by how the value is stored.
            cmd.CommandText = "CREATE TABLE entries (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value);" +
                "INSERT INTO entries VALUES ('Level', 1, 4), ('Name', 3, 'me'), ('Best', 2, " + BitConverter.SingleToInt32Bits(41.5f) + "), ('Volume', 2, 0.75)";
            cmd.ExecuteNonQuery();
        }

        KeyValueStore.Open(dir);
        Assert.Equal((4, "me", 41.5f), (KeyValueStore.GetInt("Level"), KeyValueStore.GetString("Name"), KeyValueStore.GetFloat("Best")));
        Assert.Equal(0.75f, KeyValueStore.GetFloat("Volume")); // a float kept as a real number, not by its bits
        // Writing and reopening after the conversion shows that the new table accepts updates and
        // that a second Open leaves its entries alone.
        KeyValueStore.SetInt("Level", 5);
        KeyValueStore.Close();
        KeyValueStore.Open(dir);
        Assert.Equal(5, KeyValueStore.GetInt("Level"));
        Assert.Equal("me", KeyValueStore.GetString("Name"));
    }
}
