using Featherfall.Engine;

namespace Featherfall.Game.Scenes;

/// <summary>
/// The game scene. The flow part builds the frame (game manager, pages, camera frame, bird, environment) and each
/// subsystem adds its own objects through its partial method, in the file named after it.
/// </summary>
public static partial class GameScene
{
    public static void Build(SceneBuilder scene)
    {
        var parts = new GameSceneParts(scene);
        BuildFlow(parts);
        BuildWorld(parts);
        BuildProjectiles(parts);
        BuildAmmo(parts);
        ReservePools(parts);
    }

    static partial void BuildFlow(GameSceneParts parts);
    static partial void BuildWorld(GameSceneParts parts);
    static partial void BuildProjectiles(GameSceneParts parts);
    static partial void BuildAmmo(GameSceneParts parts);
    static partial void ReservePools(GameSceneParts parts);
}

/// <summary>The objects of the game scene that several subsystems wire into, filled in by the flow part first.</summary>
public sealed class GameSceneParts(SceneBuilder scene)
{
    public SceneBuilder Scene { get; } = scene;
    public SceneObject? GameManagerObject { get; set; }
    public SceneObject? Environment { get; set; }
    public SceneObject? CameraFrame { get; set; }
    public SceneObject? MainCamera { get; set; }
    public SceneObject? Bird { get; set; }
    public SceneObject? Overlay { get; set; }
    public SceneObject? PlayingPage { get; set; }
    public SceneObject? GameOverPage { get; set; }
    public SceneObject? GameOverCard { get; set; }
}
