/*
 * Builds the pages that lie over a scene and wires their buttons to the code that answers them.
 * Each page is a veil with a card on it, and the rows, texts and buttons are children of that
 * card, so their positions count from the card's centre. Pages that can close themselves come from
 * Modal, which puts a ModalPage on them, and callers get that component back; the pause page is
 * put together by hand and comes back as a plain object for its menu to show. Nothing is kept here
 * between calls: handlers and the texts that change live on the components passed in or created
 * along the way.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Game.Content;
using Featherfall.Game.Flow;

namespace Featherfall.Game.Scenes;

/// <summary>
/// The pages shown over a scene: settings and how to play (both scenes), the pause page (the game) and the quit
/// question (the menu). Each is a hidden page of the overlay; made after everything else of it, so it draws on top.
/// </summary>
public static class MenuPages
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Painted on the page's own object, behind the card, so the scene stays visible but dimmed
    /// around it.
    /// </summary>
    private static readonly Color Veil = Color.Black.WithAlpha(0.45f);
    private static readonly Color Ink = Color.FromBytes(60, 44, 70);
    private const float TitleFontSize = 90f;
    private const float RowFontSize = 46f;
    private const float SmallButtonFontSize = 44f;

    // Settings: a title and rows of a label on the left and its control on the right, from the panel's centre.
    private static readonly Vector2 TitlePosition = new(0f, 345f);
    /// <summary>
    /// Six rows fit: 215, 125, 35, -55, -145 and -235. A seventh would fall at -325, on top of the
    /// two buttons at -335.
    /// </summary>
    private const float FirstRowY = 215f;
    private const float RowSpacing = 90f;
    /// <summary>
    /// With a width of 520 the label spans -510 to 10, which keeps its text clear of the minus
    /// button centred at 170.
    /// </summary>
    private const float LabelX = -250f;
    private static readonly Vector2 LabelSize = new(520f, 90f);
    /// <summary>
    /// The two volume buttons sit 130 either side of the value at 300. Switch rows use ValueX too,
    /// so the values of both kinds of row line up.
    /// </summary>
    private const float MinusX = 170f;
    private const float ValueX = 300f;
    private const float PlusX = 430f;
    private static readonly Vector2 HintsButtonPosition = new(-220f, -335f);
    private static readonly Vector2 BackPosition = new(300f, -335f);

    // Pause: a tall card on the right third of the screen, clear of the bird (which the camera keeps in the middle)
    // and of the countdown (high in the middle).
    private static readonly Vector2 PauseCardPosition = new(560f, 0f);
    /// <summary>
    /// Measured from the card's centre, not the screen's, so moving PauseCardPosition takes the
    /// heading and buttons along.
    /// </summary>
    private static readonly Vector2 PausedPosition = new(0f, 265f);
    /// <summary>
    /// Four buttons follow from here at 135, 5, -125 and -255.
    /// </summary>
    private const float PauseFirstButtonY = 135f;
    private const float PauseButtonSpacing = 130f;

    // How to play: controls on top, the six feeds in two columns of three, what ends a run at the foot.
    private const float HowToFontSize = 34f;
    private const float FeedDoesFontSize = 28f;
    private const float ControlsFirstY = 255f;
    private const float ControlsSpacing = 56f;
    /// <summary>
    /// Rows of feeds lie at 45, -43 and -131, between the last control line at 143 and the closing
    /// line at -255.
    /// </summary>
    private const float FeedFirstY = 45f;
    private const float FeedSpacing = 88f;
    private const float FeedColumnX = 290f;
    private static readonly Vector2 FeedIconSize = new(96f, 48f);
    private static readonly Vector2 EndPosition = new(0f, -255f);
    private static readonly Vector2 HowToBackPosition = new(0f, -345f);

    /// <summary>
    /// One entry is one line on the card, placed in this order. A fourth would land at 87, right
    /// against the first feed's name at 63.
    /// </summary>
    private static readonly string[] s_controls =
    [
        "Mouse: hold the left half to steer; click the right half (or right-click) to drop",
        "Keyboard: Up/Down or W/S steer, Space drops, P or Esc pauses",
        "Gamepad: the left stick steers, A drops, Start pauses",
    ];

    private const string RunEnds = "A seagull that touches the bird ends the run; a poo sends a seagull down.";

    /// <summary>The settings page; its Back button closes it.</summary>
    public static ModalPage Settings(SceneObject overlay)
    {
        var page = Modal("SettingsPage", overlay, Sprites.PanelWide, out var card);
        var modal = page.GetComponent<ModalPage>()!;
        // Created before the rows because their buttons take its methods as handlers; the rows
        // then hand back the texts it has to update, which are stored on it below.
        var settings = page.AddComponent(new SettingsPage());
        Title(card, "Settings");
        // Each later row lowers y inside its own argument, and the lowered value is what gets
        // passed: effects at 125, full screen at 35. Reordering these calls therefore reorders the
        // rows on screen.
        var y = FirstRowY;
        (settings.musicLabel, settings.musicValue) = VolumeRow(card, SettingsPage.MusicLabel, y, settings.MusicDown, settings.MusicUp);
        (settings.effectsLabel, settings.effectsValue) = VolumeRow(card, SettingsPage.EffectsLabel, y -= RowSpacing, settings.EffectsDown, settings.EffectsUp);
        settings.fullScreenValue = SwitchRow(card, "Full screen", y -= RowSpacing, settings.ToggleFullScreen);
        settings.shakeValue = SwitchRow(card, "Screen shake", y -= RowSpacing, settings.ToggleShake);
        settings.rumbleValue = SwitchRow(card, "Gamepad rumble", y -= RowSpacing, settings.ToggleRumble);
        settings.ghostsValue = SwitchRow(card, "Daily ghosts", y -= RowSpacing, settings.ToggleGhosts);
        var hints = SceneUi.Button("ShowHintsButton", card, SettingsPage.ShowHints, Centre, HintsButtonPosition, settings.ShowHintsAgain, fontSize: SmallButtonFontSize);
        // The button's own text is kept as well, so the settings component can reach the label
        // after the page is built.
        settings.hintsLabel = SceneUi.LabelOf(hints);
        SceneUi.Button("SettingsBackButton", card, "Back", Centre, BackPosition, modal.Close, Sprites.ButtonMedium).FocusFirst = true;
        return modal;
    }

    /// <summary>The pause page, hidden; the pause menu shows it.</summary>
    public static SceneObject Pause(SceneObject overlay, PauseMenu menu)
    {
        // Made without Modal: it carries no ModalPage, and its buttons call the pause menu
        // directly.
        var page = SceneUi.Page("PausePage", overlay);
        page.AddComponent(new UiImage { Color = Veil });
        var card = SceneUi.Rect("PauseCard", page, Centre, PauseCardPosition, new Vector2(Sprites.PanelTall.Width, Sprites.PanelTall.Height));
        card.AddComponent(new UiImage { Sprite = Sprites.PanelTall });
        var paused = SceneUi.Rect("PausedText", card, Centre, PausedPosition, new Vector2(560f, 130f));
        SceneUi.Text(paused, "Paused", 100f);
        (string Name, string Label, Action Click)[] buttons =
        [
            ("ResumeButton", "Resume", menu.Resume),
            ("PauseSettingsButton", "Settings", menu.OpenSettings),
            ("PauseMainMenuButton", "Main Menu", menu.LeaveToMainMenu),
            ("PauseQuitButton", "Quit", menu.Quit),
        ];
        // Array order is the order from top to bottom, and it also decides which button has the
        // focus first.
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, label, click) = buttons[i];
            var button = SceneUi.Button(name, card, label, Centre, new Vector2(0f, PauseFirstButtonY - i * PauseButtonSpacing), click);
            // Only the top button, Resume, takes the first focus.
            button.FocusFirst = i == 0;
        }
        return page;
    }

    /// <summary>The how-to-play page: the controls of each device, the six feeds with their icons, and what ends a run.</summary>
    public static ModalPage HowToPlay(SceneObject overlay)
    {
        var page = Modal("HowToPlayPage", overlay, Sprites.PanelWide, out var card);
        Title(card, "How to play");
        // Baselines of the three lines come out at 255, 199 and 143.
        for (var i = 0; i < s_controls.Length; i++)
            Line(card, "Controls", s_controls[i], new Vector2(0f, ControlsFirstY - i * ControlsSpacing), 1100f, TextAlignment.Center);
        var kinds = AmmoKinds.All;
        for (var i = 0; i < kinds.Count; i++)
        {
            var kind = kinds[i];
            // Indexes 0 to 2 go left and the rest go right. Kind 4, for example, gets column 1 and
            // row 4 % 3 = 1, so x = 290 and y = 45 - 88 = -43. The layout holds six kinds; index 6
            // would repeat the place of index 3.
            var column = i / 3 == 0 ? -1f : 1f;
            var y = FeedFirstY - (i % 3) * FeedSpacing;
            var x = column * FeedColumnX;
            // The icon is centred 230 left of the column's middle and ends at x - 182. The texts,
            // 420 wide around x + 60, begin at x - 150, which leaves a gap of 32.
            var icon = SceneUi.Rect("FeedIcon", card, Centre, new Vector2(x - 230f, y), FeedIconSize);
            icon.AddComponent(new UiImage { Sprite = kind.Art.Icon, PreserveAspect = true });
            // Name over what it does, both from the same left edge right of the icon.
            Line(card, "FeedName", kind.Name, new Vector2(x + 60f, y + 18f), 420f, TextAlignment.Left);
            Line(card, "FeedDoes", kind.Does, new Vector2(x + 60f, y - 18f), 420f, TextAlignment.Left, FeedDoesFontSize);
        }
        Line(card, "RunEnds", RunEnds, EndPosition, 1100f, TextAlignment.Center);
        SceneUi.Button("HowToBackButton", card, "Back", Centre, HowToBackPosition, page.GetComponent<ModalPage>()!.Close, Sprites.ButtonMedium).FocusFirst = true;
        return page.GetComponent<ModalPage>()!;
    }

    /// <summary>The question Esc on the main menu asks: quit, or stay.</summary>
    public static ModalPage QuitQuestion(SceneObject overlay, Action quit)
    {
        var page = Modal("QuitQuestionPage", overlay, Sprites.Panel, out var card);
        // The component is certain to be there, since Modal adds it to every page it makes.
        var modal = page.GetComponent<ModalPage>()!;
        var question = SceneUi.Rect("QuitQuestion", card, Centre, new Vector2(0f, 140f), new Vector2(800f, 120f));
        SceneUi.Text(question, "Quit Featherfall?", 80f);
        SceneUi.Button("QuitYesButton", card, "Quit", Centre, new Vector2(0f, -20f), quit);
        // Staying has the first focus, so confirming without moving the focus closes the page
        // instead of quitting.
        SceneUi.Button("QuitNoButton", card, "Stay", Centre, new Vector2(0f, -160f), modal.Close).FocusFirst = true;
        return modal;
    }

    /// <summary>The first start's question: sound, or none.</summary>
    public static ModalPage SoundQuestion(SceneObject overlay, SoundQuestion question)
    {
        // The question component must exist before this page, as its methods answer the buttons;
        // the caller stores the returned page on it afterwards.
        var page = Modal("SoundQuestionPage", overlay, Sprites.Panel, out var card);
        var modal = page.GetComponent<ModalPage>()!;
        var text = SceneUi.Rect("SoundQuestionText", card, Centre, new Vector2(0f, 140f), new Vector2(800f, 120f));
        // Qualified with Flow because the bare name means this method here, not the class.
        SceneUi.Text(text, Flow.SoundQuestion.Question, 80f);
        // Neither answer is wired to the page's Close, unlike Stay in the quit question: both go
        // to the question component.
        SceneUi.Button("SoundYesButton", card, "Yes", Centre, new Vector2(0f, -20f), question.Yes).FocusFirst = true;
        SceneUi.Button("SoundNoButton", card, "No", Centre, new Vector2(0f, -160f), question.No);
        return modal;
    }

    /// <summary>
    /// Shared frame of the closable pages: veil, ModalPage and a card as large as its panel sprite.
    /// The page is returned for its components, while the card comes out separately because content
    /// belongs on it. Its name is the page's name plus "Card".
    /// </summary>
    private static SceneObject Modal(string name, SceneObject overlay, Sprite panel, out SceneObject card)
    {
        var page = SceneUi.Page(name, overlay);
        page.AddComponent(new UiImage { Color = Veil });
        page.AddComponent<ModalPage>();
        card = SceneUi.Rect(name + "Card", page, Centre, Vector2.Zero, new Vector2(panel.Width, panel.Height));
        card.AddComponent(new UiImage { Sprite = panel });
        return page;
    }

    /// <summary>
    /// Serves the settings and how-to-play pages alike, so changing TitlePosition moves both
    /// headings.
    /// </summary>
    private static void Title(SceneObject card, string text)
    {
        var title = SceneUi.Rect("Title", card, Centre, TitlePosition, new Vector2(1000f, 120f));
        SceneUi.Text(title, text, TitleFontSize);
    }

    /// <summary>
    /// The box is one and a half times the font size high, 51 for the usual 34 and 42 for the
    /// feeds' 28, and is centred on the position. Left-aligned text therefore starts half the width
    /// to the left of it.
    /// </summary>
    private static UiText Line(SceneObject card, string name, string text, Vector2 position, float width, TextAlignment alignment, float fontSize = HowToFontSize)
    {
        var rect = SceneUi.Rect(name, card, Centre, position, new Vector2(width, fontSize * 1.5f));
        var line = rect.AddComponent(new UiText { Text = text, FontSize = fontSize, Color = Ink, Alignment = alignment });
        return line;
    }

    /// <summary>
    /// Returns both texts because both can change: the label has to make room for the muted mark,
    /// and the value starts empty until the settings component writes it.
    /// </summary>
    private static (UiText Label, UiText Value) VolumeRow(SceneObject card, string label, float y, Action down, Action up)
    {
        var name = RowLabel(card, label, y);
        // Room for the "(muted)" beside the name.
        name.FitWidth = true;
        SceneUi.Button(label + " down", card, "-", Centre, new Vector2(MinusX, y), down, Sprites.ButtonTiny);
        SceneUi.Button(label + " up", card, "+", Centre, new Vector2(PlusX, y), up, Sprites.ButtonTiny);
        var value = SceneUi.Rect(label + " value", card, Centre, new Vector2(ValueX, y), new Vector2(160f, 90f));
        return (name, SceneUi.Text(value, "", RowFontSize));
    }

    /// <summary>
    /// The button is made without a label of its own. The value text lies over it as a child of the
    /// same size, so it stays centred on the button, and it is returned for the settings component
    /// to fill in. The row's name is fixed, so that text is not handed back.
    /// </summary>
    private static UiText SwitchRow(SceneObject card, string label, float y, Action toggle)
    {
        RowLabel(card, label, y);
        var button = SceneUi.Button(label + " switch", card, "", Centre, new Vector2(ValueX, y), toggle, Sprites.ButtonMedium);
        var value = SceneUi.Rect(label + " value", button.SceneObject, Centre, Vector2.Zero, new Vector2(Sprites.ButtonMedium.Width, Sprites.ButtonMedium.Height));
        return SceneUi.Text(value, "", RowFontSize);
    }

    /// <summary>
    /// Left-aligned in a box of fixed size, so all names start at the same edge whatever their
    /// length.
    /// </summary>
    private static UiText RowLabel(SceneObject card, string label, float y)
    {
        var rect = SceneUi.Rect(label + " label", card, Centre, new Vector2(LabelX, y), LabelSize);
        return rect.AddComponent(new UiText { Text = label, FontSize = RowFontSize, Color = Ink, Alignment = TextAlignment.Left });
    }
}
