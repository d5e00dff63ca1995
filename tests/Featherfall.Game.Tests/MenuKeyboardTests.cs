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

        PressEnter(game);
        var focused = game.Engine.Find("PlayButton")!.GetComponent<UiButton>()!;
        Assert.True(focused.Focused);
        Assert.Equal(SceneNames.MainMenu, game.Engine.ActiveSceneName);

        PressEnter(game);
        Assert.Equal(SceneNames.Game, game.Engine.ActiveSceneName);
    }

    private static void PressEnter(GameHarness game)
    {
        game.Engine.Input.PublishUi(null, false, false, submit: true);
        game.Engine.Frame(GameHarness.Frame);
        game.Engine.Input.PublishUi(null, false, false);
        game.Engine.Frame(GameHarness.Frame);
    }
}
