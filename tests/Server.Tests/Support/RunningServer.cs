/*
 * Supplies what the server tests share: a running server with a client and captured log, the byte
 * tables, the choice of stores and temporary folders. RunningServer builds and starts the app in
 * its constructor, and its Send encodes a request with Wire.Send and decodes the answer with
 * Wire.Recv. Stores reads one environment variable, which decides whether PostgreSQL cases join
 * the theories and whether PostgresFact tests are skipped.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using PuffServer;
using Xunit;

namespace Server.Tests.Support;

/// <summary>The real server on a free loopback port, its log lines collected; stopped on dispose.</summary>
public sealed class RunningServer : IDisposable
{
    private readonly WebApplication app;

    /// <summary>
    /// Blocks until the server is listening. fresh matters only for PostgreSQL, whose tables are
    /// dropped before the app is built; for SQLite, a new dataDir gives an empty start and a reused
    /// one keeps the data.
    /// </summary>
    public RunningServer(string store, string dataDir, Action<ServerOptions>? configure = null, bool fresh = true)
    {
        Log = new ConcurrentQueue<string>();
        if (store == "postgres" && fresh) Stores.DropTables();
        app = ServerApp.Build(["--urls", "http://127.0.0.1:0"], o =>
        {
            o.DataDir = dataDir;
            if (store == "postgres")
            {
                o.Provider = "postgres";
                o.ConnectionString = Stores.PostgresConnection!;
            }
            // Runs last, so a test can override the folder and store chosen above.
            configure?.Invoke(o);
        }, l => { l.ClearProviders(); l.AddProvider(new QueueLogger(Log)); });
        app.StartAsync().GetAwaiter().GetResult();
        // Port 0 was asked for, so the real address is known only after StartAsync.
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        Client = new HttpClient { BaseAddress = new Uri(BaseUrl), Timeout = TimeSpan.FromSeconds(20) };
    }

    public string BaseUrl { get; }
    public HttpClient Client { get; }
    public ConcurrentQueue<string> Log { get; }
    public Uri Uri => new(BaseUrl);

    /// <summary>
    /// Stopping gets 5 seconds before its token is cancelled, so an open connection cannot hold up
    /// the test run for long.
    /// </summary>
    public void Dispose()
    {
        Client.Dispose();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        app.StopAsync(cts.Token).GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>POSTs a message as the game would (send table applied); returns the status, and the decoded id and JSON of an answer.</summary>
    public async Task<(int Status, uint Id, string Json)> Send(string urlId, string json)
    {
        var body = Encoding.UTF8.GetBytes(json);
        for (int i = 0; i < body.Length; i++) body[i] = Wire.Send[body[i]];
        using var answer = await Client.PostAsync("/GameStatic.asmx/GameStaticData" + urlId, new ByteArrayContent(body));
        var bytes = await answer.Content.ReadAsByteArrayAsync();
        for (int i = 0; i < bytes.Length; i++) bytes[i] = Wire.Recv[bytes[i]];
        // Answers too short for the 4-byte id, such as an empty body, give id 0 and no JSON, so
        // callers can still check the status.
        if (bytes.Length < 4) return ((int)answer.StatusCode, 0, "");
        return ((int)answer.StatusCode, BinaryPrimitives.ReadUInt32LittleEndian(bytes), Encoding.UTF8.GetString(bytes, 4, bytes.Length - 4));
    }

    /// <summary>
    /// One instance serves as provider and as logger for every category, so all lines land in a
    /// single queue in order of arrival.
    /// </summary>
    private sealed class QueueLogger(ConcurrentQueue<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The level name comes first because tests look for lines that start with "Warning" or
            // "Error".
            if (IsEnabled(logLevel)) lines.Enqueue(logLevel + ": " + formatter(state, exception));
        }
        public void Dispose() { }
    }
}

/// <summary>The game's byte tables, read the way a client reads them.</summary>
public static class Wire
{
    /// <summary>
    /// Indexed by the byte to be replaced: Send[b] is what goes out for b, and Recv turns a
    /// received byte back.
    /// </summary>
    public static readonly byte[] Send, Recv;

    static Wire()
    {
        var dir = AppContext.BaseDirectory;
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "Served", "NetByteMap.json")));
        Send = doc.RootElement.GetProperty("send").EnumerateArray().Select(e => (byte)e.GetInt32()).ToArray();
        Recv = doc.RootElement.GetProperty("recv").EnumerateArray().Select(e => (byte)e.GetInt32()).ToArray();
    }
}

/// <summary>The stores the suite runs against: SQLite always, PostgreSQL when a connection string is given.</summary>
public static class Stores
{
    public const string Variable = "PUFF_TEST_POSTGRES";

    /// <summary>
    /// A variable that is set but empty counts as not set.
    /// </summary>
    public static string? PostgresConnection => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    /// <summary>Starts a PostgreSQL test from empty tables (the database is shared by the whole run).</summary>
    public static void DropTables()
    {
        using var c = new Npgsql.NpgsqlConnection(PostgresConnection);
        c.Open();
        using var cmd = new Npgsql.NpgsqlCommand("DROP TABLE IF EXISTS scores, players", c);
        cmd.ExecuteNonQuery();
    }

    public static TheoryData<string> All
    {
        get
        {
            var data = new TheoryData<string> { "sqlite" };
            if (PostgresConnection is not null) data.Add("postgres");
            return data;
        }
    }
}

/// <summary>Runs only when a PostgreSQL connection string is given; otherwise shows why it was skipped.</summary>
public sealed class PostgresFactAttribute : Xunit.FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Stores.PostgresConnection is null)
            Skip = Stores.Variable + " is not set: the PostgreSQL run of the server suite is skipped (.ci/run sets it)";
    }
}

/// <summary>
/// A folder of its own for each test: xUnit creates a new instance of the test class per case and
/// disposes it afterwards.
/// </summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("puffserver-").FullName;
    public void Dispose()
    {
        // A file that is still open can make the delete fail, and that must not turn a passed test
        // into a failed one.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
