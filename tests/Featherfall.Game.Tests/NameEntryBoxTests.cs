/*
 * Exercises the name box over the main menu by typed text, by menu keys and by Esc. Each test
 * opens a box, feeds it through Type or Ui, and then reads either the box itself or the two fields
 * its callbacks fill. An accepted name lands in m_accepted and a cancel sets m_cancelled, so a
 * refused name shows as m_accepted staying null.
 */
using Featherfall.Engine.Ui;
using Featherfall.Game.Leaderboard;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Tests;

public sealed class NameEntryBoxTests : IDisposable
{
    private readonly GameHarness m_game = new();
    private string? m_accepted;
    private bool m_cancelled;

    public NameEntryBoxTests() => m_game.Load(SceneNames.MainMenu).Step();

    public void Dispose() => m_game.Dispose();

    private NameEntryBox Open(string initial) =>
        NameEntryBox.Show(m_game.Engine, initial, name => m_accepted = name, () => m_cancelled = true);

    /// <summary>
    /// Text is published for one frame and then cleared, so the second frame does not enter it
    /// again.
    /// </summary>
    private void Type(string text)
    {
        m_game.Engine.Input.PublishText(text);
        m_game.Engine.Frame(GameHarness.Frame);
        m_game.Engine.Input.PublishText("");
        m_game.Engine.Frame(GameHarness.Frame);
    }

    private void Ui(int navigate = 0, bool submit = false, bool cancel = false)
    {
        m_game.Engine.Input.PublishUi(null, false, false, navigate, submit, cancel);
        m_game.Engine.Frame(GameHarness.Frame);
        m_game.Engine.Input.PublishUi(null, false, false);
        m_game.Engine.Frame(GameHarness.Frame);
    }

    [Fact]
    public void Typing_edits_the_offered_name_and_Enter_takes_it()
    {
        var box = Open("robin");
        // Two backspaces cut "robin" to "rob", then "i", "n" and "s" are added; the bell character
        // between them is dropped.
        Type("\b\bi\u0007ns");
        Assert.Equal("robins", box.Name);
        Type("\r");
        Assert.Equal("robins", m_accepted);
        Assert.Null(m_game.Engine.FindComponent<NameEntryBox>());
    }

    /// <summary>
    /// The long case has 26 letters against a limit of 24. The last two look like Latin words but
    /// hold Cyrillic or Greek letters.
    /// </summary>
    [Theory]
    [InlineData("", "A name is required.")]
    [InlineData("   ", "A name is required.")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "A name has at most 24 characters.")]
    [InlineData("bad\u202Ename", "The name holds a character that cannot be shown (U+202E).")]
    [InlineData("\u3164\u3164", "The name holds a character that shows as nothing (U+3164).")]
    [InlineData("Ha\u2800wk", "The name holds a character that shows as nothing (U+2800).")]
    [InlineData("\u0301", "A name needs a letter, a digit or a sign that shows.")]
    [InlineData("\u041D\u0430wk", "The name mixes Cyrillic and Latin letters, which can pass for another name.")]
    [InlineData("H\u03BFwl", "The name mixes Latin and Greek letters, which can pass for another name.")]
    public void A_name_the_server_would_refuse_is_refused_in_the_box_with_its_reason(string typed, string reason)
    {
        var box = Open("");
        // Name and Enter arrive in the same frame, so the box must take in the letters before it
        // acts on the Enter.
        Type(typed + "\r");
        Assert.Null(m_accepted);
        Assert.Equal(reason, box.Error);
        Assert.NotNull(m_game.Engine.FindComponent<NameEntryBox>());
    }

    [Fact]
    public void A_reason_the_server_gave_shows_when_the_box_opens_and_a_good_name_is_still_taken()
    {
        var box = NameEntryBox.Show(m_game.Engine, "Hawk", name => m_accepted = name, () => m_cancelled = true, "That name is taken.");
        Assert.Equal("That name is taken.", box.Error);
        // The reason shown at opening does not block the box: one more letter and Enter turn
        // "Hawk" into an accepted "Hawks".
        Type("s\r");
        Assert.Equal("Hawks", m_accepted);
    }

    [Fact]
    public void A_gamepad_picks_letters_adds_them_and_presses_OK()
    {
        var box = Open("Al");
        // The first menu key shows the focus on OK; up from there reaches the letter row.
        Ui(submit: true);
        Assert.True(Button("OK").Focused);
        Ui(navigate: -1);
        while (!Button("Next letter").Focused) Ui(navigate: 1);
        // Two presses step the letter from A past B to C; nothing joins the name until Add is
        // pressed.
        Ui(submit: true);
        Ui(submit: true);
        while (!Button("Add").Focused) Ui(navigate: 1);
        Ui(submit: true);
        Assert.Equal("AlC", box.Name);
        while (!Button("OK").Focused) Ui(navigate: 1);
        Ui(submit: true);
        Assert.Equal("AlC", m_accepted);
    }

    [Fact]
    public void Esc_cancels_and_leaves_the_leaderboard_below_open()
    {
        // Opened first, so that the box lies on top and a single Esc has two screens it could
        // close.
        LeaderboardScreen.Show(m_game.Engine, [], -1);
        Open("x");
        Ui(cancel: true);
        Assert.True(m_cancelled);
        Assert.NotNull(m_game.Engine.FindComponent<LeaderboardScreen>());
    }

    private UiButton Button(string name) => m_game.Engine.Find(name)!.GetComponent<UiButton>()!;
}
