namespace PuffServer;

/// <summary>The server's settings (appsettings.json, environment, command line: e.g. --Storage:Provider=postgres).</summary>
public sealed class ServerOptions
{
    /// <summary>"sqlite" (default) or "postgres".</summary>
    public string Provider { get; set; } = "sqlite";

    /// <summary>The database connection string; empty for SQLite means a file in <see cref="DataDir"/>.</summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>Folder of the SQLite file, relative to the working directory unless absolute.</summary>
    public string DataDir { get; set; } = "data";

    /// <summary>Folder of the byte tables, rule files and promotions; beside the program by default.</summary>
    public string ContentDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "Served");

    public int MaxBodyBytes { get; set; } = 16384;
    public double RequestHeadersSeconds { get; set; } = 5;
    public double KeepAliveSeconds { get; set; } = 30;
    public double MinBodyBytesPerSecond { get; set; } = 240;
    public double BodyGraceSeconds { get; set; } = 2;

    /// <summary>Entries in a rank list answer.</summary>
    public int ListSize { get; set; } = 10;

    /// <summary>Answer the statistics channel with a constant body and no storage (the load test's baseline).</summary>
    public bool ConstantAnswers { get; set; }

    /// <summary>The largest body limit taken: the answer buffer of each request is this large.</summary>
    public const int MaxBodyLimit = 16 * 1024 * 1024;

    /// <summary>Throws, naming the setting, for a limit the server could not run with (every request would fail, or Kestrel would refuse it unnamed).</summary>
    public void Validate()
    {
        static void Check(bool ok, string name, double value, string range)
        {
            if (!ok) throw new InvalidOperationException(name + " is " + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; it must be " + range);
        }
        Check(MaxBodyBytes is >= 1 and <= MaxBodyLimit, "Limits:MaxBodyBytes", MaxBodyBytes, "between 1 and " + MaxBodyLimit);
        Check(ListSize >= 0, "ListSize", ListSize, "0 or more");
        Check(RequestHeadersSeconds > 0, "Limits:RequestHeadersSeconds", RequestHeadersSeconds, "more than 0");
        Check(KeepAliveSeconds > 0, "Limits:KeepAliveSeconds", KeepAliveSeconds, "more than 0");
        Check(MinBodyBytesPerSecond > 0, "Limits:MinBodyBytesPerSecond", MinBodyBytesPerSecond, "more than 0");
        Check(BodyGraceSeconds > 1, "Limits:BodyGraceSeconds", BodyGraceSeconds, "more than 1");
    }

    public string ResolvedConnectionString =>
        ConnectionString.Length > 0 ? ConnectionString : "Data Source=" + Path.Combine(Path.GetFullPath(DataDir), "stats.db");
}
