/*
 * Works over a single connection: ApplyAsync reads the versions recorded in schema_migrations,
 * runs each script from Migrations that is not among them, and records it right after. An
 * exception before the commit rolls back scripts and version rows together, so MigrationService
 * can simply call again.
 */
using System.Globalization;
using System.Reflection;
using Npgsql;

namespace Featherfall.Server.Database;

/// <summary>
/// Applies the numbered SQL files under Migrations/ that the database has not seen, in order, in one transaction
/// under an advisory lock, so instances starting together wait for each other instead of racing.
/// </summary>
public static class Migrator
{
    // Any fixed number; every instance of this service takes the same one.
    private const long LockKey = 0x46_46_4D_49_47_52;

    public static async Task ApplyAsync(NpgsqlDataSource db, CancellationToken cancel)
    {
        await using var connection = await db.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        // The lock lasts until the transaction ends, so nothing releases it explicitly. It has to
        // come before the versions are read: an instance that waited here then sees the rows the
        // first one committed and skips those scripts.
        await Execute(connection, "SELECT pg_advisory_xact_lock(@key)", cancel, Parameter.Of("key", LockKey));
        await Execute(connection,
            "CREATE TABLE IF NOT EXISTS schema_migrations (version integer PRIMARY KEY, name text NOT NULL, " +
            "applied_at timestamptz NOT NULL DEFAULT now())", cancel);

        var applied = new HashSet<int>();
        // The reader must be closed before the connection can run the next command, hence the
        // narrow scope.
        await using (var read = new NpgsqlCommand("SELECT version FROM schema_migrations", connection))
        await using (var rows = await read.ExecuteReaderAsync(cancel))
            while (await rows.ReadAsync(cancel)) applied.Add(rows.GetInt32(0));

        foreach (var (version, name, sql) in Migrations())
        {
            if (applied.Contains(version)) continue;
            // Runs inside the transaction, so a statement PostgreSQL refuses there, such as CREATE
            // INDEX CONCURRENTLY, fails the whole run.
            await Execute(connection, sql, cancel);
            await Execute(connection, "INSERT INTO schema_migrations (version, name) VALUES (@v, @n)", cancel,
                Parameter.Of("v", version), Parameter.Of("n", name));
        }
        await transaction.CommitAsync(cancel);
    }

    /// <summary>The embedded files "NNNN_name.sql", by number.</summary>
    public static IReadOnlyList<(int Version, string Name, string Sql)> Migrations()
    {
        var assembly = typeof(Migrator).Assembly;
        var list = new List<(int, string, string)>();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            if (!resource.StartsWith("migrations.", StringComparison.Ordinal)) continue;
            var name = resource["migrations.".Length..^".sql".Length];
            // "migrations.0012_add_index.sql" gives the name "0012_add_index" and version 12. A
            // name without an underscore or with a non-digit before it throws.
            var version = int.Parse(name[..name.IndexOf('_')], NumberStyles.None, CultureInfo.InvariantCulture);
            list.Add((version, name, Read(assembly, resource)));
        }
        // Numeric order, whatever order the manifest lists. Two new files sharing a number fail on
        // the table's primary key.
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
    }

    private static string Read(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static async Task Execute(NpgsqlConnection connection, string sql, CancellationToken cancel,
        params NpgsqlParameter[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        command.Parameters.AddRange(parameters);
        await command.ExecuteNonQueryAsync(cancel);
    }
}
