namespace Featherfall.Game.Shared;

/// <summary>Names the game's scenes are registered under.</summary>
public static class SceneNames
{
    public const string MainMenu = "Scenes/FeatherfallMainMenuScene";
    public const string Game = "Scenes/FeatherfallGameScene";
}
