using Featherfall.Game.Flow;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Storage;

namespace Featherfall.Tests;

/// <summary>
/// The program on an odd machine: a user the system has no entry for, home folders too long or not UTF-8, a data
/// folder at SQLite's limit, few file descriptors. Each either plays and keeps its score, or says why in one line with
/// its documented exit code; never a stack trace.
/// </summary>
public sealed class EnvironmentTests : IDisposable
{
    private readonly string m_root = Directory.CreateTempSubdirectory("featherfall-env-").FullName;

    // rm copes with a tree deeper than any one path may be long.
    public void Dispose() => Shell($"rm -rf '{m_root}'");

    // Found by trying: SQLite opens leaderboard.db in a folder of this many bytes, and not one byte more.
    private const int LongestDataFolder = 489;

    public static TheoryData<string, int> Machines => new()
    {
        { "no user entry", ExitCodes.Ok },
        { "home longer than PATH_MAX", ExitCodes.NothingKept },
        { "home not UTF-8", ExitCodes.NothingKept },
        { "data folder just inside SQLite's limit", ExitCodes.Ok },
        { "data folder past SQLite's limit", ExitCodes.NothingKept },
        { "40 descriptors", ExitCodes.Failed },
        { "48 descriptors", ExitCodes.Failed },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void An_odd_machine_plays_and_keeps_the_score_or_says_why_in_one_line(string machine, int exitCode)
    {
        // The shell sets what .NET cannot: raw bytes, limits, another user; bash, whose cd goes deeper than PATH_MAX.
        var data = (string?)Path.Combine(m_root, "data");
        var setUp = "";
        switch (machine)
        {
            case "no user entry":
                Directory.CreateDirectory(data!);
                Shell($"chown -R 54321:54321 '{m_root}'");
                setUp = $"export HOME='{m_root}'; exec setpriv --reuid=54321 --regid=54321 --clear-groups --";
                break;
            case "home longer than PATH_MAX":
                data = null;
                var component = new string('d', 200);
                Shell($"cd '{m_root}' && for i in $(seq 1 22); do mkdir {component} && cd {component}; done");
                setUp = $"cd '{m_root}' && for i in $(seq 1 22); do cd {component}; done; export HOME=\"$PWD\"; cd /; exec";
                break;
            case "home not UTF-8":
                data = null;
                setUp = $"export HOME=\"$(printf '{m_root}/home\\377')\"; mkdir \"$HOME\"; unset XDG_CONFIG_HOME XDG_DATA_HOME XDG_STATE_HOME XDG_CACHE_HOME; exec";
                break;
            case "data folder just inside SQLite's limit":
                data = FolderOfLength(LongestDataFolder);
                setUp = "exec";
                break;
            case "data folder past SQLite's limit":
                data = FolderOfLength(LongestDataFolder + 1);
                setUp = "exec";
                break;
            default:
                setUp = $"ulimit -n {machine.Split(' ')[0]}; exec";
                break;
        }

        using var run = new ProgramRun();
        string[] args = [.. ProgramRun.DemoThatPosts, .. data is null ? Array.Empty<string>() : ["--data-dir", data]];
        run.Run(["-c", $"{setUp} dotnet \"$@\"", "bash", ProgramRun.ProgramDll, .. args], executable: "/bin/bash");

        Assert.True(run.ExitCode == exitCode, $"{machine}: exit code {run.ExitCode}: {run.StandardError}");
        Assert.DoesNotContain("   at ", run.StandardError);
        var said = run.StandardError.Split('\n').Where(l => l.StartsWith("Error:", StringComparison.Ordinal) || l.StartsWith("featherfall:", StringComparison.Ordinal)).ToList();
        if (exitCode == ExitCodes.Ok)
        {
            Assert.Empty(said);
            var rows = new List<LeaderboardEntry>();
            Assert.Equal(LeaderboardRead.Read, new LeaderboardStore(data!, _ => { }).Best(MainMenu.LeaderboardId, 10, rows));
            Assert.NotEmpty(Assert.Single(rows).Player);
        }
        else
        {
            Assert.Single(said);
        }
        // Nothing went into a folder named by a U+FFFD in place of the home folder's byte: .NET shows both names so,
        // and only the home folder itself may be there.
        Assert.True(Directory.GetFileSystemEntries(m_root).Count(e => e.Contains('\uFFFD')) <= 1, machine);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    /// <summary>A folder under the root whose path is <paramref name="length"/> characters long.</summary>
    private string FolderOfLength(int length)
    {
        var path = m_root;
        while (path.Length + 101 < length) path = Path.Combine(path, new string('q', 100));
        return Path.Combine(path, new string('r', length - path.Length - 1));
    }

    private static void Shell(string script)
    {
        using var run = new ProgramRun();
        run.Run(["-c", script], executable: "/bin/bash");
        Assert.True(run.ExitCode == 0, script + ": " + run.StandardError);
    }
}
