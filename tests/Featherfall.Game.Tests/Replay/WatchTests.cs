/*
 * Follows a recording from the leaderboard row that names it to its replay, and checks which
 * recordings are pruned and which RunChecker refuses. The first test plays a run, opens the board,
 * clicks Watch and replays the requested run in the same engine. The pruning tests work on
 * one-byte dummy files, since only names, times and references matter there. Tests that show the
 * board set the static GameServices.Platform, which Dispose replaces after each test.
 */
using Featherfall.Engine;
using Featherfall.Engine.Recording;
using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Replay;
using Featherfall.Game.Shared;
using Featherfall.Game.Storage;

namespace Featherfall.Game.Tests.Replay;

public sealed class WatchTests : IDisposable
{
    private readonly TempFolder m_data = new();

    public void Dispose()
    {
        // The platform is static and would otherwise outlive the test, still tied to this test's
        // data folder.
        GameServices.Platform = new OfflineGameServices();
        m_data.Dispose();
    }

    [Fact]
    public void Watch_on_a_leaderboard_row_plays_the_run_that_row_was_posted_from()
    {
        var platform = new LocalGameServices(m_data.Path, "Tester");
        GameServices.Platform = platform;
        using var game = new GameHarness(seed: 8, install: false);
        var recorder = new VisitRecorder(game.Engine, Path.Combine(m_data.Path, RecordingFiles.FolderName), new VisitSeeds(8));
        // Ties a posted score to its recording by bare file name and run number; it gives null
        // while there is no file or no run has begun.
        platform.RunInPlay = () => recorder.CurrentFile is { } f && recorder.CurrentRun > 0 ? (Path.GetFileName(f), recorder.CurrentRun) : null;
        (string Path, int Run)? asked = null;
        platform.Watch = (path, run) => asked = (path, run);
        // This tracker only tells the loop when the first run has ended, and is gone before the
        // menu loads.
        using (var ended = new RunTracker(game.Engine, () => 0))
        {
            FeatherfallGame.Start(game.Engine);
            var drive = RecordedVisit.Pilot();
            for (var frame = 0; frame < 5 * 60 * 60 && ended.Ended.Count < 1; frame++) game.Engine.Frame(drive(game.Engine));
            Assert.Single(ended.Ended);
        }
        game.Engine.LoadSceneNow(SceneNames.MainMenu);
        // The recorder has to be disposed before the file is read back below.
        recorder.Dispose();

        platform.ShowLeaderboard(MainMenu.LeaderboardId);
        // Single also asserts that the board shows exactly one Watch button.
        var watch = game.Engine.Objects.Single(o => o.IsAlive && o.Name == "Watch").GetComponent<UiButton>()!;
        watch.Click();
        Assert.NotNull(asked);
        var rows = new List<LeaderboardEntry>();
        platform.Store.Best(MainMenu.LeaderboardId, 10, rows);
        var row = Assert.Single(rows);
        // The row keeps only the file name, so the request must carry it joined to the recordings
        // folder.
        Assert.Equal((Path.Combine(platform.RecordingsFolder, row.Recording!), 1), asked);

        // What the program does with the request, between frames.
        Assert.True(RecordingFile.TryRead(asked.Value.Path, out var recording, out var error), error);
        using var replay = new Game.Replay.Replay(game.Engine, recording!);
        replay.Begin();
        // Stops once the requested run has ended, or when Step reports that the recording has no
        // more frames.
        while (replay.Runs.Ended.Count < asked.Value.Run && replay.Step())
        {
        }
        Assert.Equal((uint)row.Score, replay.Runs.Ended[0].Score);
    }

    [Fact]
    public void A_row_whose_recording_was_pruned_has_no_watch()
    {
        // Watch has a handler here, so a missing button is down to the rows and not to an unset
        // callback.
        var platform = new LocalGameServices(m_data.Path, "Tester") { Watch = (_, _) => { } };
        platform.Store.Add(MainMenu.LeaderboardId, "Tester", 120, DateTime.UtcNow, "visit-gone" + RecordingFiles.Extension, 1);
        // A relative path that leads out of the recordings folder must get no button either.
        platform.Store.Add(MainMenu.LeaderboardId, "Tester", 90, DateTime.UtcNow, "../../etc/passwd", 1);
        GameServices.Platform = platform;
        using var game = new GameHarness(install: false);
        FeatherfallGame.Start(game.Engine);
        platform.Activate();
        platform.ShowLeaderboard(MainMenu.LeaderboardId);
        Assert.DoesNotContain(game.Engine.Objects, o => o.IsAlive && o.Name == "Watch");
    }

    [Fact]
    public void Pruning_keeps_the_last_visits_and_the_recordings_the_board_refers_to()
    {
        var folder = Path.Combine(m_data.Path, RecordingFiles.FolderName);
        Directory.CreateDirectory(folder);
        var names = Enumerable.Range(0, 60).Select(i => $"{RecordingPruner.NamePrefix}20260101-0000{i:00}-000-1-1{RecordingFiles.Extension}").ToList();
        foreach (var name in names) File.WriteAllBytes(Path.Combine(folder, name), [1]);
        // A file that is not a recording must be left alone and not counted.
        File.WriteAllBytes(Path.Combine(folder, "notes.txt"), [1]);

        var removed = RecordingPruner.Prune(folder, new HashSet<string> { names[3], names[7] });

        // Fifty are kept by age, which leaves the ten oldest, 0 to 9; the board refers to 3 and 7,
        // so eight go.
        Assert.Equal(8, removed);
        var left = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(names.Skip(10).Append(names[3]).Append(names[7]).Append("notes.txt").Order(), left);
    }

    [Fact]
    public void Pruning_goes_by_when_a_recording_was_written_so_visits_after_a_clock_that_was_ahead_stay()
    {
        var folder = Path.Combine(m_data.Path, RecordingFiles.FolderName);
        Directory.CreateDirectory(folder);
        // 55 visits made while the clock was years ahead, then three once it was put right.
        var ahead = Enumerable.Range(0, 55).Select(i => $"{RecordingPruner.NamePrefix}20310101-0000{i:00}-000-1-1{RecordingFiles.Extension}").ToList();
        var after = Enumerable.Range(0, 3).Select(i => $"{RecordingPruner.NamePrefix}20270101-0000{i:00}-000-1-1{RecordingFiles.Extension}").ToList();
        for (var i = 0; i < ahead.Count; i++)
        {
            var path = Path.Combine(folder, ahead[i]);
            File.WriteAllBytes(path, [1]);
            // Both the names and these write times place the 55 later than the three, so deleting
            // the earliest by either alone would take the three that must stay.
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddYears(4).AddMinutes(i));
        }
        for (var i = 0; i < after.Count; i++)
        {
            var path = Path.Combine(folder, after[i]);
            File.WriteAllBytes(path, [1]);
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(i - 10));
        }

        // 58 files less the fifty kept.
        Assert.Equal(8, RecordingPruner.Prune(folder, new HashSet<string>()));

        // The oldest eight of those made under the wrong clock went.
        Assert.Equal(ahead.Skip(8).Concat(after).Order(), Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Order());
    }

    [Fact]
    public void A_check_refuses_a_recording_of_other_rules_and_a_run_it_does_not_hold()
    {
        var stream = new MemoryStream();
        var header = new RecordingHeader(RulesVersion.Current + 1, "0.0.1+elsewhere linux-x64", 1, 1920, 1080, 100, 1f / 60f, default);
        // The writer is disposed before the stream is read; MemoryStream.ToArray still works once
        // the stream is closed.
        using (var writer = new RecordingWriter(header, () => stream)) writer.AppendFrame(new Input(), 1f / 60f);
        var other = RunChecker.Check(stream.ToArray(), 1, TimeSpan.FromSeconds(10));
        // Run 1 is asked for although only a single frame was appended, and the answer must still
        // be about the rules, not about a missing run.
        Assert.Equal(RunCheckOutcome.OtherRules, other.Outcome);
        Assert.Contains($"rules version {RulesVersion.Current + 1}", other.Reason);

        var visit = RecordedVisit.Make(Path.Combine(m_data.Path, "visit"), 7, RecordedVisit.Pilot(), runs: 1, maxFrames: 60 * 60);
        var missing = RunChecker.Check(visit.File, 99, TimeSpan.FromSeconds(10));
        Assert.Equal(RunCheckOutcome.Invalid, missing.Outcome);
        Assert.Contains("no run 99", missing.Reason);
    }
}
