/*
 * Starts the statistics server in this process on a loopback port and drives it over HTTP with a
 * fixed batch of requests shared among concurrent workers. Setup builds the server for the chosen
 * store, encodes the request bodies, runs one unrecorded batch and then clears that store's
 * tallies. Each measured batch fills one latency slot per request and appends the slots to a
 * static table keyed by store. The report columns read those static tables, so the benchmark has
 * to run in the reporting process.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Mathematics;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using PuffServer;

namespace Benchmarks.Net;

/// <summary>
/// A bounded loopback load test of the statistics endpoint: every invocation sends a fixed number
/// of requests (half score reports, half rank-list requests) from concurrent clients and records
/// each request's latency. The peer is the same server answering a constant body without storage.
/// </summary>
[Config(typeof(LoadConfig))]
public class StatServerLoadBench
{
    public const int Requests = 20000;
    public const int Clients = 32;
    public const int Machines = 500;

    private WebApplication? app;
    private HttpClient? client;
    private string dataDir = "";
    private byte[][] reports = [], quests = [];
    /// <summary>
    /// One slot per request, overwritten by each batch; Load copies the values out before the next
    /// one starts.
    /// </summary>
    private readonly long[] latencies = new long[Requests];
    /// <summary>
    /// Loaded when the instance is constructed, before Setup, so a missing map file fails there.
    /// </summary>
    private readonly byte[] sendMap = LoadSendMap();

    internal static readonly ConcurrentDictionary<string, List<long>> Latencies = new();
    internal static readonly ConcurrentDictionary<string, int> Errors = new();

    /// <summary>"constant" (no storage), "sqlite", and "postgres" when PUFF_BENCH_POSTGRES holds a connection string.</summary>
    [ParamsSource(nameof(Stores))]
    public string Store { get; set; } = "sqlite";

    public static IEnumerable<string> Stores()
    {
        yield return "constant";
        yield return "sqlite";
        if (PostgresConnection is not null) yield return "postgres";
    }

    /// <summary>
    /// An empty variable counts as unset, which also leaves "postgres" out of the stores.
    /// </summary>
    private static string? PostgresConnection => Environment.GetEnvironmentVariable("PUFF_BENCH_POSTGRES") is { Length: > 0 } s ? s : null;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("puff-load-").FullName;
        // Removes the scores of earlier runs before the server starts. It drops the tables in
        // whatever database the connection string names, so that must be one whose contents can be
        // lost.
        if (Store == "postgres") DropTables();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync and is read from the server's features below.
        app = ServerApp.Build(["--urls", "http://127.0.0.1:0"], o =>
        {
            o.DataDir = dataDir;
            o.ConstantAnswers = Store == "constant";
            if (Store == "postgres") { o.Provider = "postgres"; o.ConnectionString = PostgresConnection!; }
        }, l => l.ClearProviders());
        app.StartAsync().GetAwaiter().GetResult();
        var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        // HTTP/1.1 carries one request at a time per connection here, so allowing as many
        // connections as workers keeps requests from queueing in the client and inflating the
        // latencies.
        client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            BaseAddress = new Uri(url),
        };
        client.DefaultRequestVersion = HttpVersion.Version11;
        // The fixed seed gives each machine the same score in every run and for every store.
        var rng = new Random(5080);
        reports = new byte[Machines][];
        quests = new byte[Machines][];
        for (int m = 0; m < Machines; m++)
        {
            // The x32 format pads the number to 32 hex digits: machine 10 becomes 31 zeros
            // followed by "a".
            reports[m] = Encode($"{{\"KindID\":1,\"Machine\":\"{m:x32}\",\"NickName\":\"p{m}\",\"RankType\":1,\"Num\":{rng.Next(100, 5000)}}}");
            quests[m] = Encode($"{{\"KindID\":1,\"Machine\":\"{m:x32}\",\"rankType\":1}}");
        }
        // Every machine has a score before measuring, so list requests rank against a full table.
        RunLoad();
        // Clearing after the first batch keeps its latencies and errors out of the columns.
        Latencies[Store] = new List<long>();
        Errors[Store] = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        client?.Dispose();
        app?.StopAsync().GetAwaiter().GetResult();
        (app as IDisposable)?.Dispose();
        // The server is stopped first because it may hold files open here; a directory that still
        // cannot be deleted is left behind rather than failing the run.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    [Benchmark(OperationsPerInvoke = Requests, Description = "loopback mix: 50% reports, 50% rank lists")]
    public void Load()
    {
        RunLoad();
        // Appends on every invocation, warm-up ones included, so the percentiles cover more
        // requests than the measured mean does.
        lock (Latencies) Latencies[Store].AddRange(latencies);
    }

    private void RunLoad()
    {
        // Starts at -1 because Increment returns the new value, so the first request is number 0.
        int next = -1, errors = 0;
        var workers = new Task[Clients];
        for (int w = 0; w < Clients; w++)
            workers[w] = Task.Run(async () =>
            {
                int i;
                // Each number goes to exactly one worker, so the writes to latencies need no lock.
                // Workers that finish early take more requests instead of idling.
                while ((i = Interlocked.Increment(ref next)) < Requests)
                {
                    // Even numbers are reports and odd ones list requests, 10,000 of each per
                    // batch.
                    bool report = (i & 1) == 0;
                    // The largest product, 19,999 × 7919, is about 158 million and fits an int;
                    // raising Requests past roughly 271,000 would overflow it and could give a
                    // negative index.
                    int m = (i * 7919) % Machines;
                    long t0 = Stopwatch.GetTimestamp();
                    using var content = new ByteArrayContent(report ? reports[m] : quests[m]);
                    using var answer = await client!.PostAsync(report ? "/GameStatic.asmx/GameStaticData20005" : "/GameStatic.asmx/GameStaticData20006", content);
                    var body = await answer.Content.ReadAsByteArrayAsync();
                    // Taken after the body has been read in full, so the latency covers the whole
                    // answer and not just its headers.
                    latencies[i] = Stopwatch.GetTimestamp() - t0;
                    if (answer.StatusCode != HttpStatusCode.OK || (!report && body.Length < 4)) Interlocked.Increment(ref errors);
                }
            });
        // Waits for the whole batch before the slots are read. A request that throws ends its
        // worker and surfaces here, failing the benchmark instead of adding to the error count.
        Task.WaitAll(workers);
        if (errors > 0) Errors.AddOrUpdate(Store, errors, (_, e) => e + errors);
    }

    private byte[] Encode(string json)
    {
        var b = Encoding.UTF8.GetBytes(json);
        for (int i = 0; i < b.Length; i++) b[i] = sendMap[b[i]];
        return b;
    }

    private static byte[] LoadSendMap()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Served", "NetByteMap.json")));
        // Entry b is the byte sent for plain byte b, so the array must reach at least the highest
        // byte value used in the JSON.
        return doc.RootElement.GetProperty("send").EnumerateArray().Select(e => (byte)e.GetInt32()).ToArray();
    }

    private static void DropTables()
    {
        using var c = new Npgsql.NpgsqlConnection(PostgresConnection);
        c.Open();
        using var cmd = new Npgsql.NpgsqlCommand("DROP TABLE IF EXISTS scores, players", c);
        cmd.ExecuteNonQuery();
    }

    private sealed class LoadConfig : ManualConfig
    {
        public LoadConfig()
        {
            // In process: the latency columns read what the benchmark recorded.
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
                .WithWarmupCount(2).WithIterationCount(10).WithInvocationCount(1).WithUnrollFactor(1));
            // Mean is in nanoseconds per request, since Load declares Requests operations per
            // invocation: a batch taking 2 s gives 100,000 ns, shown as 10,000 req/s.
            AddColumn(LoadColumn("req/s", (s, _) => (1e9 / s.Mean).ToString("N0")));
            AddColumn(LoadColumn("p50 ms", (_, st) => Percentile(st, 0.50)));
            AddColumn(LoadColumn("p99 ms", (_, st) => Percentile(st, 0.99)));
            AddColumn(LoadColumn("errors", (_, st) => Errors.GetValueOrDefault(st, 0).ToString()));
        }

        // A cell from the case's statistics and its store parameter; "-" before it has run.
        private static ValueColumn LoadColumn(string name, Func<Statistics, string, string> value) =>
            new("Load" + name, name, (summary, c) => summary[c]?.ResultStatistics is { } st ? value(st, (string)c.Parameters["Store"]) : "-");

        private static string Percentile(string store, double q)
        {
            if (!Latencies.TryGetValue(store, out var all) || all.Count == 0) return "-";
            var sorted = all.ToArray();
            Array.Sort(sorted);
            // Picks an actual sample without interpolating: with 20,000 samples, p50 is index
            // 10,000. The Min keeps a q of 1 inside the array.
            long ticks = sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
            return (ticks * 1000.0 / Stopwatch.Frequency).ToString("0.00");
        }
    }
}
