namespace Featherfall.Tests;

public sealed class PausePolicyTests
{
    [Theory]
    // escape, pause key, in the game -> asks the game's pause menu
    [InlineData(true, false, true, true)]      // Esc pauses (or resumes) a game
    [InlineData(false, true, true, true)]      // so does P (or the pad's Start)
    [InlineData(true, false, false, false)]    // on the menu Esc is "back", for the menu to answer
    [InlineData(false, true, false, false)]    // and the menu has no pause
    [InlineData(false, false, true, false)]    // nothing pressed: nothing asked
    public void Keys_ask_for_the_pause_only_in_the_game(bool escape, bool pauseKey, bool inGame, bool asks) =>
        Assert.Equal(asks, PausePolicy.AsksPause(escape, pauseKey, inGame));

    [Theory]
    // runs without focus, in the game, paused already, demo playing -> pauses
    [InlineData(false, true, false, false, true)]    // a game someone plays
    [InlineData(true, true, false, false, false)]    // a timed or --autoplay run keeps going
    [InlineData(false, true, false, true, false)]    // the attract demo never pauses itself
    [InlineData(false, true, true, false, false)]    // a paused game stays paused: regaining focus resumes nothing either
    [InlineData(false, false, false, false, false)]  // the menu has nothing to pause
    public void Losing_focus_pauses_only_a_game_someone_plays(bool runsWithoutFocus, bool inGame, bool paused, bool demo, bool pauses) =>
        Assert.Equal(pauses, new PausePolicy(runsWithoutFocus).PausesOnFocusLoss(inGame, paused, demo));
}
