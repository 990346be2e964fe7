/*
 * Turns settings into a server that is ready to run. Build binds and validates the options first,
 * because the Kestrel limits, the byte tables and the store are all made from them. It then
 * creates the endpoints, maps their routes and prepares the storage before returning, so a failure
 * in any of these steps stops the start instead of surfacing in a request.
 */
using Microsoft.AspNetCore.Server.Kestrel.Core;
using PuffServer.Endpoints;
using PuffServer.Storage;
using PuffServer.Wire;

namespace PuffServer;

/// <summary>Builds the statistics, configuration and promotion server from its settings.</summary>
public static class ServerApp
{
    /// <summary>The app for <paramref name="args"/> (ASP.NET Core command line and settings); <paramref name="configure"/> may override settings (tests).</summary>
    public static WebApplication Build(string[] args, Action<ServerOptions>? configure = null, Action<ILoggingBuilder>? logging = null)
    {
        // Settings files are looked up beside the program, whatever the working directory is.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        logging?.Invoke(builder.Logging);
        var options = new ServerOptions();
        // All three binds fill the same object and the later one wins: a top-level MaxBodyBytes
        // overrides Limits:MaxBodyBytes. Missing keys leave the value already there.
        builder.Configuration.GetSection("Storage").Bind(options);
        builder.Configuration.GetSection("Limits").Bind(options);
        builder.Configuration.Bind(options);
        configure?.Invoke(options);
        options.Validate();

        // With the default of 16384 bytes, four times the limit is 65536, so the 1 MiB floor sets
        // the hard cap; the factor takes over above 262144.
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // A hard cap well above the handlers' own limits, so an oversized body can be drained and answered with 413.
            k.Limits.MaxRequestBodySize = Math.Max(1024 * 1024, options.MaxBodyBytes * 4L);
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(options.RequestHeadersSeconds);
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(options.KeepAliveSeconds);
            // By default, a body arriving slower than 240 bytes a second is cut off once the 2
            // seconds of grace are over.
            k.Limits.MinRequestBodyDataRate = new MinDataRate(options.MinBodyBytesPerSecond, TimeSpan.FromSeconds(options.BodyGraceSeconds));
        });

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(ByteTables.Load(Path.Combine(options.ContentDir, "NetByteMap.json")));
        // Made by a factory, so the container owns the store and disposes it at shutdown.
        builder.Services.AddSingleton<IRankStore>(_ => CreateStore(options));
        builder.Services.AddSingleton<StatEndpoint>();
        builder.Services.AddSingleton<PromotionEndpoint>();
        builder.Services.AddSingleton<RuleFileEndpoint>();

        var app = builder.Build();
        // Resolving the endpoints now runs their constructors, so an invalid promotion list fails
        // here.
        var stat = app.Services.GetRequiredService<StatEndpoint>();
        var promo = app.Services.GetRequiredService<PromotionEndpoint>();
        var rules = app.Services.GetRequiredService<RuleFileEndpoint>();
        // The id follows the path without a slash and stays a string, so Handle itself answers and
        // logs one that is not a number.
        app.MapPost(StatEndpoint.Path + "{id}", stat.Handle);
        app.MapPost(PromotionEndpoint.ListPath, promo.List);
        app.MapGet(PromotionEndpoint.ImagePath + "{name}", promo.Image);
        app.MapGet("/Config/{kind:int}/{platform:int}/ADRuleCfg_{os}.json", rules.Get);

        var store = app.Services.GetRequiredService<IRankStore>();
        // Blocks on purpose: the tables must exist before the first request is accepted.
        store.InitAsync(CancellationToken.None).GetAwaiter().GetResult();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("PuffServer");
        // Only the SQLite location is printed, as a PostgreSQL connection string may hold a
        // password.
        log.LogInformation("storage: {Provider}{Where}; {Images} promotion pictures", options.Provider,
            options.Provider == "sqlite" ? " at " + options.ResolvedConnectionString : "", promo.ImageCount);
        return app;
    }

    private static IRankStore CreateStore(ServerOptions options) => options.Provider.ToLowerInvariant() switch
    {
        "sqlite" => new SqliteRankStore(options.ResolvedConnectionString),
        "postgres" or "postgresql" => new PostgresRankStore(options.ConnectionString.Length > 0
            ? options.ConnectionString
            : throw new InvalidOperationException("Storage:Provider is postgres but Storage:ConnectionString is empty")),
        var other => throw new InvalidOperationException("Storage:Provider \"" + other + "\" is neither sqlite nor postgres"),
    };
}
