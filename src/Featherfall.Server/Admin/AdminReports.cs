/*
 * Prints two listings straight from the database as plain text lines. Both go through ListAsync,
 * which runs a query capped by a limit and has the caller's function format each row; the backlog
 * puts a summary of all pending runs before its list.
 */
using System.Globalization;
using Featherfall.Server.Database;
using Npgsql;

namespace Featherfall.Server.Admin;

/// <summary>The admin command's read-only listings: the checking backlog and the audit trail.</summary>
public static class AdminReports
{
    public static async Task BacklogAsync(NpgsqlDataSource db, int limit, TextWriter output, CancellationToken cancel)
    {
        // The count covers every pending run, while the list below stops at the limit. An
        // aggregate without GROUP BY returns one row even over no runs, but min is then NULL, so
        // the count is tested before the time is read.
        await using (var summary = db.CreateCommand("SELECT count(*), min(posted_at) FROM runs WHERE status = 'pending'"))
        await using (var row = await summary.ExecuteReaderAsync(cancel))
        {
            await row.ReadAsync(cancel);
            output.WriteLine(row.GetInt64(0) == 0 ? "no runs pending"
                : $"{row.GetInt64(0)} runs pending, the oldest posted {Time(row.GetFieldValue<DateTimeOffset>(1))}");
        }
        await ListAsync(db, "SELECT id, leaderboard_id, player_id, posted_at, attempts FROM runs WHERE status = 'pending' ORDER BY posted_at, id LIMIT @limit",
            limit, output, rows => $"{rows.GetGuid(0)}  {rows.GetString(1)}  player {rows.GetGuid(2)}  posted {Time(rows.GetFieldValue<DateTimeOffset>(3))}" +
                                   $"  tries {rows.GetInt32(4)}", cancel);
    }

    public static Task AuditAsync(NpgsqlDataSource db, int limit, TextWriter output, CancellationToken cancel) =>
        ListAsync(db, "SELECT at, actor, action, target, reason, detail FROM admin_audit ORDER BY id DESC LIMIT @limit", limit, output,
            rows => $"{Time(rows.GetFieldValue<DateTimeOffset>(0))}  {rows.GetString(1)}  {rows.GetString(2)} {rows.GetString(3)}" +
                    $"  because: {rows.GetString(4)}  -> {(rows.IsDBNull(5) ? "" : rows.GetString(5))}", cancel);

    private static async Task ListAsync(NpgsqlDataSource db, string sql, int limit, TextWriter output, Func<NpgsqlDataReader, string> line,
        CancellationToken cancel)
    {
        await using var list = db.CreateCommand(sql);
        list.Parameters.AddTyped("limit", limit);
        await using var rows = await list.ExecuteReaderAsync(cancel);
        while (await rows.ReadAsync(cancel)) output.WriteLine(line(rows));
    }

    /// <summary>
    /// Converts to UTC before formatting, so the literal Z is true: 14:07:09 at +02:00 prints as
    /// 12:07:09Z.
    /// </summary>
    private static string Time(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
