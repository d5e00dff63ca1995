using Featherfall.Engine;

namespace Featherfall.Game.Scenes;

/// <summary>The project's physics layers and which of them meet, applied to every engine the game runs on.</summary>
public static class ProjectSettings
{
    public const int Default = 0;
    public const int Ignore = 2;
    public const int Background = 8;

    public static void Apply(GameEngine engine)
    {
        var layers = engine.Physics.Layers;
        layers.Define(Ignore, "Ignore");
        layers.Define(Background, "Background");
    }
}
