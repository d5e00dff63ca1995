using System.Globalization;
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Game.Content;

namespace Featherfall.Game.Leaderboard;

/// <summary>
/// The leaderboard screen over whatever is showing: the best scores of this computer with their dates, the run just
/// posted highlighted. On a score server it has the tabs "This computer" and "Everyone" (today, this week, all time,
/// the day's street, see <see cref="EveryoneTab"/>), and the player's name can be changed from it; once there are
/// daily runs, a "Daily" tab lists this computer's best of each day, with Watch. Esc, the gamepad's B or a click
/// beside the panel closes it.
/// </summary>
public sealed class LeaderboardScreen : Behaviour
{
    public const string Title = "Leaderboard";
    public const string Empty = "No scores yet";
    public const string Preparing = "Sorting the scores, open it again in a moment";
    public const string Unreadable = "The scores cannot be read just now";
    public const string Hint = "Esc, click or B to close";
    public const string WatchLabel = "Watch";
    public const string CannotBePlayed = "This run cannot be played: ";
    public const string ThisComputer = "This computer";
    public const string Everyone = "Everyone";
    public const string DailyTab = "Daily";

    // Layout in logical pixels.
    internal const int DrawOrder = 100;
    private const float RowHeight = 56f;
    private const float FirstRowY = 235f;
    public const float RowFontSize = 42f;
    private const float TabbedRowHeight = 48f;
    private const float TabbedFirstRowY = 170f;
    private const float TabbedFontSize = 36f;
    private const float TabY = 255f;
    private const float HintFontSize = 32f;
    private const float TitleFontSize = 80f;
    private static readonly Vector2 TitlePosition = new(0f, 335f);
    private static readonly Vector2 HintPosition = new(0f, -360f);
    private static readonly Vector2 PanelSize = new(1300f, 900f);
    private static readonly Color Backdrop = Color.Black.WithAlpha(0.6f);

    // Dark ink on the panel's paper; the title in the game's outlined white, the run just posted in a deep orange.
    internal static readonly Color RowColor = Color.FromBytes(40, 30, 60);
    internal static readonly Color HighlightColor = Color.FromBytes(205, 95, 0);
    private static readonly Color TitleColor = Color.White;

    // Columns: left edge (from the panel's centre) and width, all inside the panel's stitched rim; the last holds Watch.
    private static readonly (float X, float Width, TextAlignment Align)[] s_columns =
    [
        (-540f, 90f, TextAlignment.Right),
        (-420f, 430f, TextAlignment.Left),
        (20f, 180f, TextAlignment.Right),
        (230f, 220f, TextAlignment.Right),
    ];
    private const float WatchX = 458f;
    private const float WatchWidth = 120f;
    private const float WatchFontSize = 32f;

    /// <summary>The columns of a row: left edge from the panel's centre, width and alignment (rank, name, score, date).</summary>
    public static IReadOnlyList<(float X, float Width, TextAlignment Align)> Columns => s_columns;

    // With tabs the name gives room to where the run's post stands.
    private static readonly (float X, float Width, TextAlignment Align)[] s_tabbedColumns =
    [
        (-560f, 80f, TextAlignment.Right),
        (-470f, 360f, TextAlignment.Left),
        (-100f, 160f, TextAlignment.Right),
        (70f, 180f, TextAlignment.Right),
        (270f, 180f, TextAlignment.Left),
    ];

    private IReadOnlyList<LeaderboardEntry> m_rows = [];
    private IReadOnlyList<LeaderboardEntry> m_daily = [];
    private bool m_showingDaily;
    private long m_highlight;
    private LeaderboardRead m_read;
    private IOnlineBoard? m_online;
    private SceneObject m_panel = null!;
    private SceneObject? m_content;
    private EveryoneTab? m_everyone;
    private UiText? m_name;
    private UiText? m_hint;
    private Action<LeaderboardEntry>? m_watch;
    private SceneObject? m_returnTo;
    private UiButton? m_thisComputerTab;
    private UiButton? m_everyoneTab;
    private UiButton? m_dailyTab;
    private readonly List<UiButton> m_tabs = new(3);
    private SceneObject? m_tabMark;

    // The tab not shown is dimmed; a bar under the one shown marks it.
    private static readonly Color OtherTab = Color.FromBytes(150, 150, 160);
    private static readonly Vector2 TabSize = new(290f, 64f);
    private static readonly Vector2 TabMarkSize = new(250f, 8f);
    private const float TabMarkDrop = 42f;

    /// <summary>
    /// Opens the screen in <paramref name="engine"/>'s scene with <paramref name="rows"/>; the row numbered
    /// <paramref name="highlightRow"/> stands out. Rows with a recording get a Watch button that hands the row to
    /// <paramref name="watch"/>. With <paramref name="online"/>, the tabs of a score server show too; with
    /// <paramref name="daily"/> rows (each day's best), a Daily tab.
    /// </summary>
    public static SceneObject Show(GameEngine engine, IReadOnlyList<LeaderboardEntry> rows, long highlightRow,
        LeaderboardRead read = LeaderboardRead.Read, Action<LeaderboardEntry>? watch = null, IOnlineBoard? online = null,
        IReadOnlyList<LeaderboardEntry>? daily = null)
    {
        var root = new SceneObject("LeaderboardScreen");
        // The menu behind it takes no input while it is open.
        root.AddComponent(new UiRect { DrawOrder = DrawOrder }).Stretch();
        root.AddComponent(new UiImage { Color = Backdrop });
        var screen = root.AddComponent<LeaderboardScreen>();
        root.AddComponent(new UiButton { OnClick = screen.Close });
        screen.m_rows = rows.ToArray();
        screen.m_highlight = highlightRow;
        screen.m_read = read;
        screen.m_online = online;
        screen.m_watch = watch;
        screen.m_daily = daily?.ToArray() ?? [];

        var panel = Element("Panel", root, Vector2.Zero, PanelSize);
        screen.m_panel = panel;
        panel.AddComponent(new UiImage { Sprite = Sprites.Panel });
        var title = Label(Element("Title", panel, TitlePosition, new Vector2(1000f, 110f)), Title, TitleFontSize, TitleColor, TextAlignment.Center);
        title.OutlineColor = RowColor;
        screen.m_hint = Label(Element("Hint", panel, HintPosition, new Vector2(1200f, 60f)), Hint, HintFontSize, RowColor, TextAlignment.Center);
        if (online is null && screen.m_daily.Count == 0)
        {
            screen.ShowLocal(panel, RowHeight, FirstRowY, RowFontSize, s_columns);
            return screen.Open(engine, root);
        }

        // A click on the panel stays on it; only one beside it closes the screen.
        panel.AddComponent(new UiButton());
        screen.m_thisComputerTab = screen.AddTab(panel, ThisComputer, -430f, screen.ShowThisComputer);
        screen.m_thisComputerTab.FocusFirst = true;
        if (online is not null) screen.m_everyoneTab = screen.AddTab(panel, Everyone, -130f, screen.ShowEveryone);
        if (screen.m_daily.Count > 0) screen.m_dailyTab = screen.AddTab(panel, DailyTab, online is null ? -130f : 170f, screen.ShowDaily);
        screen.m_tabMark = Element("TabMark", panel, Vector2.Zero, TabMarkSize);
        screen.m_tabMark.AddComponent(new UiImage { Color = HighlightColor });
        if (online is not null)
        {
            screen.m_name = Label(Element("Name", panel, new Vector2(-160f, -300f), new Vector2(700f, 50f)), "", 32f, RowColor, TextAlignment.Left);
            screen.m_name.FitWidth = true;
            Button(panel, "Change name", "Change name", new Vector2(350f, -300f), new Vector2(300f, 60f), screen.ChangeName);
        }
        screen.ShowThisComputer();
        return screen.Open(engine, root);
    }

    /// <summary>The tab shown: <see cref="ThisComputer"/>, <see cref="Everyone"/> or <see cref="DailyTab"/>.</summary>
    public string Shown => m_showingDaily ? DailyTab : m_everyone is null ? ThisComputer : Everyone;

    protected override void Update()
    {
        // A name being typed owns Esc.
        if (Engine.FindComponent<NameEntryBox>() is not null) return;
        if (Input.Cancel)
        {
            Close();
            return;
        }
        if (m_online is null) return;
        if (m_name is not null) m_name.Text = "Playing as " + DisplayName.Clean(m_online.PlayerName);
        m_everyone?.Refresh();
    }

    public void Close()
    {
        if (Engine.ModalOverlay == SceneObject) Engine.ModalOverlay = m_returnTo;
        Engine.Destroy(SceneObject);
    }

    /// <summary>Adds the screen over the scene; while it is open the menu behind it takes no input.</summary>
    private SceneObject Open(GameEngine engine, SceneObject root)
    {
        m_returnTo = engine.ModalOverlay;
        engine.Add(root);
        engine.ModalOverlay = root;
        return root;
    }

    /// <summary>Says <paramref name="reason"/> in place of the hint (a Watch that cannot be played).</summary>
    public void Note(string reason)
    {
        if (m_hint is not null) m_hint.Text = CannotBePlayed + reason;
    }

    /// <summary>Shows this computer's board.</summary>
    public void ShowThisComputer()
    {
        var content = NewContent();
        m_everyone = null;
        m_showingDaily = false;
        MarkTab(m_thisComputerTab);
        ShowLocal(content, TabbedRowHeight, TabbedFirstRowY, TabbedFontSize, s_tabbedColumns);
    }

    /// <summary>Shows this computer's best of each day's street, the latest day first, each with Watch.</summary>
    public void ShowDaily()
    {
        var content = NewContent();
        m_everyone = null;
        m_showingDaily = true;
        MarkTab(m_dailyTab);
        for (var i = 0; i < m_daily.Count; i++)
            AddRow(content, TabbedFirstRowY - i * TabbedRowHeight, i, m_daily[i], false, TabbedRowHeight, TabbedFontSize, s_tabbedColumns, m_watch);
    }

    /// <summary>Shows everyone's board from the score server.</summary>
    public void ShowEveryone()
    {
        if (m_online is null) return;
        m_showingDaily = false;
        m_everyone = new EveryoneTab(m_online, NewContent(), this);
        MarkTab(m_everyoneTab);
    }

    private void MarkTab(UiButton? shown)
    {
        if (shown is null || m_tabMark is null) return;
        foreach (var tab in m_tabs) tab.GetComponent<UiImage>()!.Color = tab == shown ? Color.White : OtherTab;
        var at = shown.GetComponent<UiRect>()!.AnchoredPosition;
        m_tabMark.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(at.X, at.Y - TabMarkDrop);
    }

    private UiButton AddTab(SceneObject panel, string text, float x, Action click)
    {
        var tab = Tab(panel, text, new Vector2(x, TabY), click);
        m_tabs.Add(tab);
        return tab;
    }

    /// <summary>The local rows in <paramref name="parent"/>: used on their own and when the server cannot be reached.</summary>
    internal void ShowLocal(SceneObject parent, float rowHeight, float firstY, float fontSize,
        (float X, float Width, TextAlignment Align)[] columns)
    {
        if (m_rows.Count == 0)
        {
            var notice = m_read switch { LeaderboardRead.Preparing => Preparing, LeaderboardRead.Failed => Unreadable, _ => Empty };
            Label(Element("Empty", parent, new Vector2(0f, firstY - FirstRowY), new Vector2(1200f, 80f)), notice, fontSize, RowColor, TextAlignment.Center).FitWidth = true;
        }
        for (var i = 0; i < m_rows.Count; i++)
            AddRow(parent, firstY - i * rowHeight, i, m_rows[i], m_rows[i].Row == m_highlight, rowHeight, fontSize, columns, m_watch);
    }

    internal static (float X, float Width, TextAlignment Align)[] TabbedColumns => s_tabbedColumns;

    private SceneObject NewContent()
    {
        if (m_content is not null) Engine.Destroy(m_content);
        // Under a panel already in the scene the new rows join it at once.
        return m_content = Element("Content", m_panel, Vector2.Zero, PanelSize);
    }

    private void ChangeName() => m_online?.ChangeName(static _ => { });

    private static void AddRow(SceneObject parent, float y, int index, LeaderboardEntry entry, bool highlighted, float rowHeight,
        float fontSize, (float X, float Width, TextAlignment Align)[] columns, Action<LeaderboardEntry>? watch)
    {
        var color = highlighted ? HighlightColor : RowColor;
        var date = entry.PostedAt == DateTime.MinValue ? "" : entry.PostedAt.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        string[] cells =
        [
            (index + 1).ToString(CultureInfo.InvariantCulture) + ".",
            DisplayName.Clean(entry.Player),
            entry.Score.ToString(CultureInfo.InvariantCulture),
            date,
            MarkText(entry.Mark),
        ];
        var row = Element(highlighted ? "Row (this run)" : "Row", parent, new Vector2(0f, y), new Vector2(PanelSize.X, rowHeight));
        for (var c = 0; c < columns.Length; c++)
        {
            var (x, width, align) = columns[c];
            var cell = Element("Cell", row, new Vector2(x + width / 2f, 0f), new Vector2(width, rowHeight));
            // Each cell shrinks its text to its width, whatever the font: columns never run into each other.
            Label(cell, cells[c], fontSize, color, align).FitWidth = true;
        }
        if (watch is null || entry.Recording is null) return;
        var button = Element("Watch", row, new Vector2(WatchX + WatchWidth / 2f, 0f), new Vector2(WatchWidth, rowHeight - 8f));
        button.AddComponent(new UiImage { Sprite = Sprites.Button });
        button.AddComponent(new UiButton { OnClick = () => watch(entry) });
        Label(Element("Label", button, Vector2.Zero, new Vector2(WatchWidth, rowHeight - 8f)), WatchLabel, WatchFontSize, RowColor, TextAlignment.Center);
    }

    /// <summary>How a run's post is shown beside it.</summary>
    public static string MarkText(OutboxMark mark) => mark switch
    {
        OutboxMark.Pending => "pending",
        OutboxMark.Verified => "verified",
        OutboxMark.Rejected => "rejected",
        OutboxMark.Unverifiable => "not checked",
        OutboxMark.Held => "not sent",
        _ => "",
    };

    private static UiButton Tab(SceneObject panel, string text, Vector2 at, Action click) =>
        Button(panel, text, text, at, TabSize, click);

    internal static UiButton Button(SceneObject parent, string name, string text, Vector2 at, Vector2 size, Action click)
    {
        var obj = Element(name, parent, at, size);
        obj.AddComponent(new UiImage { Sprite = Sprites.Button });
        Label(obj, text, size.Y * 0.55f, Color.White, TextAlignment.Center).OutlineColor = RowColor;
        return obj.AddComponent(new UiButton { OnClick = click });
    }

    internal static SceneObject Element(string name, SceneObject parent, Vector2 position, Vector2 size, int drawOrder = DrawOrder)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new UiRect { AnchoredPosition = position, SizeDelta = size, DrawOrder = drawOrder });
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return obj;
    }

    internal static UiText Label(SceneObject on, string text, float size, Color color, TextAlignment align) =>
        on.AddComponent(new UiText { Text = text, FontSize = size, Color = color, Alignment = align });
}
