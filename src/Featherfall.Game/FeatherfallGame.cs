using Featherfall.Engine;
using Featherfall.Game.Flow;
using Featherfall.Game.Scenes;
using Featherfall.Game.Shared;

namespace Featherfall.Game;

/// <summary>Installs the game into an engine: project settings, the game services, stored assets and the two scenes.</summary>
public static class FeatherfallGame
{
    public static void Install(GameEngine engine)
    {
        ProjectSettings.Apply(engine);
        GameServices.Attach(engine);
        engine.Scenes.Register(SceneNames.MainMenu, MainMenuScene.Build);
        engine.Scenes.Register(SceneNames.Game, GameScene.Build);
    }

    /// <summary>Installs the game and opens the entry scene, the main menu.</summary>
    public static void Start(GameEngine engine)
    {
        Install(engine);
        engine.LoadSceneNow(SceneNames.MainMenu);
    }
}
