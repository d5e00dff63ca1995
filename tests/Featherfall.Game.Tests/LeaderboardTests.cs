/*
 * Checks the local leaderboard from sign-in to screen: posting, damaged or locked database files,
 * and the all-time and daily lists. Menu puts a LocalGameServices over a temporary folder into
 * GameServices and loads the main menu, which signs in. Post sends a score and steps a frame, so
 * that the result reaches the log. Tests then judge by counting exact log lines, by reading the
 * SQLite file over their own connection, or by walking the rows of the opened screen.
 */
using Featherfall.Engine.Ui;
using Featherfall.Game.Flow;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Shared;
using Featherfall.Game.Storage;
using Featherfall.Game.Tests.Reliability;
using Microsoft.Data.Sqlite;

namespace Featherfall.Game.Tests;

public sealed class LeaderboardTests : IDisposable
{
    /// <summary>
    /// These texts are compared whole by Count, so they must match the game's log lines to the
    /// letter.
    /// </summary>
    private const string Posted = "Posted new score to leaderboard";
    private const string NotPosted = "Unable to post new score to leaderboard";
    private const string LoggedIn = "Logged into Google Play Games Services";
    private const string NotLoggedIn = "Unable to sign into Google Play Games Services";
    private const string Unavailable = "Google Play Leaderboard not available. Cannot display leaderboard UI.";

    private readonly TempFolder m_data = new();
    private readonly GameHarness m_game = new();

    public void Dispose()
    {
        m_game.Dispose();
        m_data.Dispose();
    }

    /// <summary>
    /// The platform keeps its board under this name in the folder it is given; tests use the path
    /// to damage, lock or read it.
    /// </summary>
    private string Db => Path.Combine(m_data.Path, "leaderboard.db");

    /// <summary>
    /// The platform must be in place before the menu loads, since the menu signs in on it, and the
    /// step lets the answer arrive. An empty player name makes the sign-in fail.
    /// </summary>
    private LocalGameServices Menu(string player = "Tester")
    {
        var platform = new LocalGameServices(m_data.Path, player);
        GameServices.Platform = platform;
        m_game.Load(SceneNames.MainMenu).Step();
        return platform;
    }

    private MainMenu MainMenu => m_game.Engine.FindComponent<MainMenu>()!;

    private int Count(string line)
    {
        var n = 0;
        foreach (var l in m_game.LogLines)
            if (l == line) n++;
        return n;
    }

    /// <summary>
    /// Row ids give the order of insertion, not rank. Pooling is off so that closing the connection
    /// really lets go of the file, which other steps replace, lock or delete.
    /// </summary>
    private List<long> Scores()
    {
        using var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT score FROM scores ORDER BY rowid";
        using var r = q.ExecuteReader();
        var scores = new List<long>();
        while (r.Read()) scores.Add(r.GetInt64(0));
        return scores;
    }

    /// <summary>
    /// Calls the same static method as the game; the step is needed because the outcome is logged
    /// in a later frame.
    /// </summary>
    private void Post(uint score)
    {
        Featherfall.Game.Flow.MainMenu.PostToLeaderboard(score);
        m_game.Step();
    }

    [Fact]
    public void Sign_in_result_arrives_in_a_later_frame()
    {
        GameServices.Platform = new LocalGameServices(m_data.Path, "Tester");
        m_game.Load(SceneNames.MainMenu);
        // Loading has already asked for the sign-in, but neither the log line nor the flag may
        // show before a frame has run.
        Assert.Equal((0, false), (Count(LoggedIn), MainMenu.Authenticated));
        m_game.Step();
        Assert.Equal((1, true), (Count(LoggedIn), MainMenu.Authenticated));
    }

    [Fact]
    public void Signed_in_scores_are_stored_whole_from_zero_to_the_largest()
    {
        Menu();
        Post(0);
        // 4294967295 does not fit a signed 32-bit integer, so this catches a score narrowed or
        // turned negative on its way to the file.
        Post(uint.MaxValue);
        Post(1234);
        Assert.Equal(3, Count(Posted));
        Assert.Equal([0L, 4294967295L, 1234L], Scores());
    }

    [Fact]
    public void Signed_out_the_screen_stays_shut_and_a_post_fails()
    {
        Menu(player: "");
        Assert.Equal(1, Count(NotLoggedIn));

        MainMenu.GoToLeaderboard();
        m_game.Step();
        Post(50);

        Assert.Equal((1, 1, 0), (Count(Unavailable), Count(NotPosted), Count(Posted)));
        Assert.Null(m_game.Engine.Find("LeaderboardScreen"));
    }

    [Fact]
    public void Returning_to_the_menu_signed_in_does_not_sign_in_again()
    {
        Menu();
        m_game.Load(SceneNames.Game).Step();
        // Three frames give a second sign-in time to show up in the log, if one were wrongly
        // started.
        m_game.Load(SceneNames.MainMenu).Step(3);
        Assert.Equal(1, Count(LoggedIn));
    }

    [Fact]
    public void Returning_to_the_menu_signed_out_tries_again()
    {
        Menu(player: "");
        m_game.Load(SceneNames.Game).Step();
        m_game.Load(SceneNames.MainMenu).Step(3);
        Assert.Equal(2, Count(NotLoggedIn));
    }

    [Fact]
    public void Corrupt_file_is_kept_aside_and_the_post_that_found_it_goes_into_a_fresh_file()
    {
        Menu();
        var garbage = "this is not a database, just some bytes of a broken file"u8.ToArray();
        // Overwrites the file behind the running platform, so the next post is the one that finds
        // the damage.
        File.WriteAllBytes(Db, garbage);

        Post(10);
        // The player sees a single success: the same post sets the broken file aside, starts a new
        // one and stores its score there.
        Assert.Equal((0, 1), (Count(NotPosted), Count(Posted)));
        var aside = Directory.GetFiles(m_data.Path, "leaderboard.db.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(garbage, File.ReadAllBytes(aside[0]));

        Post(20);
        Assert.Equal(2, Count(Posted));
        Assert.Equal([10L, 20L], Scores());
    }

    /// <summary>
    /// In SQLite, BEGIN IMMEDIATE reserves the file for one writer, while BEGIN EXCLUSIVE, outside
    /// WAL mode, shuts readers out as well. Both must be taken as busy and not as corrupt.
    /// </summary>
    [Theory]
    [InlineData("BEGIN EXCLUSIVE; INSERT INTO scores VALUES ('x', 'y', 1, 'z');")]
    [InlineData("BEGIN IMMEDIATE; INSERT INTO scores VALUES ('x', 'y', 1, 'z');")]
    public void A_file_another_program_holds_is_left_in_place_and_the_score_waits_for_the_next_post(string hold)
    {
        Menu();
        // Creates the scores table, which the holder's INSERT needs.
        Post(5);
        using (var holder = new SqliteConnection($"Data Source={Db};Pooling=False"))
        {
            holder.Open();
            using var lockIt = holder.CreateCommand();
            lockIt.CommandText = hold;
            lockIt.ExecuteNonQuery();
            // Posted while the holder's transaction is open. That transaction is never committed,
            // so closing the connection rolls its row back and it is missing from the scores at
            // the end.
            Post(10);
        }
        Assert.Equal((1, 1), (Count(NotPosted), Count(Posted)));
        Assert.Equal([], Directory.GetFiles(m_data.Path, "leaderboard.db.corrupt-*"));
        Assert.Contains(m_game.LogLines, l => l.Contains("busy", StringComparison.Ordinal) && l.Contains("the score is kept for the next post", StringComparison.Ordinal));

        Post(20);
        // Two success lines for three stored scores: the kept 10 goes in with the 20, ahead of it,
        // without a line of its own.
        Assert.Equal(2, Count(Posted));
        Assert.Equal([5L, 10L, 20L], Scores());
    }

    [Fact]
    public void Game_over_page_survives_a_corrupt_file()
    {
        Menu();
        File.WriteAllText(Db, "garbage garbage garbage garbage garbage garbage garbage garbage");
        m_game.Load(SceneNames.Game);
        var run = new GameSceneRun(m_game);
        run.ToPlaying();
        run.CatchBird();
        m_game.Step();
        Assert.True(GameManager.Instance.gameOverPage.ActiveInHierarchy);
        // The page showing is not enough, as a failure could be logged and passed over; no line
        // may start with the error prefix.
        Assert.DoesNotContain(m_game.LogLines, l => l.StartsWith("Error:", StringComparison.Ordinal));
    }

    [Fact]
    public void Screen_lists_the_best_ten_with_the_run_just_posted_highlighted()
    {
        var platform = Menu();
        uint[] scores = [40, 10, 90, 30, 70, 20, 100, 60, 0, 50, 80, 55];
        foreach (var s in scores) Post(s);
        // Goes to a different board, so 999 must not appear at the top of this one.
        platform.ReportScore(999, "another.board", static _ => { });
        // A second 55, reported last. The earlier one ranks first among equals, so this run is
        // seventh, and the highlight must fall on it and not on its twin in sixth place.
        platform.ReportScore(55, MainMenu.LeaderboardId, static _ => { });

        MainMenu.GoToLeaderboard();
        var screen = m_game.Engine.Find("LeaderboardScreen")!;
        var rows = new List<string>();
        string? highlighted = null;
        foreach (var row in screen.Transform.Find("Panel")!.Children)
        {
            if (!row.SceneObject.Name.StartsWith("Row", StringComparison.Ordinal)) continue;
            var cells = new List<string>();
            foreach (var cell in row.Children) cells.Add(cell.SceneObject.GetComponent<UiText>()!.Text);
            Assert.Matches(@"^\d{4}-\d{2}-\d{2}$", cells[3]);
            var line = $"{cells[0]} {cells[1]} {cells[2]}";
            rows.Add(line);
            // The highlighted row is known by its name, which starts with "Row" but has more after
            // it.
            if (row.SceneObject.Name != "Row") highlighted = line;
        }
        Assert.Equal(
            ["1. Tester 100", "2. Tester 90", "3. Tester 80", "4. Tester 70", "5. Tester 60", "6. Tester 55", "7. Tester 55", "8. Tester 50", "9. Tester 40", "10. Tester 30"],
            rows);
        Assert.Equal("7. Tester 55", highlighted);
    }

    [Fact]
    public void The_daily_tab_lists_the_best_of_each_day_latest_first_with_watch_where_its_recording_is_kept()
    {
        var platform = Menu();
        var replays = Directory.CreateDirectory(Path.Combine(m_data.Path, RecordingFiles.FolderName)).FullName;
        // One byte is enough: the file only has to exist for Watch to be offered.
        File.WriteAllBytes(Path.Combine(replays, "visit-kept.ffrec"), [1]);
        (string File, int Run)? run = null;
        // The lambda reads the local each time it is called, so every report below is tied to the
        // recording that run holds at that moment.
        platform.RunInPlay = () => run;
        (string Path, int Run)? watched = null;
        platform.Watch = (path, r) => watched = (path, r);
        Post(500);
        run = ("visit-kept.ffrec", 2);
        platform.ReportScore(70, DailySeed.Board(new DateOnly(2026, 12, 30)), static _ => { });
        run = ("visit-gone.ffrec", 1);
        // Lower than the 70 of the same day, so it gets no row. The 30 that follows belongs to the
        // later day and to this same absent recording, so it is listed first and without Watch.
        platform.ReportScore(40, DailySeed.Board(new DateOnly(2026, 12, 30)), static _ => { });
        platform.ReportScore(30, DailySeed.Board(new DateOnly(2027, 1, 1)), static _ => { });
        m_game.Step();

        MainMenu.GoToLeaderboard();
        var screen = m_game.Engine.FindComponent<LeaderboardScreen>()!;
        Assert.Equal(["1. Tester 500"], Rows(screen).Select(r => r.Line));
        screen.ShowDaily();
        m_game.Step();

        Assert.Equal(LeaderboardScreen.DailyTab, screen.Shown);
        var rows = Rows(screen);
        Assert.Equal(["1. Tester 30 2027-01-01 watch:False", "2. Tester 70 2026-12-30 watch:True"], rows.Select(r => $"{r.Line} {r.Date} watch:{r.Watch is not null}"));
        rows[1].Watch!.Click();
        // The click hands over the full path in the replay folder together with the run number, 2.
        Assert.Equal((Path.Combine(replays, "visit-kept.ffrec"), 2), watched);
    }

    /// <summary>
    /// Watch is null when the row has no such child. Cells are picked by name, so the button does
    /// not shift the columns: rank, player, score, date.
    /// </summary>
    private static List<(string Line, string Date, UiButton? Watch)> Rows(LeaderboardScreen screen)
    {
        var rows = new List<(string, string, UiButton?)>();
        foreach (var row in screen.Transform.Find("Panel")!.Find("Content")!.Children)
        {
            if (!row.SceneObject.Name.StartsWith("Row", StringComparison.Ordinal)) continue;
            var cells = row.Children.Where(c => c.SceneObject.Name == "Cell").Select(c => c.SceneObject.GetComponent<UiText>()!.Text).ToList();
            var watch = row.Children.FirstOrDefault(c => c.SceneObject.Name == "Watch")?.SceneObject.GetComponent<UiButton>();
            rows.Add(($"{cells[0]} {cells[1]} {cells[2]}", cells[3], watch));
        }
        return rows;
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("click")]
    public void Screen_stays_until_cancel_or_a_click(string how)
    {
        Menu();
        MainMenu.GoToLeaderboard();
        var screen = m_game.Engine.Find("LeaderboardScreen")!;
        m_game.Engine.Input.PublishUi(null, false, false);
        // A frame without input comes first, showing that the screen does not close by itself once
        // opened.
        m_game.Engine.Frame(GameHarness.Frame);
        Assert.True(screen.IsAlive);

        if (how == "click") screen.GetComponent<UiButton>()!.Click();
        else m_game.Engine.Input.PublishUi(null, false, false, cancel: true);
        m_game.Engine.Frame(GameHarness.Frame);
        Assert.False(screen.IsAlive);
    }

    [Fact]
    public void The_screen_opens_over_rows_with_missing_values_and_shows_names_safely_in_cells_that_fit()
    {
        Menu();
        // Makes sure the table exists, since the script below copies its rows before replacing it,
        // and leaves one ordinary row to compare with.
        Post(5);
        // A board made by hand or by an older build, without the NOT NULL rules.
        RawBoard.Execute(Db,
            "CREATE TABLE loose (leaderboard_id TEXT, player TEXT, score INTEGER, posted_at TEXT);" +
            "INSERT INTO loose SELECT * FROM scores; DROP TABLE scores; ALTER TABLE loose RENAME TO scores;" +
            "CREATE INDEX scores_by_rank ON scores (leaderboard_id, score DESC, posted_at ASC);" +
            $"INSERT INTO scores VALUES ('{MainMenu.LeaderboardId}', NULL, 50, NULL), ('{MainMenu.LeaderboardId}', 'gone', NULL, NULL)," +
            $" ('{MainMenu.LeaderboardId}', 'Eve' || char(10) || char(8238) || 'live' || char(7), 40, 'not a date')," +
            $" ('{MainMenu.LeaderboardId}', printf('%.*c', 3000000, 'W'), 30, '2026-01-02T12:00:00.0000000Z');");

        MainMenu.GoToLeaderboard();

        var screen = m_game.Engine.Find("LeaderboardScreen");
        Assert.NotNull(screen);
        var rows = new List<string[]>();
        foreach (var row in screen.Transform.Find("Panel")!.Children)
        {
            if (!row.SceneObject.Name.StartsWith("Row", StringComparison.Ordinal)) continue;
            var texts = row.Children.Select(cell => cell.SceneObject.GetComponent<UiText>()!).ToList();
            // Fitting is asked of each cell, as a name from the file can be far wider than its
            // column.
            Assert.All(texts, t => Assert.True(t.FitWidth, "a cell's text fits its width"));
            rows.Add(texts.Select(t => t.Text).ToArray());
        }
        // A missing name gets the nameless text, a missing or unreadable date stays blank, and the
        // row without a score is not listed. In Eve's name the line break becomes a space and the
        // other control characters vanish; the three million letters are cut to the limit plus the
        // cut mark. The last row's date depends on the day of the test, so only its first three
        // cells are compared.
        Assert.Equal(
            [["1.", DisplayName.Nameless, "50", ""], ["2.", "Eve live", "40", ""], ["3.", new string('W', DisplayName.MaxCharacters) + DisplayName.Cut, "30", "2026-01-02"], ["4.", "Tester", "5"]],
            rows.Select(r => r.Length == 4 && r[0] == "4." ? r[..3] : r));
    }
}
