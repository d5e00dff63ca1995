/*
 * Follows scores that cannot reach the board at once, using a second process that really locks the
 * SQLite file. Hold starts that process and returns once the lock is taken; LetGo ends it, and
 * what waited can then be stored. Two tests play the game scene and check that frames, the game
 * over card and the next run do not depend on the locked board. The others work on
 * LeaderboardStore directly: a refused Add leaves its score in the kept scores file, and a later
 * Add or Flush, even by a new store, writes it to the board. Both sides share the folder m_data.
 */
using System.Text;
using System.Diagnostics;
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;
using Featherfall.Game.Storage;
using Microsoft.Data.Sqlite;

namespace Featherfall.Game.Tests.Reliability;

/// <summary>
/// Scores the board cannot take at once: at game over the post waits off the frame thread while another process holds
/// the board, and a score still waiting when a process ends is on disk, stored at the next start exactly once; a kept
/// scores file that is damaged, or not a plain file, is moved aside.
/// </summary>
public sealed class KeptScoresTests : IDisposable
{
    /// <summary>
    /// StepUntilAnswered and the counts compare whole log lines with this text and the next, so
    /// both must match the game's messages exactly.
    /// </summary>
    private const string Posted = "Posted new score to leaderboard";
    private const string NotPosted = "Unable to post new score to leaderboard";
    private const string Board = "board";
    /// <summary>
    /// BEGIN IMMEDIATE takes SQLite's write lock straight away, so other writers must wait while
    /// readers of a WAL board can go on. The row belongs to the board 'other' and so stays out of
    /// the scores checked here.
    /// </summary>
    private const string HoldWrites = "BEGIN IMMEDIATE; INSERT INTO scores VALUES ('other', 'Other', 1, 'x');";

    private readonly TempFolder m_data = new();
    private readonly List<string> m_log = new();

    public void Dispose()
    {
        // Closes pooled connections, which would otherwise keep the board's files open while the
        // folder is removed.
        SqliteConnection.ClearAllPools();
        m_data.Dispose();
    }

    private string Kept => Path.Combine(m_data.Path, KeptScoresFile.FileName);

    private LeaderboardStore Store() => new(m_data.Path, m_log.Add);

    private static List<long> Scores(LeaderboardStore store, string board = Board)
    {
        var rows = new List<LeaderboardEntry>();
        Assert.Equal(LeaderboardRead.Read, store.Best(board, 100, rows));
        return rows.Select(r => r.Score).ToList();
    }

    private static Process Hold(string folder, string sql)
    {
        var holder = Process.Start(ScorePoster.Child(ScorePoster.Hold, folder, sql))!;
        // Blocks until the child reports that it has the lock; without this the test could reach
        // the board first.
        Assert.Equal("held", holder.StandardOutput.ReadLine());
        return holder;
    }

    private static void LetGo(Process holder)
    {
        // The end of its standard input is the child's signal to finish. Waiting for its exit
        // makes sure the lock is gone before the test goes on.
        holder.StandardInput.Close();
        Assert.True(holder.WaitForExit(30_000), "the holder let go");
    }

    /// <summary>The game scene on the program's platform, posting on its worker, in play with a run that scored 10.</summary>
    private (LocalGameServices Platform, GameSceneRun Run) PlayingTen(GameHarness game)
    {
        // The platform is activated and signed in before the scene loads, so the run plays under
        // this player.
        var platform = new LocalGameServices(m_data.Path, "Tester", postOnWorker: true);
        platform.Activate();
        platform.SignIn(static _ => { });
        game.Load(SceneNames.Game).Step();
        var run = new GameSceneRun(game);
        run.ToPlaying();
        var person = game.Engine.Instantiate(WorldTemplates.People[1], new Vector3(5f, 0f, 0f));
        // Dropped two units above a person and given a second to fall, the poo earns the run's
        // score of 10.
        game.Engine.Instantiate(ProjectileTemplates.BasicPoo, person.Transform.Position + new Vector3(0f, 2f, 0f));
        game.StepSeconds(1f);
        return (platform, run);
    }

    private static void Catch(GameHarness game, GameSceneRun run)
    {
        run.CatchBird();
        game.Engine.Time.TimeScale = 0f;   // as the catching seagull leaves it
    }

    /// <summary>Steps frames, pausing as real frames do, until the post's answer is in the log (bounded).</summary>
    private static void StepUntilAnswered(GameHarness game)
    {
        // Gives up quietly after 2000 frames, at least ten seconds of pauses, so callers must
        // check for the answer themselves.
        for (var i = 0; i < 2000 && !game.LogLines.Any(l => l is Posted or NotPosted); i++)
        {
            game.Step();
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void At_game_over_frames_keep_coming_while_another_process_holds_the_board_and_the_score_lands_once_it_lets_go()
    {
        using var game = new GameHarness();
        var (platform, run) = PlayingTen(game);
        // Stored before the lock is taken, so that the run's 10 beats an earlier best of 5 and the
        // card has a new best to show.
        Assert.NotNull(platform.Store.Add(MainMenu.LeaderboardId, "Earlier", 5, DateTime.UtcNow));
        int Count(string line) => game.LogLines.Count(l => l == line);
        string Text(string name) => run.Object(name).GetComponent<UiText>()!.Text;

        using var holder = Hold(m_data.Path, HoldWrites);
        Catch(game, run);
        var framesWhileHeld = 0;
        // These frames run with the lock still held. A post made on the frame thread would make
        // them wait for the board.
        for (; framesWhileHeld < 30; framesWhileHeld++) game.Step();
        // The card shows the run as before while its post still waits for the board.
        Assert.Equal((30, 0, 0), (framesWhileHeld, Count(Posted), Count(NotPosted)));
        Assert.Equal(("Rage Score: 10", "Best: 10", true), (Text("AchievedScoreText"), Text("AchievedBestText"), run.Object("NewBest").ActiveSelf));
        // A run begun before the post is in plays against it.
        run.Click("ReplayButton");
        run.ToPlaying();
        Assert.Equal(("10", 0, 0), (Text("BestScore"), Count(Posted), Count(NotPosted)));

        LetGo(holder);
        StepUntilAnswered(game);
        // Waiting for the lock does not count as a failure: one success line, no failure line, and
        // the kept file is gone afterwards.
        Assert.Equal((1, 0), (Count(Posted), Count(NotPosted)));
        Assert.Equal([10L, 5L], Scores(platform.Store, MainMenu.LeaderboardId));
        Assert.Equal(FileKind.Missing, FileKinds.Of(Kept));
    }

    [Fact]
    public void A_run_begun_while_another_process_locks_out_even_readers_plays_against_the_best_read_after_the_last_post()
    {
        using var game = new GameHarness();
        var (_, run) = PlayingTen(game);
        Catch(game, run);
        // The first post must be in before the lock is taken, because the best read after it is
        // what the next run is expected to show.
        StepUntilAnswered(game);
        Assert.Contains(Posted, game.LogLines);

        // With exclusive locking mode the connection keeps its lock after the insert is committed,
        // and on a WAL board that shuts out readers too, unlike HoldWrites.
        using var holder = Hold(m_data.Path, "PRAGMA locking_mode=EXCLUSIVE; INSERT INTO scores VALUES ('other', 'Other', 1, 'x');");
        run.Click("ReplayButton");
        run.ToPlaying();
        LetGo(holder);

        // Read on the frame thread, the locked board would have held the frame and shown nothing.
        Assert.Equal("10", run.Object("BestScore").GetComponent<UiText>()!.Text);
        Assert.DoesNotContain(game.LogLines, l => l.Contains("could not be used", StringComparison.Ordinal));
    }

    /// <summary>A process ended (or was killed) while the board was held: before or after the board took its kept score.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_score_kept_when_a_process_ended_is_stored_exactly_once_by_the_next_start(bool storedBeforeTheEnd)
    {
        var first = Store();
        Assert.NotNull(first.Add(Board, "Tester", 1, DateTime.UtcNow));
        using (var holder = Hold(m_data.Path, HoldWrites))
        {
            // Null means the board did not take the score; it now waits in the kept scores file.
            Assert.Null(first.Add(Board, "Tester", 2, DateTime.UtcNow));
            LetGo(holder);
        }
        // Copied before the store is used again, because a successful Flush removes the file.
        var keptAtTheEnd = File.ReadAllBytes(Kept);
        if (storedBeforeTheEnd)
        {
            // Stored, and the process ended before the kept file went.
            Assert.NotNull(first.Flush());
            Assert.Equal(FileKind.Missing, FileKinds.Of(Kept));
            // Putting the old bytes back gives the state of a process that ended between storing
            // the score and deleting the file: the score 2 is both on the board and still kept.
            File.WriteAllBytes(Kept, keptAtTheEnd);
        }

        var next = Store();
        Assert.NotNull(next.Flush());
        // Flush answers non-null when it has dealt with waiting scores, even one already on the
        // board, and null when nothing waits. A third store therefore finds nothing left to do.
        Assert.Null(Store().Flush());

        Assert.Equal([2L, 1L], Scores(next));
        Assert.Equal((0, FileKind.Missing), (next.PendingCount, FileKinds.Of(Kept)));
        Assert.Equal([], Directory.GetFileSystemEntries(m_data.Path, "*.corrupt-*"));
    }

    [Fact]
    public void A_kept_score_keeps_its_recording_and_outbox_post()
    {
        var store = Store();
        Assert.NotNull(store.Add(Board, "Tester", 1, DateTime.UtcNow));
        var post = new OutboxPost("run-key", Path.Combine(m_data.Path, RecordingFiles.FolderName, "visit-1" + RecordingFiles.Extension), 3);
        using (var holder = Hold(m_data.Path, HoldWrites))
        {
            Assert.Null(store.Add(Board, "Tester", 7, DateTime.UtcNow, "visit-1" + RecordingFiles.Extension, 3, post));
            LetGo(holder);
        }

        // A new store does the flush, so the recording name, run index and outbox post can only
        // have come from disk, not from the first store's memory.
        Assert.NotNull(Store().Flush());

        var rows = new List<LeaderboardEntry>();
        Assert.Equal(LeaderboardRead.Read, Store().Best(Board, 10, rows));
        Assert.Equal(("visit-1" + RecordingFiles.Extension, 3), (rows[0].Recording, rows[0].Run));
        var waiting = Assert.Single(new Outbox(m_data.Path).Waiting(10));
        Assert.Equal((7L, post.IdempotencyKey, post.RecordingPath, 3), (waiting.Score, waiting.IdempotencyKey, waiting.RecordingPath, waiting.RunIndex));
    }

    /// <summary>What may stand where the kept scores should be: damaged contents, or something that is not a plain file.</summary>
    public static TheoryData<string> BadKeptFiles => new() { "garbage", "another format", "one bad entry", "not UTF-8", "too large", "pipe", "link out", "folder" };

    [Theory]
    [MemberData(nameof(BadKeptFiles))]
    public void A_bad_kept_scores_file_is_moved_aside_unfollowed_and_what_it_soundly_keeps_is_stored(string how)
    {
        using var outside = new TempFolder();
        // Lies outside the data folder and serves as the target of the "link out" case. Its text
        // is checked at the end to show that the link was not written through.
        var target = Path.Combine(outside.Path, "elsewhere");
        File.WriteAllText(target, "not the game's");
        // A complete entry worth 40, placed in several of the files below. Whether it reaches the
        // board tells a file salvaged entry by entry from one refused as a whole.
        var sound = $"{{\"key\": \"k1\", \"board\": \"{Board}\", \"player\": \"Ann\", \"score\": 40, \"postedAt\": \"2026-01-02T03:04:05.0000000Z\"}}";
        switch (how)
        {
            case "garbage": File.WriteAllText(Kept, "{ not json"); break;
            case "another format": File.WriteAllText(Kept, $"{{\"format\": 2, \"scores\": [{sound}]}}"); break;
            // The second entry has text for a score and lacks a player and a posting time, so it
            // is dropped while the sound one beside it is stored.
            case "one bad entry": File.WriteAllText(Kept, $"{{\"format\": 1, \"scores\": [{sound}, {{\"key\": \"k2\", \"board\": \"{Board}\", \"score\": \"lots\"}}]}}"); break;
            case "not UTF-8":
                var head = $"{{\"format\": 1, \"scores\": [{sound}, {{\"key\": \"k2\", \"board\": \"{Board}\", \"score\": 41, \"postedAt\": \"2026-01-02T03:04:05.0000000Z\", \"player\": \"A";
                // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue it. The damage
                // sits inside the second entry's player name, leaving the first entry readable.
                File.WriteAllBytes(Kept, [.. Encoding.UTF8.GetBytes(head), 0xC3, 0x28, .. "\"}]}"u8]);
                break;
            // Valid JSON with a sound entry, but padded with 2 MiB of text. Size alone rules it
            // out, so the 40 is not stored.
            case "too large": File.WriteAllText(Kept, $"{{\"format\": 1, \"scores\": [{sound}], \"pad\": \"{new string('x', 2 * 1024 * 1024)}\"}}"); break;
            // 0x1B6 is octal 666, read and write for everyone before the umask applies. Reading a
            // pipe with no writer would block, so following it would hang the test.
            case "pipe": Assert.Equal(0, Mkfifo(Kept, 0x1B6)); break;
            case "link out": File.CreateSymbolicLink(Kept, target); break;
            // The folder case. The inner folder makes it non-empty, so it has to be moved with its
            // contents.
            default: Directory.CreateDirectory(Path.Combine(Kept, "inside")); break;
        }
        // Only a regular file has contents to compare later; opening the pipe here would block the
        // test itself.
        var before = FileKinds.Of(Kept) == FileKind.Regular ? File.ReadAllBytes(Kept) : null;
        var store = Store();

        // The new post must succeed despite the bad file, and by then the bad file has been dealt
        // with.
        Assert.NotNull(store.Add(Board, "Tester", 7, DateTime.UtcNow));

        var aside = Assert.Single(Directory.GetFileSystemEntries(m_data.Path, KeptScoresFile.FileName + ".corrupt-*"));
        if (before is not null) Assert.Equal(before, File.ReadAllBytes(aside));
        Assert.Contains("moved it to " + aside, Assert.Single(m_log));
        Assert.Equal("not the game's", File.ReadAllText(target));
        // Two cases give up their sound entry, so 40 stands above the new 7. In the others only
        // the 7 is on the board.
        Assert.Equal(how is "one bad entry" or "not UTF-8" ? [40L, 7L] : [7L], Scores(store));
        Assert.Equal(FileKind.Missing, FileKinds.Of(Kept));
    }

    /// <summary>
    /// Returns 0 on success, which the pipe case asserts before going on.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);
}
