/*
 * Runs each logger through the same steps: a setup function opens it on a path and returns a log
 * call and a close call, then Measure drives these from the producer threads and counts the lines
 * in the finished file. Run makes the texts, does one unreported warm-up and three measured runs
 * per logger, and prints the median rate. A run that loses lines is still rated, but it is
 * reported and clears the "every line written" flag.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using NLog.Targets;
using NLog.Targets.Wrappers;
using ZLogger;
using MelLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Benchmarks.Spine;

/// <summary>
/// Messages per second from several producer threads into a log file, for the game's
/// LogWriteOut, NLog's asynchronous file target and ZLogger's file provider. The clock runs
/// from the first message until the file is flushed and closed; then the lines are counted.
/// Run: <c>dotnet run -c Release --project bench -- logfile [messages] [threads]</c>.
/// </summary>
public static class LogFileThroughput
{
    /// <summary>
    /// Opens a logger on the path. Log is called from several threads at once; Close is part of the
    /// measured time and must not return before the file is complete, because Measure reads it
    /// straight afterwards.
    /// </summary>
    private delegate (Action<string> Log, Action Close) Setup(string path);

    public static int Run(string[] args)
    {
        int messages = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1_000_000;
        int threads = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 4;
        // The process id keeps two runs at the same time out of each other's directory.
        var dir = Path.Combine(Path.GetTempPath(), "logfile-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        Engine.Log.ConsoleEnabled = false;

        var peers = new (string Name, Setup Setup)[]
        {
            ("LogWriteOut", LogWriteOutSetup),
            ("NLog async file target", NLogSetup),
            ("ZLogger file provider", ZLoggerSetup),
        };
        // The producers' texts are made up front so every logger gets the same ready strings.
        var texts = new string[threads][];
        for (int t = 0; t < threads; t++)
        {
            // The division drops the remainder: 1,000,000 messages over 3 threads gives 333,333
            // each, 999,999 together. That is why the total is summed from the arrays and not
            // taken from the argument.
            texts[t] = new string[messages / threads];
            for (int i = 0; i < texts[t].Length; i++) texts[t][i] = "producer " + t + " message " + i;
        }
        int total = texts.Sum(x => x.Length);
        Console.WriteLine($"{total:N0} messages from {threads} producer threads, {Environment.ProcessorCount} cores, .NET {Environment.Version}");
        foreach (var (name, setup) in peers)
        {
            Measure(setup, Path.Combine(dir, "warmup.log"), texts, 10_000 / threads); // JIT and first-open costs
            var rates = new List<double>();
            bool allWritten = true;
            for (int run = 0; run < 3; run++)
            {
                // The first word of the name and the run number make the file name, such as
                // NLog0.log, so each measured run starts on a path of its own.
                var path = Path.Combine(dir, name.Split(' ')[0] + run + ".log");
                var (seconds, lines) = Measure(setup, path, texts, int.MaxValue);
                if (lines != total) Console.WriteLine($"  {name}: run {run} wrote {lines:N0} lines of {total:N0}");
                allWritten &= lines == total;
                rates.Add(total / seconds);
                File.Delete(path);
            }
            // Sorted ascending, the three rates are minimum, median and maximum at indexes 0, 1
            // and 2.
            rates.Sort();
            Console.WriteLine($"{name,-24} median {rates[1],12:N0} msg/s   (min {rates[0]:N0}, max {rates[2]:N0}), every line written: {allWritten}");
        }
        Directory.Delete(dir, true);
        return 0;
    }

    private static (double Seconds, long Lines) Measure(Setup setup, string path, string[][] texts, int perThreadLimit)
    {
        // All peers share warmup.log, so what the previous one left is removed before the next
        // opens it.
        if (File.Exists(path)) File.Delete(path);
        var (log, close) = setup(path);
        int producers = texts.Length;
        // One place for each producer and one for this thread: nobody passes until all have
        // arrived, which keeps the creation of the threads out of the measured time.
        using var start = new Barrier(producers + 1);
        var workers = new Thread[producers];
        for (int t = 0; t < producers; t++)
        {
            // Declared inside the loop so each thread's lambda captures its own array and count;
            // capturing t itself would let a thread see a later value.
            var mine = texts[t];
            int count = Math.Min(mine.Length, perThreadLimit);
            workers[t] = new Thread(() =>
            {
                start.SignalAndWait();
                for (int i = 0; i < count; i++) log(mine[i]);
            });
            workers[t].Start();
        }
        start.SignalAndWait();
        var clock = Stopwatch.StartNew();
        // The producers must have finished before close, or some would still be logging into a
        // closed file.
        foreach (var w in workers) w.Join();
        close();
        clock.Stop();
        // The clock has already stopped, so reading the file back costs the logger nothing.
        return (clock.Elapsed.TotalSeconds, File.ReadLines(path).LongCount());
    }

    private static (Action<string>, Action) LogWriteOutSetup(string path)
    {
        // The messages go through the static Engine.Log; the writer is kept only for closing. A
        // null from Open ends the run here, before any thread starts.
        var writer = LogWriteOut.Open(path) ?? throw new InvalidOperationException("log file not opened");
        return (static m => Engine.Log.Info(m), () =>
        {
            writer.Release();
            // Waits without a time limit, so a slow disk lengthens the measured time and does not
            // cut the file short.
            writer.WaitForWriter(Timeout.InfiniteTimeSpan);
        });
    }

    private static (Action<string>, Action) NLogSetup(string path)
    {
        var factory = new NLog.LogFactory();
        var config = new NLog.Config.LoggingConfiguration(factory);
        var file = new FileTarget("file")
        {
            FileName = path,
            Layout = "${longdate} [${level}] ${message}",
            KeepFileOpen = true,
            AutoFlush = false,
        };
        // Block, not the default Discard: the run counts lost lines as failures.
        var async = new AsyncTargetWrapper("async", file) { OverflowAction = AsyncTargetWrapperOverflowAction.Block };
        config.AddRuleForAllLevels(async);
        factory.Configuration = config;
        var logger = factory.GetLogger("bench");
        // Shutdown flushes and closes the targets, which empties the wrapper's queue into the
        // file.
        return (m => logger.Info(m), () => factory.Shutdown());
    }

    private static (Action<string>, Action) ZLoggerSetup(string path)
    {
        var factory = LoggerFactory.Create(b =>
        {
            b.SetMinimumLevel(MelLogLevel.Information);
            b.AddZLoggerFile(path, options => options.UsePlainTextFormatter(f =>
                f.SetPrefixFormatter($"{0} [{1}] ", (in MessageTemplate template, in LogInfo info) => template.Format(info.Timestamp, info.LogLevel))));
        });
        var logger = factory.CreateLogger("bench");
        // The factory owns the file provider, so disposing it is what finishes the file.
        return (m => logger.ZLogInformation($"{m}"), () => factory.Dispose());
    }
}
