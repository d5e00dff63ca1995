using Npgsql;

namespace Featherfall.Server.Database;

/// <summary>
/// Brings the schema up to date at start. A database that is down is not fatal: the service keeps trying every
/// second and answers 503 meanwhile.
/// </summary>
public sealed class MigrationService(NpgsqlDataSource db, DatabaseState state, ILogger<MigrationService> log)
    : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var reported = false;
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await Migrator.ApplyAsync(db, stoppingToken);
                state.MarkMigrated();
                log.LogInformation("Schema up to date");
                return;
            }
            catch (Exception e) when (e is NpgsqlException or TimeoutException && !stoppingToken.IsCancellationRequested)
            {
                // A schema that cannot be applied (a migration the database refuses) is no outage: say so, as an error.
                if (!reported && Http.ErrorHandler.IsDatabaseDown(e)) log.LogWarning("Database not reachable yet, retrying: {Reason}", e.Message);
                else if (!reported) log.LogError("The schema could not be brought up to date, retrying: {Reason}", e.Message);
                reported = true;
            }
            await Task.Delay(TimeSpan.FromSeconds(1), stoppingToken).ContinueWith(_ => { }, TaskScheduler.Default);
        }
    }
}
