/*
 * Turns an operator's command line into one database action or listing and a process exit code.
 * Run deals with help, parsing and the connection string, then blocks on RunAsync. That first
 * tries to match an action that changes data and hands it to Moderation; only when none matches
 * does it look at the listings. A line that fits neither ends in UsageError, so a wrong word count
 * or a malformed id is reported there instead of being thrown.
 */
using Featherfall.Server.Boards;
using Npgsql;

namespace Featherfall.Server.Admin;

/// <summary>
/// "Featherfall.Server admin ACTION ...": moderation from the command line, over the database the servers use
/// (FEATHERFALL_DB, or --db). Changes take a reason and are written to the audit table with who made them.
/// Exit codes: 0 done, 1 not done (the line says why), 2 the command line could not be read.
/// </summary>
public static class AdminCommand
{
    public const string Word = "admin";

    public const string Usage =
        "usage: Featherfall.Server admin ACTION [--db CONNECTION] [--by WHO]\n" +
        "  ban PLAYER --reason WHY          the player's runs leave every board and their posts are refused\n" +
        "  unban PLAYER --reason WHY        their verified runs go back on the boards\n" +
        "  remove-run RUN --reason WHY      the run is rejected and leaves the boards\n" +
        "  recheck (--run RUN | --player PLAYER | --build BUILD | --rules-version N) --reason WHY\n" +
        "                                   the runs are checked again (after a checker is mended)\n" +
        "  rename PLAYER NAME --reason WHY  gives the player another name\n" +
        "  rebuild-boards --reason WHY      recomputes every board from the runs\n" +
        "  check-boards                     lists where the boards differ from a recomputation (exit 1 if any)\n" +
        "  backlog [--limit N]              the pending runs, oldest first\n" +
        "  audit [--limit N]                the latest admin actions\n" +
        "WHO defaults to the user running the command; CONNECTION to FEATHERFALL_DB.\n";

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // An empty command line and a request for help print the same text, but the first is an
        // error (error writer, exit 2) and the second a success (output, exit 0).
        if (args.Count == 0 || args[0] is "--help" or "-h" or "help")
        {
            (args.Count == 0 ? error : output).Write(Usage);
            return args.Count == 0 ? 2 : 0;
        }
        if (AdminArguments.Parse(args, out var bad) is not { } parsed) return UsageError(error, bad!);
        // --db wins over the environment variable. An empty "--db=" is still a given option, so it
        // ends in the usage error below and doesn't fall back to the variable.
        var connection = parsed.Option("db") ?? Environment.GetEnvironmentVariable(ScoreServer.DatabaseVariable);
        if (string.IsNullOrWhiteSpace(connection)) return UsageError(error, $"name the database with {ScoreServer.DatabaseVariable} or --db");
        NpgsqlDataSource db;
        try
        {
            db = NpgsqlDataSource.Create(connection);
        }
        catch (ArgumentException e)
        {
            // A malformed connection string is a mistake in the command line, hence exit 2; a
            // database that can't be reached shows up later and gives 1.
            return UsageError(error, $"the connection string is not valid: {e.Message}");
        }
        using (db)
        {
            try
            {
                // GetResult rethrows the original exception where Wait or Result would wrap it in
                // an AggregateException, which the filter below would not match. PostgresException
                // derives from NpgsqlException, so errors the server reports for a statement end
                // there too.
                return RunAsync(parsed, db, output, error).GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is NpgsqlException or TimeoutException)
            {
                error.WriteLine($"admin: the database could not be used: {e.Message}");
                return 1;
            }
        }
    }

    private static async Task<int> RunAsync(AdminArguments args, NpgsqlDataSource db, TextWriter output, TextWriter error)
    {
        var cancel = CancellationToken.None;
        var moderation = new Moderation(db, args.Option("by") ?? Actor());
        var reason = args.Option("reason");
        // An arm matches only with the exact number of words, ids that parse and a reason;
        // anything else gives null and falls through. Matching an arm already starts its action,
        // so at most one is started per command.
        Task<AdminAction>? change = (args.Action, args.Words.Count) switch
        {
            ("ban", 1) when Id(args, 0) is { } player && reason is not null => moderation.BanAsync(player, reason, cancel),
            ("unban", 1) when Id(args, 0) is { } player && reason is not null => moderation.UnbanAsync(player, reason, cancel),
            ("remove-run", 1) when Id(args, 0) is { } run && reason is not null => moderation.RemoveRunAsync(run, reason, cancel),
            ("rename", 2) when Id(args, 0) is { } player && reason is not null => moderation.RenameAsync(player, args.Words[1], reason, cancel),
            ("recheck", 0) when reason is not null && RecheckTarget(args) is { } target => moderation.RecheckAsync(target.By, target.Value, reason, cancel),
            ("rebuild-boards", 0) when reason is not null => moderation.RebuildBoardsAsync(reason, cancel),
            _ => null,
        };
        if (change is not null)
        {
            var done = await change;
            (done.Done ? output : error).WriteLine(done.Done ? done.Summary : $"admin: {done.Summary}");
            return done.Done ? 0 : 1;
        }
        // The limit is checked before the action is looked at again, so a bad --limit is reported
        // even for check-boards, which doesn't use it, or for a change that matched no arm above.
        if (!int.TryParse(args.Option("limit") ?? "50", out var limit) || limit is < 1 or > 10_000)
            return UsageError(error, "--limit is 1 to 10000");
        switch (args.Action, args.Words.Count)
        {
            case ("check-boards", 0):
                await using (var connection = await db.OpenConnectionAsync(cancel))
                {
                    // Each of the three comparisons behind this stops at 100 rows, so at most 300
                    // lines are listed however far the boards are off.
                    var differences = await BoardRebuild.DifferencesAsync(connection, cancel);
                    foreach (var line in differences) output.WriteLine(line);
                    output.WriteLine(differences.Count == 0 ? "the boards equal a recomputation from the runs" : "the boards differ from the runs");
                    return differences.Count == 0 ? 0 : 1;
                }
            case ("backlog", 0):
                await AdminReports.BacklogAsync(db, limit, output, cancel);
                return 0;
            case ("audit", 0):
                await AdminReports.AuditAsync(db, limit, output, cancel);
                return 0;
        }
        // Reached by unknown actions and by changes that matched no arm. "ban abc" without a
        // reason is told that ban needs one; with a reason, the message quotes "ban abc" as not
        // understood, because abc is no id. Options are left out of the quoted text.
        return UsageError(error, args.Action is "ban" or "unban" or "remove-run" or "rename" or "recheck" or "rebuild-boards" && reason is null
            ? $"{args.Action} needs --reason WHY" : $"\"{string.Join(' ', args.Words.Prepend(args.Action))}\" is not an admin action as written");
    }

    private static Guid? Id(AdminArguments args, int word) => Guid.TryParse(args.Words[word], out var id) ? id : null;

    /// <summary>
    /// Exactly one of the four options must be given. With both --run and --player the list has two
    /// items, the pattern fails, and the null sends the command to the usage error.
    /// </summary>
    private static (string By, string Value)? RecheckTarget(AdminArguments args)
    {
        var given = new[] { "run", "player", "build", "rules-version" }.Where(k => args.Option(k) is not null).ToList();
        return given is [var by] ? (by, args.Option(by)!) : null;
    }

    /// <summary>
    /// Under sudo the user name would be that of the account switched to, so the audit would not
    /// show who ran the command; SUDO_USER holds the caller's name.
    /// </summary>
    private static string Actor() =>
        Environment.GetEnvironmentVariable("SUDO_USER") is { Length: > 0 } sudo ? sudo : Environment.UserName;

    private static int UsageError(TextWriter error, string why)
    {
        error.WriteLine($"admin: {why}");
        error.Write(Usage);
        return 2;
    }
}
