/*
 * Runs the static KeyValueStore against a real temporary folder whose database file is junk,
 * edited by hand, guarded by triggers or impossible to create, and checks what survives. A value
 * is proved to be in the file by closing the store and opening it again on the same folder, since
 * a plain read could be answered from memory. Files are altered while the store is closed, through
 * a separate SQLite connection. Dispose closes the store before it deletes the folder, so no open
 * store is carried into the next case.
 */
using Engine;
using Engine.Tests.Support;
using Xunit;

namespace Engine.Tests.Robustness;

public sealed class KeyValueStoreCorruptionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each one gets a folder of its own.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("kvstore-bad-").FullName;

    public void Dispose()
    {
        // The tests end with the store open, and on Windows an open database file would make the
        // folder delete fail.
        KeyValueStore.Close();
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData("garbage text that is no database at all, long enough to fill a header....................................................")]
    [InlineData("SQLite format 3\0 but then nothing that makes sense")]
    public void AFileThatIsNoDatabaseIsMovedAsideAndTheStoreStartsEmpty(string junk)
    {
        var file = Path.Combine(dir, KeyValueStore.FileName);
        File.WriteAllText(file, junk);
        using var log = new LogCapture();

        KeyValueStore.Open(dir);

        var moved = Directory.GetFiles(dir, KeyValueStore.FileName + ".corrupt-*");
        Assert.Single(moved);
        Assert.Equal(junk, File.ReadAllText(moved[0]));
        Assert.Contains(log.Errors, m => m.Contains("not a valid database") && m.Contains(Path.GetFileName(moved[0])));
        Assert.False(KeyValueStore.HasKey("Level"));

        // A round trip through the file shows that the replacement is a real database and not the
        // in-memory fallback.
        KeyValueStore.SetInt("Level", 3);
        KeyValueStore.Close();
        KeyValueStore.Open(dir);
        Assert.Equal(3, KeyValueStore.GetInt("Level"));
    }

    // A hand-edited kind the store does not know leaves that entry unreadable as a number, never
    // the store: the file stays in use and its other entries read as stored.
    [Theory]
    [InlineData("99999999999")]
    [InlineData("-1")]
    [InlineData("'int'")]
    public void AnEntryWithAKindEditedByHandLeavesTheOtherEntriesReadable(string kind)
    {
        KeyValueStore.Open(dir);
        KeyValueStore.SetInt("Level", 4);
        KeyValueStore.SetInt("odd", 5);
        KeyValueStore.Close();
        // Without pooling, disposing the connection releases the file at once, before the store
        // opens it again.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dir, KeyValueStore.FileName)};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The kind goes in as raw SQL, so 'int' arrives as text and 99999999999 as an integer
            // too large for 32 bits.
            cmd.CommandText = $"UPDATE entries SET kind = {kind} WHERE key = 'odd'";
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }

        KeyValueStore.Open(dir);

        Assert.NotNull(KeyValueStore.FilePath);
        Assert.Equal(4, KeyValueStore.GetInt("Level"));
        // The fallback -1 differs from the stored 5, so getting it back shows that the entry was
        // not read.
        Assert.Equal(-1, KeyValueStore.GetInt("odd", -1));
        KeyValueStore.SetInt("Level", 5);
        KeyValueStore.Close();
        KeyValueStore.Open(dir);
        Assert.Equal(5, KeyValueStore.GetInt("Level"));
    }

    [Fact]
    public void WritesFromManyThreadsAllReachTheFile()
    {
        KeyValueStore.Open(dir);

        Parallel.For(0, 50, i =>
        {
            KeyValueStore.SetInt("i" + i, i);
            // The string is built from the number just written, so a thread must see its own write
            // at once: i = 7 has to give "v7".
            KeyValueStore.SetString("s" + i, "v" + KeyValueStore.GetInt("i" + i));
        });
        KeyValueStore.Close();
        KeyValueStore.Open(dir);

        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(i, KeyValueStore.GetInt("i" + i));
            Assert.Equal("v" + i, KeyValueStore.GetString("s" + i));
        }
    }

    [Fact]
    public void AnUnwritableFolderLeavesAWorkingInMemoryStore()
    {
        // A folder cannot be created beneath a plain file, so opening fails without any change of
        // permissions.
        var blocker = Path.Combine(dir, "file-not-folder");
        File.WriteAllText(blocker, "x");
        using var log = new LogCapture();

        KeyValueStore.Open(Path.Combine(blocker, "data"));
        KeyValueStore.SetInt("Level", 4);

        Assert.Equal(4, KeyValueStore.GetInt("Level"));
        Assert.Null(KeyValueStore.FilePath);
        Assert.Contains(log.Errors, m => m.Contains("memory only"));
    }

    // RAISE(ABORT) leaves the group's transaction open for the store to roll back; RAISE(ROLLBACK)
    // ends it inside SQLite. Either way nothing of the group reaches the file and the connection is
    // not left inside a transaction that would swallow every later write.
    [Theory]
    [InlineData("ABORT")]
    [InlineData("ROLLBACK")]
    public void AGroupTheFileRefusesLeavesNoneOfItThereAndLaterWritesStillLand(string raise)
    {
        KeyValueStore.Open(dir);
        KeyValueStore.SetInt("guarded", 1);
        KeyValueStore.Close();
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dir, KeyValueStore.FileName)};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Triggers are saved in the database file, so they still act on the store's own
            // statements after it reopens.
            cmd.CommandText = $"CREATE TRIGGER keep BEFORE DELETE ON entries WHEN OLD.key = 'guarded' BEGIN SELECT RAISE({raise}, 'kept'); END;" +
                $"CREATE TRIGGER refuse BEFORE INSERT ON entries WHEN NEW.key = 'refused' BEGIN SELECT RAISE({raise}, 'no'); END";
            cmd.ExecuteNonQuery();
        }
        KeyValueStore.Open(dir);
        using var log = new LogCapture();

        KeyValueStore.BeginBatch();
        KeyValueStore.SetInt("a", 2); // its own statement, which succeeds before the delete fails
        KeyValueStore.DeleteKey("guarded");
        KeyValueStore.EndBatch();
        Assert.Contains(log.Errors, m => m.Contains("could not be committed"));
        Assert.Equal(2, KeyValueStore.GetInt("a")); // kept in memory for this run

        // This write is outside a batch and fails alone; b follows to show that the connection
        // still commits.
        KeyValueStore.SetInt("refused", 1);
        Assert.Contains(log.Errors, m => m.Contains("write refused failed"));
        KeyValueStore.SetInt("b", 3);

        KeyValueStore.Close();
        KeyValueStore.Open(dir);
        // In memory a was 2, but the reopened file has no a, and guarded is back at 1 because its
        // delete was refused.
        Assert.False(KeyValueStore.HasKey("a") || KeyValueStore.HasKey("refused"));
        Assert.Equal((1, 3), (KeyValueStore.GetInt("guarded"), KeyValueStore.GetInt("b")));
    }
}
