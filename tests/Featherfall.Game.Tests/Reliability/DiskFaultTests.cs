/*
 * Runs the leaderboard store and the settings store against a small real disk that is filled up or
 * made read-only partway through a test. Each test first writes something while there is room,
 * brings on the fault, and then checks return values, log lines and the files left on the disk.
 * The two full-disk tests also delete the filler and show that the same store object writes again.
 * Leaderboard messages gather in m_log, while the settings tests use a DebugLog of their own.
 */
using Featherfall.Engine;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Storage;
using Microsoft.Data.Sqlite;

namespace Featherfall.Game.Tests.Reliability;

/// <summary>A real disk that has run full or gone read-only: every failed use is a line, nothing the player had is lost or moved, and writing works again once there is room.</summary>
public sealed class DiskFaultTests : IDisposable
{
    private const string Board = "board";
    /// <summary>
    /// Null where SmallDisk.Possible is false, so Dispose repeats that check before touching it.
    /// </summary>
    private readonly SmallDisk m_disk;
    private readonly List<string> m_log = new();

    public DiskFaultTests() => m_disk = SmallDisk.Possible ? new SmallDisk(kilobytes: 512) : null!;

    public void Dispose()
    {
        // Pooled SQLite connections keep the board's files open, so they are closed before the
        // disk is disposed.
        SqliteConnection.ClearAllPools();
        if (SmallDisk.Possible) m_disk.Dispose();
    }

    private LeaderboardStore Store(string folder) => new(folder, m_log.Add);

    private static List<long> Scores(LeaderboardStore store)
    {
        var rows = new List<LeaderboardEntry>();
        Assert.Equal(LeaderboardRead.Read, store.Best(Board, 1000, rows));
        var scores = new List<long>();
        foreach (var r in rows) scores.Add(r.Score);
        return scores;
    }

    [SmallDiskFact]
    public void A_score_post_fails_with_a_line_keeps_every_score_and_works_again_once_there_is_room()
    {
        var store = Store(m_disk.Path);
        for (var i = 1; i <= 3; i++) Assert.NotNull(store.Add(Board, "Tester", i, DateTime.UtcNow));
        // Fill takes up the remaining room and returns the path of its file; deleting that file
        // later gives the room back.
        var filler = m_disk.Fill();

        // Rows may still fit in the pages' free space; the post that needs a new page fails.
        var kept = new List<long> { 3, 2, 1 };
        long? failed = null;
        // Scores rise with each post, so each one that succeeds goes to the front of the
        // best-first list. The loop stops at the first null, and the limit of 200 keeps it from
        // running on if the disk never refuses.
        for (var i = 0; i < 200 && failed is null; i++)
        {
            if (store.Add(Board, "Tester with a name long enough to need a new page soon " + i, 100 + i, DateTime.UtcNow) is null) failed = 100 + i;
            else kept.Insert(0, 100 + i);
        }

        Assert.True(failed is not null, "the disk ran full");
        // The refused score stays pending, has caused exactly one line, and has not made the store
        // treat the board as damaged and move it aside.
        Assert.Equal(1, store.PendingCount);
        Assert.Contains("could not be used", Assert.Single(m_log));
        Assert.Equal([], Directory.GetFileSystemEntries(m_disk.Path, "*.corrupt-*"));
        File.Delete(filler);
        // The score whose post failed is written with the next post that gets through.
        Assert.NotNull(store.Add(Board, "Tester", 99, DateTime.UtcNow));
        // If the fifth long post failed, kept was 103, 102, 101, 100, 3, 2, 1. Then 99 goes in
        // just before 3, and the failed 104 goes to the front as the highest score.
        kept.Insert(kept.IndexOf(3), 99);
        kept.Insert(0, failed!.Value);
        Assert.Equal(0, store.PendingCount);
        Assert.Equal(kept, Scores(store));
    }

    [SmallDiskFact]
    public void A_settings_change_is_logged_kept_in_memory_and_the_file_on_disk_stays_whole()
    {
        var path = Path.Combine(m_disk.Path, "settings.json");
        var log = new DebugLog { KeepLines = true };
        var store = new JsonSettingsStore(path, log);
        store.SetString("Music", "Playing");
        var before = File.ReadAllBytes(path);
        var filler = m_disk.Fill();

        store.SetString("Music", "NotPlaying");
        store.SetString("Name", new string('n', 4096));

        Assert.Equal("NotPlaying", store.GetString("Music", ""));
        // One line for each of the two failed changes. The newer value is still served from memory
        // while the bytes on disk match those from before the fault.
        Assert.Equal(2, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Contains("could not be written", l));
        Assert.Equal(before, File.ReadAllBytes(path));
        // The exact listing also shows that the failed writes left no partial or temporary file
        // behind.
        Assert.Equal(["filler", "settings.json"], Directory.GetFiles(m_disk.Path).Select(Path.GetFileName).Order());
        File.Delete(filler);
        store.SetString("Music", "Playing");
        Assert.Equal("Playing", new JsonSettingsStore(path, log).GetString("Music", ""));
        // Still two lines, so the write after the filler went caused no further failure.
        Assert.Equal(2, log.Lines.Count);
    }

    [SmallDiskFact]
    public void On_a_read_only_disk_the_board_and_settings_are_left_as_they_were_and_every_failed_use_is_a_line()
    {
        var store = Store(m_disk.Path);
        Assert.NotNull(store.Add(Board, "Tester", 5, DateTime.UtcNow));
        var settingsPath = Path.Combine(m_disk.Path, "settings.json");
        var log = new DebugLog { KeepLines = true };
        new JsonSettingsStore(settingsPath, log).SetString("Music", "Playing");
        // Listed while the disk is still writable, to compare names after the failed uses.
        var files = Directory.GetFileSystemEntries(m_disk.Path).Order().ToList();
        m_disk.MakeReadOnly();

        var settings = new JsonSettingsStore(settingsPath, log);
        settings.SetString("Music", "NotPlaying");
        var posted = store.Add(Board, "Tester", 6, DateTime.UtcNow);
        // Without its shared-memory file a WAL board cannot even be read here: a line too, and the files stay.
        var read = store.Best(Board, 10, new List<LeaderboardEntry>());

        Assert.Equal(("NotPlaying", (long?)null), (settings.GetString("Music", ""), posted));
        Assert.Contains("could not be written", Assert.Single(log.Lines));
        // The failed post accounts for one line. Whether the board can be read is left open, and a
        // failed read must add a second line.
        Assert.Equal(read == LeaderboardRead.Read ? 1 : 2, m_log.Count);
        Assert.All(m_log, l => Assert.StartsWith("Leaderboard file " + store.Path + " could not be used", l));
        Assert.Equal(files, Directory.GetFileSystemEntries(m_disk.Path).Order().ToList());
    }
}
