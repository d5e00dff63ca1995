namespace Featherfall.Tests;

public sealed class PausePolicyTests
{
    [Theory]
    // escape, pause key, on the main menu, paused before -> paused after
    [InlineData(true, false, false, false, true)]     // Esc pauses a game
    [InlineData(true, false, true, false, false)]     // on the menu Esc is "back"
    [InlineData(true, false, true, true, false)]      // but always resumes
    [InlineData(false, true, true, false, true)]      // P pauses anywhere
    [InlineData(false, true, false, true, false)]     // and resumes
    [InlineData(false, false, false, true, true)]     // nothing pressed: nothing changes
    public void KeysToggleThePause(bool escape, bool pauseKey, bool onMenu, bool pausedBefore, bool pausedAfter)
    {
        var pause = new PausePolicy(runsWithoutFocus: false);
        if (pausedBefore) pause.OnKeys(escape: false, pauseKey: true, onMainMenu: false);
        var changed = pause.OnKeys(escape, pauseKey, onMenu);
        Assert.Equal(pausedAfter, pause.Paused);
        Assert.Equal(pausedBefore != pausedAfter, changed);
    }

    [Theory]
    [InlineData(false, true)]    // a game someone plays
    [InlineData(true, false)]    // a timed or demo run keeps going
    public void LosingFocusPausesOnlyAPlayedGame(bool runsWithoutFocus, bool paused)
    {
        var pause = new PausePolicy(runsWithoutFocus);
        Assert.Equal(paused, pause.OnFocusLost());
        Assert.Equal(paused, pause.Paused);
        // Regaining focus does not resume: the player does.
        Assert.False(pause.OnFocusLost());
        Assert.Equal(paused, pause.Paused);
    }
}
