/*
 * Compares three edits (append, remove the head, move the middle to the head) on a list in the
 * key-value store with the same edits on SQLite rows. Setup opens both stores in one temporary
 * directory and fills them; before each iteration Refill brings both back to the starting length,
 * so lengths stay in a known range. The list benchmarks also read the store's write counter around
 * each edit, and Cleanup prints the average.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Microsoft.Data.Sqlite;
using TovBasic.Common;

namespace Benchmarks;

/// <summary>
/// A stored list of about 1,000 elements: <see cref="SLinkList{T}"/> of <see cref="SInt"/> over the
/// engine's key-value store (each edit one transaction of a few entry writes) beside the same
/// elements kept as one row each in a table of their own (id, position, value) written with plain
/// Microsoft.Data.Sqlite, one statement per change. Both files: WAL, synchronous=NORMAL.
/// The store writes per operation are printed at the end of each run.
/// </summary>
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(20)]
[InvocationCount(Ops)]
public class StorageListBench
{
    private const int Size = 1000;
    /// <summary>
    /// Invocations in one iteration, and also the surplus that FillForRemoving adds, so 400
    /// removals end at exactly Size. It has to stay a multiple of BenchmarkDotNet's default unroll
    /// factor of 16 (400 = 25 x 16).
    /// </summary>
    private const int Ops = 400;

    private string dir = null!;
    private SLinkList<SInt> list = null!;
    private static readonly Predicate<SInt> First = _ => true;
    private Predicate<SInt> atMiddle = null!;
    /// <summary>
    /// Elements atMiddle has been asked about since the last reset.
    /// </summary>
    private int walked;
    private long opWrites;
    private long invocations;

    private SqliteConnection db = null!;
    private SqliteCommand insert = null!, remove = null!, move = null!;
    /// <summary>
    /// The table's ids and positions in list order, held in memory so the row benchmarks find their
    /// row without a query. Each change to the table must be repeated here.
    /// </summary>
    private readonly List<(long Id, double Pos)> rows = new();

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("storage-bench-").FullName;
        Log.ConsoleEnabled = false;
        KeyValueStore.Open(Path.Combine(dir, "ours"));
        list = new SLinkList<SInt>();
        list.Init(new EngineStorage(), "L");
        // True on the 501st call after walked is set to 0, which is index 500 when Find tests the
        // elements in order from the head. Without the reset it would not match again.
        atMiddle = _ => walked++ == Size / 2;

        // Without pooling, disposing the connection really closes the file, so the directory can
        // be deleted in Cleanup.
        db = new SqliteConnection($"Data Source={Path.Combine(dir, "rows.db")};Pooling=False");
        db.Open();
        Exec("PRAGMA journal_mode=WAL");
        Exec("PRAGMA synchronous=NORMAL");
        Exec("CREATE TABLE items (id INTEGER PRIMARY KEY, pos REAL NOT NULL, value INTEGER NOT NULL)");
        Exec("CREATE INDEX items_pos ON items (pos)");
        insert = Prepare("INSERT INTO items (pos, value) VALUES ($pos, 0) RETURNING id", "$pos");
        remove = Prepare("DELETE FROM items WHERE id = $id", "$id");
        // The order of the names fixes the indexes used later: Parameters[0] is $pos and
        // Parameters[1] is $id.
        move = Prepare("UPDATE items SET pos = $pos WHERE id = $id", "$pos", "$id");
        Refill(Size);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Stays 0 in a process that ran only row benchmarks, which skips the line and the
        // division. The count includes warm-up calls, and so does opWrites, so the average holds.
        if (invocations > 0)
            Console.WriteLine($"// store writes per list operation: {(double)opWrites / invocations:F2}");
        insert.Dispose();
        remove.Dispose();
        move.Dispose();
        db.Dispose();
        KeyValueStore.Close();
        Directory.Delete(dir, true);
    }

    // Removing works on 1,400 down to 1,000 elements, appending on 1,000 up to 1,400, moving on 1,000.
    [IterationSetup(Targets = [nameof(RemoveHead), nameof(RowsRemoveHead)])]
    public void FillForRemoving() => Refill(Size + Ops);

    /// <summary>
    /// After appends this takes the 400 extra elements off the head; moves leave the length alone,
    /// so between their iterations it does nothing.
    /// </summary>
    [IterationSetup(Targets = [nameof(AddLast), nameof(RowsAddLast), nameof(MoveToHead), nameof(RowsMoveToHead)])]
    public void FillForAdding() => Refill(Size);

    [Benchmark(Description = "SLinkList AddLast"), BenchmarkCategory("AddLast")]
    public void AddLast()
    {
        long w = KeyValueStore.WriteCount;
        list.AddLast();
        Counted(w);
    }

    [Benchmark(Baseline = true, Description = "plain rows: INSERT"), BenchmarkCategory("AddLast")]
    public void RowsAddLast() => RowAppend();

    [Benchmark(Description = "SLinkList Remove(head)"), BenchmarkCategory("Remove head")]
    public void RemoveHead()
    {
        long w = KeyValueStore.WriteCount;
        // First accepts whatever it is shown, so Find stops at the first element it tests. The
        // lookup is part of the measured time.
        list.Remove(list.Find(First)!);
        Counted(w);
    }

    [Benchmark(Baseline = true, Description = "plain rows: DELETE"), BenchmarkCategory("Remove head")]
    public void RowsRemoveHead()
    {
        remove.Parameters[0].Value = rows[0].Id;
        remove.ExecuteNonQuery();
        rows.RemoveAt(0);
    }

    [Benchmark(Description = "SLinkList MoveTo(element 500, 0)"), BenchmarkCategory("MoveTo")]
    public void MoveToHead()
    {
        long w = KeyValueStore.WriteCount;
        // atMiddle counts from here, so this must come before each Find that uses it.
        walked = 0;
        list.MoveTo(list.Find(atMiddle)!, 0);
        Counted(w);
    }

    [Benchmark(Baseline = true, Description = "plain rows: UPDATE pos"), BenchmarkCategory("MoveTo")]
    public void RowsMoveToHead()
    {
        var (id, _) = rows[Size / 2];
        // One less than the smallest position puts the row first without touching the others: with
        // the head at 0 the first move gets -1, the next -2.
        double pos = rows[0].Pos - 1;
        move.Parameters[0].Value = pos;
        move.Parameters[1].Value = id;
        move.ExecuteNonQuery();
        // Removed before the insert, which would push the old entry on to index 501.
        rows.RemoveAt(Size / 2);
        rows.Insert(0, (id, pos));
    }

    private void Counted(long writesBefore)
    {
        opWrites += KeyValueStore.WriteCount - writesBefore;
        invocations++;
    }

    private void RowAppend()
    {
        // One more than the last position keeps the new row at the end; an empty table starts at
        // 0.
        insert.Parameters[0].Value = rows.Count == 0 ? 0.0 : rows[^1].Pos + 1;
        // The INSERT returns the new row's id as its single result, and the mirror takes it with
        // the position just written.
        rows.Add(((long)insert.ExecuteScalar()!, (double)insert.Parameters[0].Value!));
    }

    // Brings both lists to n elements (outside the measured operations).
    private void Refill(int n)
    {
        while (list.Count > n) list.Remove(list.Find(First)!);
        while (list.Count < n) list.AddLast();
        while (rows.Count > n)
        {
            remove.Parameters[0].Value = rows[0].Id;
            remove.ExecuteNonQuery();
            rows.RemoveAt(0);
        }
        while (rows.Count < n) RowAppend();
    }

    private void Exec(string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private SqliteCommand Prepare(string sql, params string[] names)
    {
        var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var n in names) cmd.Parameters.Add(new SqliteParameter { ParameterName = n });
        cmd.Prepare();
        return cmd;
    }
}
