/*
 * Checks the log file writer end to end: messages enter through Engine.Log or straight into
 * LogWriteOut.OnLogMessageThread, a background writer puts them on disk, and the tests read the
 * file back. A test starts it with XDebug.StartWriteOut, or with LogWriteOut.Open when it has to
 * release and wait in separate steps. Except where the live file is the subject, reading comes
 * after the release, since queued entries may not be on disk before. The console flag and
 * XDebug.WriteOut are static, so the constructor and Dispose set and restore them around each
 * test.
 */
using System.Globalization;
using Engine;
using Xunit;

namespace Framework.Log.Tests.Robustness;

public sealed class LogWriteOutTests : IDisposable
{
    private readonly TempFolder temp = new("logwriteout");
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the flag as it was before
    /// the constructor turns it off.
    /// </summary>
    private readonly bool consoleWas = Engine.Log.ConsoleEnabled;

    public LogWriteOutTests()
    {
        Engine.Log.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        // The writer goes first, so that its file is no longer in use when the temp folder is
        // disposed; this also covers a test that failed before its own release.
        XDebug.SafeReleaseWriteOut();
        Engine.Log.ConsoleEnabled = consoleWas;
        temp.Dispose();
    }

    private string dir => temp.Path;

    /// <summary>
    /// Splits lines of the form "2024-01-02 03:04:05.678 [Info] text": 23 characters of timestamp,
    /// a space, the level in brackets from index 24, a space, then the message. Lines that do not
    /// start with a timestamp are skipped, so a test of stack lines has to read the file itself.
    /// </summary>
    private static (DateTime Time, string Level, string Message)[] ParseEntries(string path)
    {
        var entries = new List<(DateTime, string, string)>();
        foreach (var line in File.ReadAllLines(path))
        {
            // Stack trace lines follow their entry and do not start with a timestamp.
            if (line.Length < 24 || !DateTime.TryParseExact(line[..23], "yyyy-MM-dd HH:mm:ss.fff",
                    CultureInfo.InvariantCulture, DateTimeStyles.None, out var time)) continue;
            // The search starts at the opening bracket and takes the first closing one, so a "]"
            // inside the message does not cut it; close + 2 skips the bracket and the space after
            // it.
            int close = line.IndexOf(']', 24);
            entries.Add((time, line[25..close], line[(close + 2)..]));
        }
        return entries.ToArray();
    }

    [Fact]
    public void Messages_from_several_threads_reach_the_file_once_each_in_lock_order()
    {
        const int producers = 4, perProducer = 2000;
        // The test does not create "sub", so opening the writer has to create missing folders.
        string path = Path.Combine(dir, "sub", "game.log");
        var writer = XDebug.StartWriteOut(path);
        Assert.NotNull(writer);
        Assert.True(writer.IsOpen);

        // Holds all four producers, three threads and the test thread, until the last one arrives,
        // so that their logging really overlaps.
        using var start = new Barrier(producers);
        var threads = new Thread[producers - 1];
        for (int t = 1; t < producers; t++)
        {
            // A copy per iteration: the lambda would otherwise capture the loop variable itself,
            // and a thread could start with an id that has already moved on.
            int id = t;
            threads[t - 1] = new Thread(() => Produce(id)) { IsBackground = true };
            threads[t - 1].Start();
        }
        Produce(0); // the test thread logs at the same time, like the main thread would
        foreach (var th in threads) th.Join();
        // The file is read straight after this call, so the release must not return before the
        // queue is written.
        XDebug.SafeReleaseWriteOut();

        Assert.False(writer.IsOpen);
        Assert.Null(XDebug.WriteOut);
        var entries = ParseEntries(path);
        Assert.Equal(producers * perProducer, entries.Length);
        // next[id] is the number expected from that producer. For "p2:17" the leading letter is
        // dropped, id is 2 and n is 17, which must equal next[2] before it moves to 18. Together
        // with the total of 8000 entries this rules out a lost, doubled or reordered line.
        var next = new int[producers];
        for (int i = 0; i < entries.Length; i++)
        {
            // "p{id}:{n}": each producer's lines are in its own order, none twice or lost.
            var parts = entries[i].Message[1..].Split(':');
            int id = int.Parse(parts[0], CultureInfo.InvariantCulture), n = int.Parse(parts[1], CultureInfo.InvariantCulture);
            Assert.Equal(next[id]++, n);
            // Timestamps are taken under the lock, so file order is lock order.
            if (i > 0) Assert.True(entries[i].Time >= entries[i - 1].Time);
        }

        void Produce(int id)
        {
            start.SignalAndWait();
            for (int n = 0; n < perProducer; n++) Engine.Log.Info("p" + id + ":" + n);
        }
    }

    [Fact]
    public void A_message_reaches_the_file_while_the_writer_is_still_open()
    {
        string path = Path.Combine(dir, "game.log");
        var writer = XDebug.StartWriteOut(path)!;

        Engine.Log.Info("live");

        // The writer works on its own thread: wait for it, up to a generous bound.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!ReadShared(path).Contains(" [Info] live\n", StringComparison.Ordinal) && DateTime.UtcNow < deadline) Thread.Sleep(10);
        // Checked after the wait, to show that the line arrived without a release having flushed
        // it.
        Assert.True(writer.IsOpen);
        Assert.Contains(" [Info] live\n", ReadShared(path), StringComparison.Ordinal);
    }

    private static string ReadShared(string path)
    {
        // The writer still has the file open for writing, so the reader must share write access; a
        // stricter share mode can make this open fail.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void Release_stops_listening_but_still_writes_what_was_queued()
    {
        string path = Path.Combine(dir, "game.log");
        // Opened directly, so that the test can queue, release and wait as three separate steps.
        var writer = LogWriteOut.Open(path)!;

        // Queue straight into the handler and release before the writer can have woken for all of it.
        for (int i = 0; i < 500; i++) writer.OnLogMessageThread("queued " + i, "", LogLevel.Warning);
        writer.Release();
        // Must not reach the file: the checks below expect exactly 500 entries, with "queued 499"
        // as the last.
        Engine.Log.Info("after release");
        // Release alone does not promise a finished file, so the wait has to succeed before the
        // file is reopened exclusively and read.
        Assert.True(writer.WaitForWriter(TimeSpan.FromSeconds(10)));
        // The writer has closed the file: nothing holds it any more.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }

        var entries = ParseEntries(path);
        Assert.Equal(500, entries.Length);
        Assert.All(entries, e => Assert.Equal("Warning", e.Level));
        Assert.Equal("queued 499", entries[^1].Message);
    }

    [Fact]
    public void A_release_that_lands_while_the_writer_is_awake_still_ends_it()
    {
        // The writer may wake for a message, read IsOpen before Release clears it, and wait
        // again after the release's own signal; it must still end and close its file.
        int stuck = 0;
        // One run would seldom hit the narrow moment, so 300 writers are tried, each with its own
        // file.
        for (int i = 0; i < 300; i++)
        {
            var writer = LogWriteOut.Open(Path.Combine(dir, i + ".log"))!;
            using var stop = new ManualResetEventSlim();
            var producer = new Thread(() =>
            {
                while (!stop.IsSet) writer.OnLogMessageThread("x", "", LogLevel.Info);
            });
            producer.Start();
            // The spin grows from 0 to 14950 iterations, which moves the release across different
            // points of the writer's wake and wait cycle.
            Thread.SpinWait(i * 50);
            writer.Release();
            // Set only after Release, so the producer is still queueing messages while the release
            // happens.
            stop.Set();
            producer.Join();
            // Counted instead of asserted at once, so a failure shows how many of the 300 writers
            // hung.
            if (!writer.WaitForWriter(TimeSpan.FromSeconds(2))) stuck++;
        }

        Assert.Equal(0, stuck);
    }

    [Fact]
    public void Errors_carry_their_stack_and_earlier_contents_are_kept()
    {
        string path = Path.Combine(dir, "game.log");
        // File.WriteAllText does not create missing folders.
        Directory.CreateDirectory(dir);
        File.WriteAllText(path, "earlier run\n");
        XDebug.StartWriteOut(path);

        Engine.Log.Error("broken");
        Engine.Log.Info("after");
        LogHelper.OnGameOver(); // the game's end hook releases and flushes the writer
        Assert.Null(XDebug.WriteOut);

        var lines = File.ReadAllLines(path);
        Assert.Equal("earlier run", lines[0]);
        Assert.EndsWith(" [Error] broken", lines[1]);
        Assert.StartsWith("   at ", lines[2]);
        // The next entry starts its own line after the stack.
        Assert.Equal(new[] { ("Error", "broken"), ("Info", "after") }, ParseEntries(path).Select(e => (e.Level, e.Message)));
    }

    /// <summary>
    /// Fails in each Update, so a single world step is enough to make the engine log an exception.
    /// </summary>
    private sealed class Throwing : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("hook broke");
    }

    [Fact]
    public void A_hook_that_throws_is_written_as_an_exception_with_its_stack()
    {
        string path = Path.Combine(dir, "game.log");
        var world = new TestWorld();
        new GameObject("faulty").AddComponent<Throwing>();
        XDebug.StartWriteOut(path);

        world.Step();
        LogHelper.OnGameOver();

        var lines = File.ReadAllLines(path);
        // Searched for, not taken from a fixed index, since other lines may come before it.
        // FindIndex gives -1 when it is missing, and the assert then prints the whole file.
        int at = Array.FindIndex(lines, l => l.EndsWith(" [Exception] InvalidOperationException: hook broke"));
        Assert.True(at >= 0, string.Join('\n', lines));
        Assert.Contains(nameof(Throwing), lines[at + 1]);
    }

    [Fact]
    public void A_path_that_cannot_be_opened_gives_one_error_and_no_writer()
    {
        Directory.CreateDirectory(dir);
        using var capture = new LogCapture(quiet: true);

        // The folder itself cannot be opened as a file.
        var writer = XDebug.StartWriteOut(dir);

        Assert.Null(writer);
        Assert.Null(XDebug.WriteOut);
        // Exactly one line: the failed open must not be reported a second time on its way through
        // StartWriteOut.
        var line = Assert.Single(capture.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("log file not opened: " + dir, line.Message);
        XDebug.SafeReleaseWriteOut(); // nothing held: nothing happens

        // A blank path is refused with a message of its own, which makes two captured lines in
        // total.
        Assert.Null(XDebug.StartWriteOut(" "));
        Assert.Equal(2, capture.Lines.Count());
        Assert.Equal("log file not opened: no path given", capture.Lines.Last().Message);
    }

    [Fact]
    public void Starting_a_second_writer_releases_the_first()
    {
        var first = XDebug.StartWriteOut(Path.Combine(dir, "a.log"))!;
        var second = XDebug.StartWriteOut(Path.Combine(dir, "b.log"))!;

        Engine.Log.Info("only in b");
        XDebug.SafeReleaseWriteOut();

        Assert.False(first.IsOpen);
        // ParseEntries would throw on a missing file, so this also shows that a.log was created
        // and stayed without entries.
        Assert.Empty(ParseEntries(first.Path));
        Assert.Equal("only in b", Assert.Single(ParseEntries(second.Path)).Message);
    }

    [Fact]
    public void A_file_that_takes_no_writes_is_reported_once_on_stderr_and_the_writer_still_ends()
    {
        // Every write to /dev/full fails with "no space left", as on a full disk.
        var stderr = new StringWriter();
        // Console.Error is shared by the whole process, so it is put back in the finally block
        // even when an assert fails.
        var was = Console.Error;
        Console.SetError(stderr);
        try
        {
            var writer = LogWriteOut.Open("/dev/full")!;
            Assert.NotNull(writer);
            for (int i = 0; i < 3; i++) writer.OnLogMessageThread("lost " + i, "", LogLevel.Info);
            // The fourth lost message, this time through the engine's log; all four must still
            // give a single line on stderr.
            Engine.Log.Warning("lost too");
            writer.Release();
            // Waiting inside the try lets the writer finish while stderr is still redirected,
            // before the text is examined.
            Assert.True(writer.WaitForWriter(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            Console.SetError(was);
        }

        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("log file write failed: /dev/full (", line);
    }
}
