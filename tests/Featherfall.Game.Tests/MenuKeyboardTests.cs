/*
 * Drives the main menu by keyboard alone and checks focus, the quit question, the speaker switch
 * and the sound question. Key and PressEnter publish one frame of input and then one frame without
 * it, and the tests read the result from the engine's objects afterwards. Tests about sound pass
 * in their own settings store, so they can preset the music state and read back what the menu
 * wrote.
 */
using Featherfall.Engine.Ui;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Tests;

public sealed class MenuKeyboardTests
{
    [Fact]
    public void Enter_on_the_menu_focuses_Play_and_a_second_Enter_starts_the_game()
    {
        using var game = new GameHarness().Load(SceneNames.MainMenu);
        game.Step();

        // With no focus showing, Enter only reveals it on Play; the scene must not change until
        // the second press.
        PressEnter(game);
        var focused = game.Engine.Find("PlayButton")!.GetComponent<UiButton>()!;
        Assert.True(focused.Focused);
        Assert.Equal(SceneNames.MainMenu, game.Engine.ActiveSceneName);

        PressEnter(game);
        Assert.Equal(SceneNames.Game, game.Engine.ActiveSceneName);
    }

    [Fact]
    public void Esc_on_the_menu_asks_whether_to_quit_and_Esc_again_stays()
    {
        using var game = new GameHarness().Load(SceneNames.MainMenu);
        game.Step();
        // Looked up in the object list while still inactive, then kept, so the same page can be
        // checked before and after each key.
        var question = game.Engine.Objects.First(o => o.Name == "QuitQuestionPage");
        Assert.False(question.ActiveSelf);

        Key(game, cancel: true);
        Assert.True(question.ActiveSelf);
        Assert.False(game.Engine.QuitRequested);
        Key(game, cancel: true);
        Assert.False(question.ActiveSelf);

        // Asked again, the first key shows the focus on "Stay"; "Quit" is the one above it.
        Key(game, cancel: true);
        Key(game, navigate: 1);
        Assert.True(game.Engine.Find("QuitNoButton")!.GetComponent<UiButton>()!.Focused);
        // Up from Stay lands on Quit, so the Enter that follows confirms quitting.
        Key(game, navigate: -1);
        PressEnter(game);
        Assert.True(game.Engine.QuitRequested);
    }

    [Theory]
    [InlineData("Playing", "MuteButton", "UnmuteButton")]
    [InlineData("NotPlaying", "UnmuteButton", "MuteButton")]
    public void The_speaker_switched_by_keyboard_keeps_the_focus(string music, string shown, string replacement)
    {
        var settings = new Featherfall.Engine.MemorySettingsStore();
        settings.SetString(Flow.AudioManager.MusicKey, music);
        using var game = new GameHarness(settings: settings).Load(SceneNames.MainMenu);
        game.Step();
        // From Play, back up the list to the speaker at the top right.
        Key(game, navigate: 1);
        Key(game, navigate: -1);
        Assert.True(game.Engine.Find(shown)!.GetComponent<UiButton>()!.Focused);

        // Pressing the speaker swaps it for its counterpart, which must take over the focus.
        // Otherwise the second Enter would not switch it back.
        PressEnter(game);
        Assert.True(game.Engine.Find(replacement)!.GetComponent<UiButton>()!.Focused);
        PressEnter(game);
        Assert.True(game.Engine.Find(shown)!.GetComponent<UiButton>()!.Focused);
        // Two presses cancel out: Playing becomes NotPlaying and then Playing again in the store.
        Assert.Equal(music, settings.GetString(Flow.AudioManager.MusicKey, ""));
    }

    [Theory]
    [InlineData("yes", "Playing", "MuteButton")]
    [InlineData("no", "NotPlaying", "UnmuteButton")]
    [InlineData("esc", "NotPlaying", "UnmuteButton")]
    public void The_first_start_asks_about_sound_once_and_the_answer_sets_the_switch(string answer, string stored, string speaker)
    {
        var settings = new Featherfall.Engine.MemorySettingsStore();
        // A static switch, so it must be on before the menu loads, and the finally block turns it
        // off again for the tests that follow.
        Flow.SoundQuestion.Wanted = true;
        try
        {
            // The inner block disposes the first game before a second one starts on the same
            // settings, as a restart would.
            using (var game = new GameHarness(settings: settings).Load(SceneNames.MainMenu))
            {
                game.Step();
                var page = game.Engine.Objects.First(o => o.Name == "SoundQuestionPage");
                Assert.True(page.ActiveSelf);
                // The question owns the input: Enter lands on Yes, not on Play behind it.
                PressEnter(game);
                Assert.True(game.Engine.Find("SoundYesButton")!.GetComponent<UiButton>()!.Focused);
                // Yes already has the focus, so Enter is enough; No is clicked directly. Esc
                // counts as an answer too and stores the same value as No.
                if (answer == "yes") PressEnter(game);
                else if (answer == "no") game.Engine.Find("SoundNoButton")!.GetComponent<UiButton>()!.Click();
                else Key(game, cancel: true);
                game.Step();
                Assert.False(page.ActiveSelf);
                Assert.Equal(SceneNames.MainMenu, game.Engine.ActiveSceneName);
                // The Esc that answers the sound question must not also open the quit question.
                Assert.False(game.Engine.Objects.First(o => o.Name == "QuitQuestionPage").ActiveSelf);
                Assert.Equal(stored, settings.GetString(Flow.AudioManager.MusicKey, ""));
                Assert.True(game.Engine.Find(speaker)!.ActiveSelf);
            }

            // Answered once, never asked again.
            using var again = new GameHarness(settings: settings).Load(SceneNames.MainMenu);
            // Wanted is still true here, so only the stored answer can keep the page closed.
            again.Step();
            Assert.False(again.Engine.Objects.First(o => o.Name == "SoundQuestionPage").ActiveSelf);
        }
        finally
        {
            Flow.SoundQuestion.Wanted = false;
        }
    }

    /// <summary>
    /// Wanted is not switched on here, so three frames on the menu must neither open the page nor
    /// store a music state.
    /// </summary>
    [Fact]
    public void Without_a_player_to_answer_the_question_never_shows_and_nothing_is_written()
    {
        var settings = new Featherfall.Engine.MemorySettingsStore();
        using var game = new GameHarness(settings: settings).Load(SceneNames.MainMenu);
        game.Step(3);
        Assert.False(game.Engine.Objects.First(o => o.Name == "SoundQuestionPage").ActiveSelf);
        Assert.Equal("", settings.GetString(Flow.AudioManager.MusicKey, ""));
    }

    /// <summary>
    /// The second publish releases the key, so two calls in a row count as two presses and not as
    /// one held key.
    /// </summary>
    private static void Key(GameHarness game, int navigate = 0, bool cancel = false)
    {
        game.Engine.Input.PublishUi(null, false, false, navigate, cancel: cancel);
        game.Engine.Frame(GameHarness.Frame);
        game.Engine.Input.PublishUi(null, false, false);
        game.Engine.Frame(GameHarness.Frame);
    }

    /// <summary>
    /// Same press and release as Key, but with submit, which Key has no parameter for.
    /// </summary>
    private static void PressEnter(GameHarness game)
    {
        game.Engine.Input.PublishUi(null, false, false, submit: true);
        game.Engine.Frame(GameHarness.Frame);
        game.Engine.Input.PublishUi(null, false, false);
        game.Engine.Frame(GameHarness.Frame);
    }
}
