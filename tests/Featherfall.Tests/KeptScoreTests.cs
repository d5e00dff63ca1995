using System.Diagnostics;
using System.Text.Json;
using Featherfall.Engine;
using Featherfall.Game.Flow;
using Featherfall.Game.Storage;
using Microsoft.Data.Sqlite;

namespace Featherfall.Tests;

/// <summary>
/// The program while another process holds its board: the frames keep coming while a post waits, the score lands once
/// the board is let go, and a score still waiting at an exit or a kill is on disk and stored once by the next start.
/// </summary>
public sealed class KeptScoreTests
{
    private const string Posted = "Posted new score to leaderboard";
    private const string NotPosted = "Unable to post new score to leaderboard";

    [Fact]
    public void At_game_over_the_frames_keep_coming_while_another_process_holds_the_board_and_the_score_lands_once_it_lets_go()
    {
        using var run = new ProgramRun();
        var db = run.PathIn(LeaderboardStore.FileName);
        var report = run.PathIn("report.json");
        // A board others may still read while its writer holds it, as the game's own board is.
        Assert.NotNull(new LeaderboardStore(run.DataDir, _ => { }).Add("other", "Other", 1, DateTime.UtcNow));
        SqliteConnection.ClearAllPools();
        using var running = Start(["--headless", "--autoplay", "--seed", "5", "--seconds", "120", "--report", report, "--data-dir", run.DataDir]);
        long grown;
        using (var holder = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            holder.Open();
            using (var hold = holder.CreateCommand())
            {
                hold.CommandText = "BEGIN IMMEDIATE; INSERT INTO scores VALUES ('other', 'Other', 2, 'x');";
                hold.ExecuteNonQuery();
            }
            // The first post is under way once its score is on disk; the visit's recording, written as frames pass, then grows.
            var clock = Stopwatch.StartNew();
            while (FileKinds.Of(run.PathIn(KeptScoresFile.FileName)) == FileKind.Missing && !running.HasExited && clock.Elapsed < TimeSpan.FromSeconds(120)) Thread.Sleep(5);
            var before = RecordedBytes(run);
            while ((grown = RecordedBytes(run) - before) < 2048 && !Answered(run) && !running.HasExited && clock.Elapsed < TimeSpan.FromSeconds(180)) Thread.Sleep(1);
            Assert.False(Answered(run), "the post was still waiting for the board");
        }
        Assert.True(running.WaitForExit(180_000), "the program finished");

        Assert.True(grown >= 2048, $"the recording grew by {grown} bytes while the post waited");
        Assert.Equal(ExitCodes.Ok, running.ExitCode);
        Assert.Contains(Posted, run.Log);
        Assert.DoesNotContain(NotPosted, run.Log);
        using var runs = JsonDocument.Parse(File.ReadAllBytes(report));
        var scores = runs.RootElement.GetProperty("runs").EnumerateArray().Select(r => r.GetProperty("score").GetInt64()).Order().ToList();
        Assert.NotEmpty(scores);
        Assert.Equal(scores, StoredScores(db, MainMenu.LeaderboardId));
    }

    private static bool Answered(ProgramRun run) => run.Log is var log && (log.Contains(Posted, StringComparison.Ordinal) || log.Contains(NotPosted, StringComparison.Ordinal));

    private static long RecordedBytes(ProgramRun run) =>
        Directory.Exists(run.PathIn("replays")) ? new DirectoryInfo(run.PathIn("replays")).EnumerateFiles().Sum(f => f.Length) : 0;

    private static Process Start(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        start.ArgumentList.Add(ProgramRun.ProgramDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>
    /// Every post of a run meets a board another program holds: its scores are kept on disk through the end of the run,
    /// or a kill while a post waits, and the next start stores each exactly once. Exit 5 is left to scores that could not
    /// be kept either (the full disk below).
    /// </summary>
    [Theory]
    [InlineData("exit")]
    [InlineData("kill")]
    public void Scores_a_held_board_could_not_take_are_kept_on_disk_through_an_exit_or_a_kill_and_stored_once_at_the_next_start(string end)
    {
        using var run = new ProgramRun();
        var db = run.PathIn(LeaderboardStore.FileName);
        var kept = run.PathIn(KeptScoresFile.FileName);
        using (var holder = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            holder.Open();
            using (var hold = holder.CreateCommand())
            {
                hold.CommandText = "CREATE TABLE scores (leaderboard_id TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, posted_at TEXT NOT NULL); BEGIN EXCLUSIVE;";
                hold.ExecuteNonQuery();
            }
            // Seed 30's first demo run ends within a minute: its post meets the held board.
            string[] demo = ["--headless", "--autoplay", "--seed", "5", "--seconds", "60", "--data-dir", run.DataDir];
            if (end == "exit")
            {
                run.Run(demo);
                Assert.True(run.ExitCode == ExitCodes.Ok, $"exit code {run.ExitCode}: {run.StandardError}");
                Assert.Contains("Unable to post new score to leaderboard", run.StandardError);
                Assert.Contains($"could not be stored in {db} yet; they are kept in {kept} and stored at the next start.", run.StandardError);
                Assert.DoesNotContain("   at ", run.StandardError);
            }
            else
            {
                KillOnceKept(demo, kept);
            }
        }
        var keptScores = KeptScores(kept);
        Assert.NotEmpty(keptScores);

        for (var start = 0; start < 2; start++)
        {
            run.Run(["--headless", "--seconds", "1", "--data-dir", run.DataDir]);
            Assert.True(run.ExitCode == ExitCodes.Ok, $"exit code {run.ExitCode}: {run.StandardError}");
            Assert.Equal(keptScores, StoredScores(db, MainMenu.LeaderboardId));
        }
        Assert.Equal(FileKind.Missing, FileKinds.Of(kept));
        Assert.Equal([], Directory.GetFileSystemEntries(run.DataDir, "*.corrupt-*"));
    }

    /// <summary>Starts the program and kills it (SIGKILL) as soon as a score is on disk while its post waits for the board.</summary>
    private static void KillOnceKept(string[] args, string kept)
    {
        using var running = Start(args);
        var clock = Stopwatch.StartNew();
        while (FileKinds.Of(kept) == FileKind.Missing && !running.HasExited && clock.Elapsed < TimeSpan.FromSeconds(120)) Thread.Sleep(20);
        Assert.False(running.HasExited, "the program was still waiting for the board");
        running.Kill();
        running.WaitForExit();
    }

    private static List<long> KeptScores(string kept)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(kept));
        return doc.RootElement.GetProperty("scores").EnumerateArray().Select(e => e.GetProperty("score").GetInt64()).Order().ToList();
    }

    private static List<long> StoredScores(string db, string board)
    {
        using var connection = new SqliteConnection($"Data Source={db};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT score FROM scores WHERE leaderboard_id = $board ORDER BY score;";
        query.Parameters.AddWithValue("$board", board);
        using var reader = query.ExecuteReader();
        var scores = new List<long>();
        while (reader.Read()) scores.Add(reader.GetInt64(0));
        return scores;
    }
}
