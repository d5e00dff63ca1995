using Featherfall.Server.Boards;
using Featherfall.Server.Database;
using Featherfall.Server.Http;
using Featherfall.Server.Maintenance;
using Featherfall.Server.Players;
using Featherfall.Server.Runs;
using Featherfall.Server.Telemetry;
using Featherfall.Wire;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Featherfall.Server;

/// <summary>The score service's parts: its services and settings, then its pipeline and endpoints.</summary>
public static class ScoreServerSetup
{
    // Anything but a run post is a few short fields.
    private const long DefaultBodyLimit = 16 * 1024;

    /// <summary>
    /// The settings (bound once, checked by their ranges at start), the database, the stores, the checkers, the
    /// limits and the JSON logs. An <see cref="IRunCheck"/> or <see cref="TimeProvider"/> added before is kept.
    /// </summary>
    public static IServiceCollection AddScoreServer(this IServiceCollection services, IConfiguration configuration)
    {
        var database = ScoreServer.ReadDatabase(configuration, out var error) ?? throw new InvalidOperationException(error);
        services.AddOptions<ServerOptions>()
            .Bind(configuration.GetSection(ServerOptions.Section))
            .ValidateDataAnnotations()
            .ValidateOnStart();

        services.AddLogging(logging =>
        {
            logging.ClearProviders();
            logging.AddJsonConsole(json =>
            {
                // The request's scope puts its id (the X-Request-Id answered) on every line logged while it runs.
                json.IncludeScopes = true;
                json.UseUtcTimestamp = true;
                json.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
            });
            // The framework's own per-request lines would double ours.
            logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        });
        services.Configure<KestrelServerOptions>(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = DefaultBodyLimit;
        });

        services.TryAddSingleton(TimeProvider.System);
        services.TryAddSingleton<IRunCheck, GameRunCheck>();
        var replica = ScoreServer.ReadReplica(configuration, out error) is { } named ? named.ConnectionString : null;
        if (error is not null) throw new InvalidOperationException(error);
        services.AddSingleton(_ => NpgsqlDataSource.Create(database.ConnectionString));
        services.AddSingleton(s => new BoardReads(s.GetRequiredService<NpgsqlDataSource>(),
            replica is null ? null : NpgsqlDataSource.Create(replica), s.GetRequiredService<IOptions<ServerOptions>>().Value.MaxReplicaLag));
        services.AddOptions<ForwardedHeadersOptions>().Configure<IOptions<ServerOptions>>((forwarded, options) =>
        {
            forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            forwarded.ForwardLimit = 1;
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            AddressList.TryParse(options.Value.TrustedProxies, out var proxies, out _);
            foreach (var network in proxies.Networks) forwarded.KnownIPNetworks.Add(network);
        });
        services.AddSingleton<DatabaseState>();
        services.AddSingleton<Readiness>();
        services.AddSingleton<RunQueueSignal>();
        services.AddSingleton<PlayerStore>();
        services.AddSingleton(_ => IcuSpoofChecker.TryOpen(out var icu) ?? throw new InvalidOperationException(icu));
        services.AddSingleton<NameRules>();
        services.AddHostedService<NameKeyBackfill>();
        services.AddSingleton<RunStore>();
        services.AddSingleton<BoardStore>();
        services.AddHostedService<MigrationService>();
        services.AddHostedService<RunCheckWorkers>();
        services.AddSingleton<RetentionJob>();
        services.AddHostedService(s => s.GetRequiredService<RetentionJob>());
        services.AddProblemDetails();
        services.AddExceptionHandler<ErrorHandler>();
        services.ConfigureHttpJsonOptions(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, WireJson.Default));
        RateLimits.Add(services);
        ServerTelemetry.Add(services, configuration);
        return services;
    }

    /// <summary>The request pipeline (forwarded addresses from the trusted balancers, request log, errors, database gate, rate limits) and every endpoint, under /v1 but the health checks.</summary>
    public static WebApplication MapScoreServer(this WebApplication app)
    {
        var options = app.Services.GetRequiredService<IOptions<ServerOptions>>().Value;
        // First, so the limits and the log see the player's address; only the named balancers are believed.
        if (!string.IsNullOrWhiteSpace(options.TrustedProxies)) app.UseForwardedHeaders();
        app.UseMiddleware<RequestLog>();
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseMiddleware<DatabaseGate>();
        app.UseRouting();
        app.UseRateLimiter();
        HealthEndpoints.Map(app);
        AddressList.TryParse(options.MetricsFrom, out var metricsFrom, out _);
        ServerTelemetry.Map(app, metricsFrom);
        var v1 = app.MapGroup("/v1");
        PlayerEndpoints.Map(v1);
        RunEndpoints.Map(v1, options.MaxRecordingBytesFor(app.Services.GetRequiredService<IRunCheck>()));
        BoardEndpoints.Map(v1);
        return app;
    }
}
