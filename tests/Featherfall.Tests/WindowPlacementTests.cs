using Featherfall.Engine;
using Featherfall.Game.Flow;
using Microsoft.Xna.Framework;

namespace Featherfall.Tests;

public sealed class WindowPlacementTests
{
    [Theory]
    [InlineData(1920, 1080, 1440, 810)]    // three quarters of a 16:9 desktop
    [InlineData(2560, 1440, 1920, 1080)]
    [InlineData(1280, 1024, 960, 540)]     // a squarer desktop: its width decides
    [InlineData(3440, 1440, 1920, 1080)]   // an ultra-wide one: its height decides
    [InlineData(800, 600, 600, 338)]
    public void The_first_window_is_16_by_9_at_three_quarters_of_the_desktop(int desktopW, int desktopH, int w, int h) =>
        Assert.Equal(new Point(w, h), WindowPlacement.FirstSize(desktopW, desktopH));

    [Theory]
    [InlineData("1600", "900", 1600, 900)]       // what was left last time
    [InlineData("2600", "900", 1440, 810)]       // wider than this desktop: the first size
    [InlineData("100", "80", 1440, 810)]         // too small to use
    [InlineData("wide", "900", 1440, 810)]       // unreadable
    public void A_remembered_size_is_used_only_if_it_fits_the_desktop(string w, string h, int expectedW, int expectedH)
    {
        var settings = new MemorySettingsStore();
        settings.SetString(WindowPlacement.WidthKey, w);
        settings.SetString(WindowPlacement.HeightKey, h);
        Assert.Equal(new Point(expectedW, expectedH), WindowPlacement.Size(settings, 1920, 1080));
    }

    [Fact]
    public void Size_and_place_are_remembered_under_keys_of_their_own()
    {
        var settings = new MemorySettingsStore();
        settings.SetString(AudioManager.MusicKey, AudioManager.Playing);
        WindowPlacement.Remember(settings, new Point(1280, 720), new Point(100, 60));
        Assert.Equal(new Point(1280, 720), WindowPlacement.Size(settings, 1920, 1080));
        Assert.Equal(new Point(100, 60), WindowPlacement.Position(settings, new Point(1280, 720), 1920, 1080));
        // A place that would put the window off this desktop is left to the desktop.
        Assert.Null(WindowPlacement.Position(settings, new Point(1280, 720), 1300, 800));
        Assert.Equal(AudioManager.Playing, settings.GetString(AudioManager.MusicKey, ""));
    }

    [Fact]
    public void A_pause_request_reaches_the_game_as_its_pause_button_for_one_frame()
    {
        var mapper = new InputMapper();
        var input = new Input();
        mapper.RequestPause();
        mapper.Publish(input, 1f / 60f);
        Assert.True(input.GetButtonDown(PauseMenu.PauseButton));
        mapper.Publish(input, 1f / 60f);
        Assert.False(input.GetButtonDown(PauseMenu.PauseButton));
    }
}
