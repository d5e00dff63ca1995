using Featherfall.Engine;
using Featherfall.Game.Ammo;
using Featherfall.Game.Flow;
using Featherfall.Game.Ghosts;
using Featherfall.Game.Player;
using Featherfall.Game.Projectiles;
using Featherfall.Game.World;

namespace Featherfall.Game.Scenes;

/// <summary>
/// The game scene. The flow part builds the frame (game manager, pages, camera frame, bird, environment) and each
/// subsystem adds its own objects through its partial method, in the file named after it.
/// </summary>
public static partial class GameScene
{
    /// <summary>
    /// The order in which the scene's behaviours run each phase (the engine runs them in the order they are built, and
    /// a test holds the scene to this list): the services' pump kept from the install, the camera and the backdrop
    /// that follow it, the pause, the bird's steering before its firing, the pages, the ghosts (which only follow their
    /// tracks), then what the world spawns.
    /// Moving a part's build earlier or later changes this order, and with it what a recording replays to.
    /// </summary>
    public static IReadOnlyList<Type> UpdateOrder { get; } =
    [
        typeof(GameServicesPump), typeof(CameraMovement), typeof(BackgroundParallaxer), typeof(CloudParallaxer),
        typeof(PauseMenu), typeof(BirdController), typeof(Pooper), typeof(KickCue), typeof(GameOverCard), typeof(FirstRunHints),
        typeof(TargetLine),
        typeof(Demo), typeof(ModalPage), typeof(SettingsPage), typeof(CaptureMoment), typeof(SeagullWarning), typeof(LeftBehindCuller),
        typeof(GhostFlock), typeof(PersonMovement), typeof(Seagull),
    ];

    public static void Build(SceneBuilder scene)
    {
        var parts = new GameSceneParts(scene);
        BuildFlow(parts);
        BuildWorld(parts);
        BuildProjectiles(parts);
        BuildAmmo(parts);
        BuildGhosts(parts);
        ReservePools(parts);
    }

    private static partial void BuildFlow(GameSceneParts parts);
    private static partial void BuildWorld(GameSceneParts parts);
    private static partial void BuildProjectiles(GameSceneParts parts);
    private static partial void BuildAmmo(GameSceneParts parts);
    private static partial void BuildGhosts(GameSceneParts parts);
    private static partial void ReservePools(GameSceneParts parts);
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
