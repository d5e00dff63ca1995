/*
 * Runs the built program to record autoplay visits, replays the recordings and checks that both
 * tell the same story. A ProgramRun supplies the data folder and, after Run, the exit code and
 * standard error; the recording appears under replays in that folder, so a test has to record
 * first, pick up the file and only then replay it. Results come back by three ways: JSON reports
 * for scores and run ends, digest traces for single frames, and the stores themselves for settings
 * and scores. Recordings that are damaged, cut short or of other rules go through the same command
 * line.
 */
using System.Diagnostics;
using System.Text.Json;
using Featherfall.Engine.Recording;
using Featherfall.Game.Replay;

namespace Featherfall.Tests;

/// <summary>
/// One test here opens a window, so the whole class, headless tests included, runs in the
/// collection that is kept from running in parallel.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayCommandTests
{
    /// <summary>
    /// The demo plays headless and its visit is recorded; the recording is then played headless and, separately, in
    /// the window: both reach every recorded run's score in its frame, with the bird in the same place at its end.
    /// </summary>
    [WindowTheory]
    [InlineData(5, 60)]
    [InlineData(56, 100)]
    public void A_recorded_demo_visit_replays_headless_and_in_the_window_to_the_same_run_ends(int seed, int seconds)
    {
        using var run = new ProgramRun();
        run.Run(["--headless", "--autoplay", "--seed", $"{seed}", "--seconds", $"{seconds}", "--data-dir", run.DataDir]);
        Assert.True(run.ExitCode == 0, run.StandardError);
        // Assert.Single both demands exactly one recording and returns its path.
        var recording = Assert.Single(Directory.GetFiles(run.PathIn("replays")));

        var headless = Replay(run, recording, "headless.json", window: false);
        var window = Replay(run, recording, "window.json", window: true);
        // Assert.All passes on an empty list, so a report without runs has to fail here first.
        Assert.NotEmpty(headless);
        Assert.All(headless, r => Assert.True(r.Equal, $"run {r.Index}: {r.Score} in frame {r.Frames}, recorded {r.RecordedScore} in {r.RecordedFrames}"));
        // Compares element by element and, through the record struct, field by field: the floats
        // must match exactly and the digests too, with no tolerance for the window.
        Assert.Equal(headless, window);
    }

    /// <summary>
    /// Plays the recording once and returns its runs in report order. A non-zero exit or a false
    /// allEqual fails the test in here, so callers only compare the runs themselves.
    /// </summary>
    private static List<ReplayedRun> Replay(ProgramRun run, string recording, string reportName, bool window)
    {
        var report = run.PathIn(reportName);
        string[] args = window ? ["--replay", recording, "--report", report, "--data-dir", run.DataDir]
            : ["--headless", "--replay", recording, "--report", report, "--data-dir", run.DataDir];
        run.Run(args, inDisplay: window);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}");
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var replay = json.RootElement.GetProperty("replay");
        Assert.True(replay.GetProperty("allEqual").GetBoolean(), replay.ToString());
        // ToList reads everything while the JsonDocument is still open; a lazy sequence would be
        // enumerated after its disposal and throw.
        return replay.GetProperty("runs").EnumerateArray().Select(r => new ReplayedRun(
            r.GetProperty("index").GetInt32(), r.GetProperty("score").GetUInt32(), r.GetProperty("frames").GetInt32(),
            r.GetProperty("recordedScore").GetUInt32(), r.GetProperty("recordedFrames").GetInt32(), r.GetProperty("equal").GetBoolean(),
            r.GetProperty("birdAtEnd")[0].GetSingle(), r.GetProperty("birdAtEnd")[1].GetSingle(), r.GetProperty("digest").GetString(),
            r.GetProperty("recordedDigest").GetString())).ToList();
    }

    /// <summary>
    /// Exists for its value equality. The digests are nullable because GetString returns null for a
    /// JSON null.
    /// </summary>
    private readonly record struct ReplayedRun(int Index, uint Score, int Frames, uint RecordedScore, int RecordedFrames, bool Equal, float BirdX, float BirdY,
        string? Digest, string? RecordedDigest);

    [Fact]
    public void The_digest_traces_of_a_played_visit_and_of_its_replay_agree_frame_by_frame()
    {
        using var run = new ProgramRun();
        var live = run.PathIn("live.trace");
        // The trace's path travels in an environment variable, and the replay below gets another
        // path so that both traces survive to be compared.
        run.Run(["--headless", "--autoplay", "--seed", "5", "--seconds", "50", "--data-dir", run.DataDir],
            new Dictionary<string, string?> { ["FEATHERFALL_DIGEST_TRACE"] = live });
        Assert.True(run.ExitCode == 0, run.StandardError);
        var recording = Assert.Single(Directory.GetFiles(run.PathIn("replays")));

        var replayed = run.PathIn("replay.trace");
        run.Run(["--headless", "--replay", recording, "--data-dir", run.DataDir], new Dictionary<string, string?> { ["FEATHERFALL_DIGEST_TRACE"] = replayed });
        Assert.True(run.ExitCode == 0, run.StandardError);

        var (a, b) = (DigestTrace.Load(live), DigestTrace.Load(replayed));
        // Keeps the comparison from passing on a short or empty trace, and index 1500 below in
        // range. At 60 frames a second, 2000 frames are about 33 seconds.
        Assert.True(b.Count > 2000, $"{b.Count} frames traced");
        // The live trace may run on past the replay's end, so only its first b.Count frames count;
        // a live trace shorter than the replay fails.
        Assert.Equal(b.Select(f => f.Frame), a.Select(f => f.Frame).Take(b.Count));
        Assert.Null(DigestTrace.FirstDeparture(a, b));
        // A trace that parts somewhere is found out at that frame.
        var bent = b.ToList();
        // The complement flips every bit, so the digest is sure to differ while the frame number
        // stays. Only the copy is bent.
        bent[1500] = (bent[1500].Frame, ~bent[1500].Digest);
        Assert.Equal(bent[1500].Frame, DigestTrace.FirstDeparture(a, bent));
    }

    [Fact]
    public void Replaying_a_visit_changes_neither_the_viewers_settings_nor_board_and_says_nothing_of_posting()
    {
        using var run = new ProgramRun();
        run.Run(["--headless", "--autoplay", "--seed", "5", "--seconds", "60", "--data-dir", run.DataDir]);
        Assert.True(run.ExitCode == 0, run.StandardError);
        var recording = Assert.Single(Directory.GetFiles(run.PathIn("replays")));
        // A viewer who has done none of the hints, which the recorded player's steering and dropping do.
        File.WriteAllText(run.PathIn("settings.json"), """{"HintsDone": "", "Music": "Playing"}""");
        // Taken after the write above and before the replay, as raw bytes: even the same settings
        // written in another layout would fail.
        var settings = File.ReadAllBytes(run.PathIn("settings.json"));
        var board = Rows(run.DataDir);

        run.Run(["--headless", "--replay", recording, "--report", run.PathIn("r.json"), "--data-dir", run.DataDir]);

        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.Equal(settings, File.ReadAllBytes(run.PathIn("settings.json")));
        Assert.Equal(board, Rows(run.DataDir));
        Assert.DoesNotContain("post new score", run.StandardError);
    }

    /// <summary>
    /// Reads up to 100 scores straight from the store in the data folder. Asserting the Read result
    /// keeps a failed read from passing as an empty board.
    /// </summary>
    private static List<long> Rows(string data)
    {
        var rows = new List<Featherfall.Game.Leaderboard.LeaderboardEntry>();
        Assert.Equal(Featherfall.Game.Leaderboard.LeaderboardRead.Read,
            new Featherfall.Game.Storage.LeaderboardStore(data, _ => { }).Best(Featherfall.Game.Flow.MainMenu.LeaderboardId, 100, rows));
        // Pooled SQLite connections keep the database file open after they are closed; clearing
        // the pools lets go of it before the program or the cleanup needs it.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        return rows.Select(r => r.Score).ToList();
    }

    [Fact]
    public void A_recording_of_these_rules_from_another_build_replays_equal_and_one_of_other_rules_is_refused_in_one_line()
    {
        // The golden recordings were made by whichever build last made them, at this rules version; the format-1 one
        // is of rules version 1.
        var golden = Path.Combine(ProgramRun.RepositoryRoot, "tests", "Featherfall.Game.Tests", "Replay", "Golden");
        using var run = new ProgramRun();
        var report = run.PathIn("golden.json");
        run.Run(["--headless", "--replay", Path.Combine(golden, "pilot-3.ffrec"), "--report", report, "--data-dir", run.DataDir]);
        Assert.True(run.ExitCode == 0, run.StandardError);
        using (var json = JsonDocument.Parse(File.ReadAllText(report)))
        {
            var replay = json.RootElement.GetProperty("replay");
            Assert.True(replay.GetProperty("allEqual").GetBoolean(), replay.ToString());
            // Ties the golden file to this build: raising RulesVersion.Current calls for a new
            // pilot-3.ffrec.
            Assert.Equal(RulesVersion.Current, replay.GetProperty("rulesVersion").GetInt32());
        }

        run.Run(["--headless", "--replay", Path.Combine(golden, "format-1-pilot-3.ffrec"), "--data-dir", run.DataDir]);
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.StandardError.Split('\n'), l => l.Contains("cannot be played"));
        Assert.Contains("played by rules version 1", line);
    }

    [Theory]
    [InlineData("missing", "cannot be read")]
    [InlineData("garbage", "it is not a recording")]
    [InlineData("empty", "it is not a recording")]
    [InlineData("a bit flipped in its middle", "a block of it is damaged")]
    [InlineData("bytes after its last block", "it goes on after its closing block")]
    public void A_recording_that_cannot_be_played_gives_one_clear_line_and_exit_code_1(string kind, string reason)
    {
        using var run = new ProgramRun();
        // For "missing" no branch below writes this file, so the program is handed a path with
        // nothing at it.
        var file = run.PathIn("bad.ffrec");
        // The cast wraps at 256, giving 0, 37, 74 and so on, with 259 becoming 3 at i = 7: the
        // same garbage each time.
        if (kind == "garbage") File.WriteAllBytes(file, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray());
        if (kind == "empty") File.WriteAllBytes(file, []);
        if (kind is "a bit flipped in its middle" or "bytes after its last block")
        {
            // A whole visit of two runs, then damaged: never half of it checked and called equal.
            run.Run(["--headless", "--autoplay", "--seed", "8", "--seconds", "100", "--data-dir", run.DataDir]);
            var bytes = File.ReadAllBytes(Assert.Single(Directory.GetFiles(run.PathIn("replays"))));
            // Flips one bit and leaves the length alone, so the content alone can give the damage
            // away; the other case keeps the content and adds four bytes.
            if (kind == "a bit flipped in its middle") bytes[bytes.Length / 2] ^= 0x10;
            else bytes = [.. bytes, 0, 1, 2, 3];
            File.WriteAllBytes(file, bytes);
        }
        var report = run.PathIn("r.json");
        run.Run(["--headless", "--replay", file, "--report", report, "--data-dir", run.DataDir]);
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.StandardError.Split('\n'), l => l.Contains("cannot be played"));
        Assert.Contains(reason, line);
        // Stack trace lines begin this way, so an exception's trace on standard error fails the
        // test.
        Assert.DoesNotContain("   at ", run.StandardError);
        Assert.False(File.Exists(report) && File.ReadAllText(report).Contains("\"allEqual\": true"), "a report says the runs are equal");
    }

    [Fact]
    public void A_program_killed_mid_visit_leaves_a_recording_that_plays_to_its_last_whole_chunk()
    {
        using var run = new ProgramRun();
        // Started directly because the process must be watched and killed while it plays; the huge
        // number of seconds keeps it from ending by itself.
        var start = new ProcessStartInfo("dotnet", [ProgramRun.ProgramDll, "--headless", "--autoplay", "--seed", "5", "--seconds", "1000000", "--data-dir", run.DataDir])
        { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        string? recording = null;
        using (var playing = Process.Start(start)!)
        {
            try
            {
                // Past the first run's end (seed 5's ends within half a minute of play), then killed without warning.
                var clock = Stopwatch.StartNew();
                // The folder is checked first, as GetFiles throws without it. The path is assigned
                // before Ended answers, so after a timeout it can be set with no run ended; the
                // check on read.Runs catches that.
                while (clock.Elapsed < TimeSpan.FromSeconds(90) && !(Directory.Exists(run.PathIn("replays"))
                    && Directory.GetFiles(run.PathIn("replays")) is [var file] && Ended(recording = file)))
                {
                    Thread.Sleep(100);
                }
            }
            finally
            {
                // In the finally so that a failed poll leaves no process behind. Waiting for the
                // exit means nothing writes to the file when it is read below.
                playing.Kill();
                playing.WaitForExit();
            }
        }
        Assert.NotNull(recording);
        Assert.True(RecordingFile.TryRead(recording, out var read, out var error), error);
        // Incomplete yet readable: the kill left no proper close, but the runs that ended before
        // it are there.
        Assert.False(read!.Complete);
        Assert.NotEmpty(read.Runs);

        // A second data folder keeps the replay apart from what the killed program left.
        using var check = new ProgramRun();
        var report = check.PathIn("check.json");
        check.Run(["--headless", "--replay", recording!, "--report", report, "--data-dir", check.DataDir]);
        Assert.True(check.ExitCode == 0, check.StandardError);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(json.RootElement.GetProperty("replay").GetProperty("allEqual").GetBoolean());
    }

    /// <summary>
    /// Polled while the program is still writing, so a file that cannot be read yet counts as not
    /// ended and is tried again.
    /// </summary>
    private static bool Ended(string file) =>
        RecordingFile.TryLoad(file, out var bytes, out _) && RecordingFile.TryReadSummary(bytes, out _, out var runs, out _) && runs.Count > 0;
}
