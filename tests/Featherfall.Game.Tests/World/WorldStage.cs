using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Flow;
using Featherfall.Game.Player;
using Featherfall.Game.World;

namespace Featherfall.Game.Tests.World;

/// <summary>
/// A small stage for the world's behaviours: a game manager with plain pages, a camera frame with the main camera (its
/// dimensions and wall settings) and the world container. Nothing moves the camera but the test.
/// </summary>
internal sealed class WorldStage : IDisposable
{
    public WorldStage(float viewWidth = 28f, float screenWidth = Input.LogicalWidth, float screenHeight = Input.LogicalHeight,
        float topWall = 0.9f, float bottomWall = 0.1f, int seed = 1)
    {
        Harness = new GameHarness(seed);
        Engine.Input.ScreenWidth = screenWidth;
        Engine.Input.ScreenHeight = screenHeight;

        Frame = new SceneObject("CameraFrame");
        Frame.Transform.Position = new Vector3(0f, 0f, -GameManager.CameraDistance);
        MainCamera = new SceneObject("MainCamera") { Tag = "MainCamera" };
        MainCamera.Transform.SetParent(Frame.Transform, worldPositionStays: false);
        Camera = MainCamera.AddComponent(new Camera { OrthographicSize = viewWidth / (2f * screenWidth / screenHeight) });
        Dimensions = MainCamera.AddComponent<MainCameraDimensions>();
        MainCamera.AddComponent(new InvisibleWallSettings
        {
            topInvisibleWallScreenPercentageOffset = topWall,
            bottomInvisibleWallScreenPercentageOffset = bottomWall,
        });
        Engine.Add(Frame);

        Environment = Engine.Add(new SceneObject("Environment"));
        var manager = new SceneObject("GameManager");
        Manager = manager.AddComponent(new GameManager
        {
            environment = Environment,
            cameraParentFrame = Frame,
            playerBird = new SceneObject("Bird") { Tag = "Bird" },
            preStartPage = new SceneObject("PreStartPage"),
            startCountdownPage = new SceneObject("StartCountdownPage"),
            gameOverPage = new SceneObject("GameOverPage"),
            playingPage = new SceneObject("PlayingPage"),
        });
        Engine.Add(manager);
    }

    public GameHarness Harness { get; }
    public GameEngine Engine => Harness.Engine;
    public SceneObject Frame { get; }
    public SceneObject MainCamera { get; }
    public Camera Camera { get; }
    public MainCameraDimensions Dimensions { get; }
    public SceneObject Environment { get; }
    public GameManager Manager { get; }

    /// <summary>Adds a root object; its behaviours start in the next frame, after the game manager's run start.</summary>
    public SceneObject Add(SceneObject obj) => Engine.Add(obj);

    /// <summary>Adds an object under the main camera, as the parallax layers stand.</summary>
    public SceneObject AddToCamera(SceneObject obj) => Engine.Add(obj, MainCamera.Transform);

    public WorldStage Step(int frames = 1)
    {
        Harness.Step(frames);
        return this;
    }

    /// <summary>The countdown has finished: play is on.</summary>
    public void StartPlay() => StaticEvents.Raise(typeof(CountdownController), nameof(CountdownController.OnCountdownFinished));

    public void CatchBird() => StaticEvents.Raise(typeof(Seagull), nameof(Seagull.OnBirdCaught));

    /// <summary>Puts the camera's centre at world x.</summary>
    public void MoveCameraTo(float x) => Frame.Transform.Position = Frame.Transform.Position with { X = x };

    public List<SceneObject> Tagged(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var child in Environment.Transform.Children)
            if (child.SceneObject.IsAlive && child.SceneObject.Tag == tag) list.Add(child.SceneObject);
        return list;
    }

    public void Dispose() => Harness.Dispose();
}
