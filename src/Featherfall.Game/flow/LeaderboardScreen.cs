using System.Globalization;
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Game.Content;

namespace Featherfall.Game.Flow;

/// <summary>
/// The local platform's leaderboard screen over whatever is showing: the best scores with their dates, the run just
/// posted highlighted. Esc, the gamepad's B or a click closes it.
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

    // Layout in logical pixels.
    private const int DrawOrder = 100;
    private const float RowHeight = 56f;
    private const float FirstRowY = 235f;
    public const float RowFontSize = 42f;
    private const float HintFontSize = 32f;
    private const float TitleFontSize = 80f;
    private static readonly Vector2 TitlePosition = new(0f, 335f);
    private static readonly Vector2 HintPosition = new(0f, -360f);
    private static readonly Vector2 PanelSize = new(1300f, 900f);
    private static readonly Color Backdrop = Color.Black.WithAlpha(0.6f);

    // Dark ink on the panel's paper; the title in the game's outlined white, the run just posted in a deep orange.
    private static readonly Color RowColor = Color.FromBytes(40, 30, 60);
    private static readonly Color HighlightColor = Color.FromBytes(205, 95, 0);
    private static readonly Color TitleColor = Color.White;

    // Columns: left edge (from the panel's centre) and width, all inside the panel's stitched rim; the last holds Watch.
    private static readonly (float X, float Width, TextAlignment Align)[] s_columns =
    [
        (-540f, 90f, TextAlignment.Right),
        (-420f, 430f, TextAlignment.Left),
        (20f, 180f, TextAlignment.Right),
        (230f, 220f, TextAlignment.Right),
    ];
    private const float WatchX = 475f;
    private const float WatchWidth = 120f;
    private const float WatchFontSize = 32f;

    private UiText? m_hint;

    /// <summary>The columns of a row: left edge from the panel's centre, width and alignment (rank, name, score, date).</summary>
    public static IReadOnlyList<(float X, float Width, TextAlignment Align)> Columns => s_columns;

    /// <summary>Opens the screen in <paramref name="engine"/>'s scene with <paramref name="rows"/>; the row numbered <paramref name="highlightRow"/> stands out.</summary>
    /// <remarks>Rows with a recording get a Watch button that hands the row to <paramref name="watch"/>.</remarks>
    public static SceneObject Show(GameEngine engine, IReadOnlyList<LeaderboardEntry> rows, long highlightRow, LeaderboardRead read = LeaderboardRead.Read,
        Action<LeaderboardEntry>? watch = null)
    {
        var root = new SceneObject("LeaderboardScreen");
        root.AddComponent(new UiRect { DrawOrder = DrawOrder }).Stretch();
        root.AddComponent(new UiImage { Color = Backdrop });
        var screen = root.AddComponent<LeaderboardScreen>();
        root.AddComponent(new UiButton { OnClick = screen.Close });

        var panel = Element("Panel", root, Vector2.Zero, PanelSize);
        panel.AddComponent(new UiImage { Sprite = Sprites.Panel });
        var title = Label(Element("Title", panel, TitlePosition, new Vector2(1000f, 110f)), Title, TitleFontSize, TitleColor, TextAlignment.Center);
        title.OutlineColor = RowColor;
        screen.m_hint = Label(Element("Hint", panel, HintPosition, new Vector2(1200f, 60f)), Hint, HintFontSize, RowColor, TextAlignment.Center);
        if (rows.Count == 0)
        {
            var notice = read switch { LeaderboardRead.Preparing => Preparing, LeaderboardRead.Failed => Unreadable, _ => Empty };
            Label(Element("Empty", panel, Vector2.Zero, new Vector2(1200f, 80f)), notice, RowFontSize, RowColor, TextAlignment.Center).FitWidth = true;
        }
        for (var i = 0; i < rows.Count; i++) AddRow(panel, i, rows[i], rows[i].Row == highlightRow, watch);

        return engine.Add(root);
    }

    protected override void Update()
    {
        if (Input.Cancel) Close();
    }

    public void Close() => Engine.Destroy(SceneObject);

    /// <summary>Says <paramref name="reason"/> in place of the hint (a Watch that cannot be played).</summary>
    public void Note(string reason)
    {
        if (m_hint is not null) m_hint.Text = CannotBePlayed + reason;
    }

    private static void AddRow(SceneObject panel, int index, LeaderboardEntry entry, bool highlighted, Action<LeaderboardEntry>? watch)
    {
        var y = FirstRowY - index * RowHeight;
        var color = highlighted ? HighlightColor : RowColor;
        var date = entry.PostedAt == DateTime.MinValue ? "" : entry.PostedAt.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        string[] cells =
        [
            (index + 1).ToString(CultureInfo.InvariantCulture) + ".",
            DisplayName.Clean(entry.Player),
            entry.Score.ToString(CultureInfo.InvariantCulture),
            date,
        ];
        var row = Element(highlighted ? "Row (this run)" : "Row", panel, new Vector2(0f, y), new Vector2(PanelSize.X, RowHeight));
        for (var c = 0; c < s_columns.Length; c++)
        {
            var (x, width, align) = s_columns[c];
            var cell = Element("Cell", row, new Vector2(x + width / 2f, 0f), new Vector2(width, RowHeight));
            // Each cell shrinks its text to its width, whatever the font: columns never run into each other.
            Label(cell, cells[c], RowFontSize, color, align).FitWidth = true;
        }
        if (watch is null || entry.Recording is null) return;
        var button = Element("Watch", row, new Vector2(WatchX + WatchWidth / 2f, 0f), new Vector2(WatchWidth, RowHeight - 8f));
        button.AddComponent(new UiImage { Sprite = Sprites.Button });
        button.AddComponent(new UiButton { OnClick = () => watch(entry) });
        Label(Element("Label", button, Vector2.Zero, new Vector2(WatchWidth, RowHeight - 8f)), WatchLabel, WatchFontSize, RowColor, TextAlignment.Center);
    }

    private static SceneObject Element(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new UiRect { AnchoredPosition = position, SizeDelta = size, DrawOrder = DrawOrder });
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return obj;
    }

    private static UiText Label(SceneObject on, string text, float size, Color color, TextAlignment align) =>
        on.AddComponent(new UiText { Text = text, FontSize = size, Color = color, Alignment = align });
}
