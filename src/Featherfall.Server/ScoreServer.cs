using Featherfall.Server.Runs;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Featherfall.Server;

/// <summary>Builds the score service from its arguments and runs it: <see cref="ScoreServerSetup"/> puts it together.</summary>
public static class ScoreServer
{
    public const string DatabaseVariable = "FEATHERFALL_DB";
    public const string ReplicaVariable = "FEATHERFALL_DB_REPLICA";

    private const string WrappedMessage = "with the error: '";

    /// <summary>
    /// The service, not yet started; null with the reason in one line when it cannot be built (no database named, a
    /// setting out of its range or not of its type). <paramref name="customise"/> may add configuration or replace
    /// services (the clock) before they are read.
    /// </summary>
    public static WebApplication? Create(string[] args, IRunCheck check, out string? error,
        Action<WebApplicationBuilder>? customise = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        customise?.Invoke(builder);
        if (ReadDatabase(builder.Configuration, out error) is null || ReadReplica(builder.Configuration, out error) is null && error is not null)
            return null;
        builder.Services.AddSingleton(check);
        builder.Services.AddScoreServer(builder.Configuration);
        var app = builder.Build();
        if ((SettingsError(app.Services) ?? NamesError(app.Services)) is { } bad)
        {
            error = bad;
            return null;
        }
        app.MapScoreServer();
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

    /// <summary>The database's connection string, with the service's defaults; null with the reason when it is missing or not valid.</summary>
    public static NpgsqlConnectionStringBuilder? ReadDatabase(IConfiguration configuration, out string? error)
    {
        error = null;
        var connection = configuration[DatabaseVariable];
        if (string.IsNullOrWhiteSpace(connection))
        {
            error = $"{DatabaseVariable} must hold the PostgreSQL connection string, for example " +
                    "\"Host=127.0.0.1;Port=5432;Username=featherfall;Password=...;Database=featherfall\".";
            return null;
        }
        try
        {
            return Defaults(new NpgsqlConnectionStringBuilder(connection));
        }
        catch (ArgumentException e)
        {
            error = $"{DatabaseVariable} is not a valid connection string: {e.Message}";
            return null;
        }
    }

    /// <summary>The board replica's connection string, if one is named; null with the reason when it is not valid.</summary>
    public static NpgsqlConnectionStringBuilder? ReadReplica(IConfiguration configuration, out string? error)
    {
        error = null;
        if (configuration[ReplicaVariable] is not { Length: > 0 } connection) return null;
        try
        {
            // A replica that does not answer is given up on quickly: the primary serves meanwhile.
            return Defaults(new NpgsqlConnectionStringBuilder(connection), connectSeconds: 2);
        }
        catch (ArgumentException e)
        {
            error = $"{ReplicaVariable} is not a valid connection string: {e.Message}";
            return null;
        }
    }

    // The settings are bound and checked once, here rather than at start, so a bad one is a line and not a stack trace.
    private static string? SettingsError(IServiceProvider services)
    {
        try
        {
            _ = services.GetRequiredService<IOptions<ServerOptions>>().Value;
            return null;
        }
        catch (OptionsValidationException e)
        {
            return $"a setting is not valid: {string.Join(" ", e.Failures.Select(Unwrapped))}";
        }
        catch (InvalidOperationException e)
        {
            // A value that is not of its setting's type ("Workers=many").
            return $"a setting is not valid: {(e.InnerException is null ? e.Message : e.Message.Split(". ")[0])}";
        }
    }

    // Names are checked with the system's ICU: without it the service cannot keep look-alike names apart, so it does not start.
    private static string? NamesError(IServiceProvider services)
    {
        try
        {
            _ = services.GetRequiredService<Players.NameRules>();
            return null;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }
    }

    // The data-annotation check wraps each message in "... with the error: '<message>'."; the message alone names the setting.
    private static string Unwrapped(string failure)
    {
        var at = failure.IndexOf(WrappedMessage, StringComparison.Ordinal);
        return at < 0 ? failure : failure[(at + WrappedMessage.Length)..].TrimEnd('.', '\'') + ".";
    }

    // Fail fast on a database that does not answer, rather than holding requests for the driver's default 15 s.
    private static NpgsqlConnectionStringBuilder Defaults(NpgsqlConnectionStringBuilder database, int connectSeconds = 5)
    {
        if (!database.ContainsKey("Timeout")) database.Timeout = connectSeconds;
        if (!database.ContainsKey("Command Timeout")) database.CommandTimeout = 30;
        // The board and token queries run thousands of times a second: prepared once per connection, they skip
        // PostgreSQL's planning after their first uses.
        if (!database.ContainsKey("Max Auto Prepare")) database.MaxAutoPrepare = 64;
        database.ApplicationName ??= "featherfall-server";
        return database;
    }
}
