using Featherfall.Server.Boards;
using Featherfall.Server.Database;
using Featherfall.Server.Http;
using Featherfall.Server.Maintenance;
using Featherfall.Server.Players;
using Featherfall.Server.Runs;
using Featherfall.Server.Telemetry;
using Featherfall.Wire;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Npgsql;

namespace Featherfall.Server;

/// <summary>Puts the score service together: configuration, database, checkers, limits and the endpoints.</summary>
public static class ScoreServer
{
    public const string DatabaseVariable = "FEATHERFALL_DB";

    // Anything but a run post is a few short fields.
    private const long DefaultBodyLimit = 16 * 1024;

    /// <summary>
    /// The service, not yet started; null with the reason when it cannot be built (no database named).
    /// <paramref name="customise"/> may add configuration or replace services (the clock) before they are read.
    /// </summary>
    public static WebApplication? Create(string[] args, IRunCheck check, out string? error,
        Action<WebApplicationBuilder>? customise = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        customise?.Invoke(builder);
        error = null;
        var connection = builder.Configuration[DatabaseVariable];
        if (string.IsNullOrWhiteSpace(connection))
        {
            error = $"{DatabaseVariable} must hold the PostgreSQL connection string, for example " +
                    "\"Host=127.0.0.1;Port=5432;Username=featherfall;Password=...;Database=featherfall\".";
            return null;
        }
        NpgsqlConnectionStringBuilder database;
        try
        {
            database = new(connection);
        }
        catch (ArgumentException e)
        {
            error = $"{DatabaseVariable} is not a valid connection string: {e.Message}";
            return null;
        }
        ServerOptions options;
        try
        {
            options = builder.Configuration.GetSection(ServerOptions.Section).Get<ServerOptions>() ?? new ServerOptions();
        }
        catch (InvalidOperationException e)
        {
            // A value that is not of its setting's type ("Workers=many"): one line, not a stack trace.
            error = $"a setting is not valid: {(e.InnerException is null ? e.Message : e.Message.Split(". ")[0])}";
            return null;
        }

        if (options.OutOfRange() is { } outOfRange)
        {
            error = $"a setting is not valid: {ServerOptions.Section}:{outOfRange}";
            return null;
        }
        if (!AddressList.TryParse(options.MetricsFrom, out var metricsFrom, out var badList))
        {
            error = $"{ServerOptions.Section}:{nameof(ServerOptions.MetricsFrom)} is not valid: {badList}";
            return null;
        }

        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(json =>
        {
            // The request's scope puts its id (the X-Request-Id answered) on every line logged while it runs.
            json.IncludeScopes = true;
            json.UseUtcTimestamp = true;
            json.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
        });
        // The framework's own per-request lines would double ours.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = DefaultBodyLimit;
        });

        var services = builder.Services;
        services.Configure<ServerOptions>(builder.Configuration.GetSection(ServerOptions.Section));
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(NpgsqlDataSource.Create(Defaults(database).ConnectionString));
        services.AddSingleton(check);
        services.AddSingleton<DatabaseState>();
        services.AddSingleton<RunQueueSignal>();
        services.AddSingleton<PlayerStore>();
        services.AddSingleton<RunStore>();
        services.AddSingleton<BoardStore>();
        services.AddHostedService<MigrationService>();
        services.AddHostedService<RunCheckWorkers>();
        services.AddSingleton<RetentionJob>();
        services.AddHostedService(s => s.GetRequiredService<RetentionJob>());
        services.AddProblemDetails();
        services.AddExceptionHandler<ErrorHandler>();
        services.ConfigureHttpJsonOptions(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, WireJson.Default));
        RateLimits.Add(services, options);
        ServerTelemetry.Add(builder);

        var app = builder.Build();
        app.UseMiddleware<RequestLog>();
        app.UseExceptionHandler();
        app.UseStatusCodePages();
        app.UseMiddleware<DatabaseGate>();
        app.UseRouting();
        app.UseRateLimiter();
        HealthEndpoints.Map(app);
        ServerTelemetry.Map(app, metricsFrom);
        PlayerEndpoints.Map(app);
        RunEndpoints.Map(app, options.MaxRecordingBytesFor(check));
        BoardEndpoints.Map(app);
        return app;
    }

    /// <summary>Runs the service until it is stopped; exit code 2 when it cannot start.</summary>
    public static int Run(string[] args, IRunCheck check)
    {
        if (args.Length > 0 && args[0] == Admin.AdminCommand.Word) return Admin.AdminCommand.Run(args[1..], Console.Out, Console.Error);
        if (ServerHelp.Answer(args, Console.Out) is { } answered) return answered;
        var app = Create(args, check, out var error);
        if (app is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        app.Run();
        return 0;
    }

    // Fail fast on a database that does not answer, rather than holding requests for the driver's default 15 s.
    private static NpgsqlConnectionStringBuilder Defaults(NpgsqlConnectionStringBuilder database)
    {
        if (!database.ContainsKey("Timeout")) database.Timeout = 5;
        if (!database.ContainsKey("Command Timeout")) database.CommandTimeout = 30;
        // The board and token queries run thousands of times a second: prepared once per connection, they skip
        // PostgreSQL's planning after their first uses.
        if (!database.ContainsKey("Max Auto Prepare")) database.MaxAutoPrepare = 64;
        database.ApplicationName ??= "featherfall-server";
        return database;
    }
}
