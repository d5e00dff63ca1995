/*
 * Draws the score server's board inside the leaderboard screen and keeps it current by polling.
 * The screen makes a new tab object with a fresh content element each time Everyone is opened, so
 * the choice starts again at all time, and then calls Refresh from its own Update. Choosing a
 * period asks the board to load it, and Refresh compares the board's current view with the one
 * last drawn, calling Build only when they differ. Build discards the old rows and draws the new
 * ones, while the period buttons and the notice line stay in place. No call here waits for the
 * network.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Wire;

namespace Featherfall.Game.Leaderboard;

/// <summary>
/// The "Everyone" tab of the leaderboard screen: period buttons (today, this week, all time, and today's daily street),
/// the top entries, then
/// the player's own rank with the entries around it, each with a Watch button, and a line with where the player's own
/// latest runs stand. It shows a loading mark until the server answers, and when the server cannot be reached it says
/// so and shows this computer's board instead.
/// </summary>
public sealed class EveryoneTab
{
    public const string LoadingText = "Loading...";
    public const string Offline = "Can't reach the score server; your runs are kept and will be sent";
    public const string NoRuns = "No checked runs yet";
    public const string Today = "Today";
    public const string ThisWeek = "This week";
    public const string AllTime = "All time";
    public const string Daily = "Daily";

    /// <summary>The choice beside the periods: today's daily street, whose board holds only that day's runs.</summary>
    public const string DailyChoice = "daily";

    /// <summary>
    /// Positions are logical pixels from the panel's centre with y pointing up, so each further row
    /// subtracts RowHeight: the first sits at 160, the second at 118.
    /// </summary>
    private const float RowHeight = 42f;
    private const float FirstRowY = 160f;
    private const float FontSize = 32f;
    private const float PeriodY = 255f;
    private const int OwnRunsShown = 4;

    private static readonly (string Label, string Period)[] s_periods =
        [(Today, BoardPeriods.Day), (ThisWeek, BoardPeriods.Week), (AllTime, BoardPeriods.All), (Daily, DailyChoice)];

    // Rank, name, score, and the Watch button at the right.
    private static readonly (float X, float Width, TextAlignment Align)[] s_columns =
    [
        (-560f, 110f, TextAlignment.Right),
        (-430f, 520f, TextAlignment.Left),
        (110f, 200f, TextAlignment.Right),
    ];

    private readonly IOnlineBoard m_board;
    private readonly SceneObject m_content;
    private readonly LeaderboardScreen m_screen;
    private SceneObject? m_rows;
    /// <summary>
    /// The view the present rows were built from; null until the first Build, so the first view is
    /// drawn.
    /// </summary>
    private OnlineBoardView? m_shown;
    private string? m_shownNotice;
    private UiText m_notice = null!;

    /// <summary>
    /// Builds the parts that outlive a change of period, then makes the first choice. The notice
    /// label has to exist before Choose, because Choose runs Refresh, which may write to it.
    /// </summary>
    public EveryoneTab(IOnlineBoard board, SceneObject content, LeaderboardScreen screen)
    {
        m_board = board;
        m_content = content;
        m_screen = screen;
        for (var i = 0; i < s_periods.Length; i++)
        {
            // Copied into a local for the click handler: the loop variable is shared by all the
            // handlers and would stand past the end of the array by the time one is clicked.
            var period = s_periods[i].Period;
            LeaderboardScreen.Button(content, s_periods[i].Label, s_periods[i].Label, new Vector2(45f + i * 165f, PeriodY),
                new Vector2(158f, 56f), () => Choose(period));
        }
        m_notice = LeaderboardScreen.Label(LeaderboardScreen.Element("Notice", content, new Vector2(0f, -250f), new Vector2(1200f, 44f)),
            "", 30f, LeaderboardScreen.HighlightColor, TextAlignment.Center);
        m_notice.FitWidth = true;
        Choose(BoardPeriods.All);
    }

    /// <summary>The period shown (one of <see cref="BoardPeriods"/>, or <see cref="DailyChoice"/>).</summary>
    public string Period { get; private set; } = BoardPeriods.All;

    /// <summary>Called every frame: shows the board again once a newer look at it has come.</summary>
    public void Refresh()
    {
        // Checked before the view, since an unchanged view returns early below and a new notice
        // would then not appear.
        var notice = m_board.Notice;
        if (notice != m_shownNotice)
        {
            m_shownNotice = notice;
            m_notice.Text = notice is null ? "" : DisplayName.Clean(notice);
        }
        var view = m_board.View(Period);
        if (view == m_shown) return;
        m_shown = view;
        Build(view);
    }

    private void Choose(string period)
    {
        // Set first because Refresh reads Period; the load is started before it so that the view
        // drawn already reflects the request.
        Period = period;
        m_board.Load(period);
        Refresh();
    }

    private void Build(OnlineBoardView view)
    {
        // Rows, lines and Watch buttons all hang under this one element, so destroying it clears
        // the whole board.
        if (m_rows is not null) m_screen.Engine.Destroy(m_rows);
        var rows = m_rows = LeaderboardScreen.Element("Rows", m_content, Vector2.Zero, new Vector2(1300f, 900f));
        switch (view.State)
        {
            case OnlineBoardState.Loading:
                Line(rows, FirstRowY, LoadingText);
                return;
            case OnlineBoardState.Unreachable:
                Line(rows, FirstRowY, Offline);
                // The local rows start one and a half rows below the message, at 160 - 63 = 97.
                m_screen.ShowLocal(rows, RowHeight, FirstRowY - 1.5f * RowHeight, FontSize, LeaderboardScreen.TabbedColumns);
                return;
        }

        var y = FirstRowY;
        if (view.Top.Count == 0) Line(rows, y, NoRuns);
        foreach (var entry in view.Top)
        {
            Entry(rows, y, entry, entry.PlayerId == view.PlayerId);
            y -= RowHeight;
        }
        // The last top entry's rank, which relies on Top being in rank order; 0 when it is empty.
        var shownTop = view.Top.Count > 0 ? view.Top[^1].Rank : 0;
        if (view.Me is { } me && me.Rank > shownTop)
        {
            Line(rows, y, "...");
            y -= RowHeight;
            foreach (var entry in view.Around)
            {
                // The entries around the player can overlap the top. With a top ending at rank 10,
                // the player at 12 and neighbours 10 to 14, rank 10 is skipped and 11 to 14 follow
                // the dots.
                if (entry.Rank <= shownTop) continue;
                Entry(rows, y, entry, entry.PlayerId == view.PlayerId);
                y -= RowHeight;
            }
        }
        // Stands at a fixed height, however many rows were drawn above it.
        Line(rows, -205f, OwnRunsLine());
    }

    /// <summary>
    /// Joins score and mark for up to OwnRunsShown runs, such as "Your last runs: 12 verified, 7
    /// pending"; empty when there are none.
    /// </summary>
    private string OwnRunsLine()
    {
        var runs = m_board.OwnRuns(OwnRunsShown);
        if (runs.Count == 0) return "";
        var line = new StringBuilder("Your last runs: ");
        for (var i = 0; i < runs.Count; i++)
        {
            if (i > 0) line.Append(", ");
            line.Append(runs[i].Score.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(LeaderboardScreen.MarkText(runs[i].Mark));
        }
        return line.ToString();
    }

    /// <summary>
    /// The caller decides mine by player id, not by name, so another player of the same name is not
    /// highlighted.
    /// </summary>
    private void Entry(SceneObject rows, float y, BoardEntry entry, bool mine)
    {
        var color = mine ? LeaderboardScreen.HighlightColor : LeaderboardScreen.RowColor;
        var row = LeaderboardScreen.Element(mine ? "Row (you)" : "Row", rows, new Vector2(0f, y), new Vector2(1300f, RowHeight));
        string[] cells =
        [
            entry.Rank.ToString(CultureInfo.InvariantCulture) + ".",
            DisplayName.Clean(entry.Name) + (mine ? " (you)" : ""),
            entry.Score.ToString(CultureInfo.InvariantCulture),
        ];
        // Cells pair with s_columns by index, so a column added there needs a cell above.
        for (var c = 0; c < s_columns.Length; c++)
        {
            var (x, width, align) = s_columns[c];
            // Columns give a left edge but elements are placed by their centre, hence the half
            // width: the rank column at -560, 110 wide, is centred at -505.
            var cell = LeaderboardScreen.Element("Cell", row, new Vector2(x + width / 2f, 0f), new Vector2(width, RowHeight));
            LeaderboardScreen.Label(cell, cells[c], FontSize, color, align).FitWidth = true;
        }
        LeaderboardScreen.Button(row, "Watch", "Watch", new Vector2(450f, 0f), new Vector2(170f, RowHeight - 4f), () => m_board.WatchEntry(entry));
    }

    private static void Line(SceneObject rows, float y, string text) =>
        LeaderboardScreen.Label(LeaderboardScreen.Element("Line", rows, new Vector2(0f, y), new Vector2(1200f, RowHeight)), text, FontSize,
            LeaderboardScreen.RowColor, TextAlignment.Center).FitWidth = true;
}
