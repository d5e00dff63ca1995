using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Game.Ammo;
using Featherfall.Game.Content;
using Featherfall.Game.Flow;
using Featherfall.Game.Player;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Scenes;

public static partial class GameScene
{
    // Camera: the view is 28 tiles wide on the 16:9 logical screen.
    public const float ViewWidthInTiles = 28f;
    private const float ViewAspect = (float)Input.LogicalWidth / Input.LogicalHeight;
    public const float CameraOrthographicSize = ViewWidthInTiles / (2f * ViewAspect);

    // Walls: the band's fractions of the screen height are the playfield's.
    private const float WallLength = 60f;      // tiles: wider than the view, the walls ride with the camera
    private const float WallThickness = 1f;

    // Overlay, in logical pixels from the screen's centre.
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // Countdown: high in the sky, clear of the bird waiting at its start.
    private const float CountdownFontSize = 220f;
    private static readonly Vector2 CountdownPosition = new(0f, 250f);
    private static readonly Vector2 CountdownSize = new(400f, 300f);

    // Game over: a veil over the frozen street and a card that holds the heading, the achieved score and best (placed by
    // the projectiles part) and the two buttons; the card keeps the panel's 3:2 shape. Its contents are placed from the
    // card's centre, so they travel with it as it comes in.
    private static readonly Color GameOverVeil = Color.Black.WithAlpha(0.35f);
    private static readonly Vector2 GameOverCardPosition = new(0f, 40f);
    private static readonly Vector2 GameOverCardSize = new(1050f, 700f);
    private const float HeadingFontSize = 120f;
    private static readonly Vector2 HeadingPosition = new(0f, 245f);
    private static readonly Vector2 HeadingSize = new(1000f, 160f);
    private static readonly Vector2 ReplayPosition = new(0f, -90f);
    private static readonly Vector2 MainMenuPosition = new(0f, -220f);

    // The death moment: the collision stays in view this many real seconds before the card rises from below the
    // screen, a puff swelling over the capture meanwhile; the card moves as the puff is done, so a death costs
    // little more than the countdown.
    private const float CaptureBeatSeconds = 0.6f;
    private const float CardSlideSeconds = 0.3f;
    private const float CardStartDrop = 1200f;
    private const float PuffSeconds = 0.6f;
    private const float PuffStartScale = 0.4f;
    private const float PuffEndScale = 1.3f;

    // First-run hints and the demo's label: small outlined lines clear of the middle of the play area, the steering
    // and dropping hints low on their halves (above the corner where a playback names its run), the feed hint under
    // the ammo bar it fills.
    private const float HintFontSize = 40f;
    private const float HintOutline = 3f;
    private static readonly Vector2 HintSize = new(760f, 60f);
    private static readonly Vector2 SteerHintPosition = new(-540f, -390f);
    private static readonly Vector2 DropHintPosition = new(540f, -390f);
    private static readonly Vector2 FeedHintPosition = new(-590f, 350f);
    private static readonly Vector2 DemoLabelPosition = new(0f, -480f);
    private static readonly Vector2 DemoLabelSize = new(900f, 60f);

    private static partial void BuildFlow(GameSceneParts parts)
    {
        var scene = parts.Scene;

        // The camera comes first: its size in tiles is measured on creation and read by spawners when they are enabled.
        var frame = scene.Add(new SceneObject("CameraFrame"));
        frame.Transform.Position = new Vector3(0f, 0f, -GameManager.CameraDistance);
        frame.AddComponent(new CameraMovement { cameraDistOffset = GameManager.CameraDistance });
        var camera = BuildMainCamera(frame);

        var manager = scene.Add(new SceneObject("GameManager"));
        var gm = manager.AddComponent<GameManager>();
        manager.AddComponent<GlobalGameSettings>();

        var environment = scene.Add(new SceneObject("Environment"));
        // It holds every object of a run until the next one clears it; room for a long run from the start.
        environment.Transform.ReserveChildren(World.LeftBehindCuller.RunObjects);

        var bird = scene.Add(new SceneObject(Tags.Bird) { Tag = Tags.Bird, Layer = ProjectSettings.Bird });
        bird.AddComponent(new SpriteRenderer { Sprite = Sprites.BirdWingUp });

        var overlay = scene.Add(new SceneObject("Overlay"));
        overlay.AddComponent(new UiRect()).Stretch();
        gm.environment = environment;
        gm.cameraParentFrame = frame;
        gm.playerBird = bird;
        gm.preStartPage = SceneUi.Page("PreStartPage", overlay);
        gm.startCountdownPage = BuildCountdownPage(overlay);
        gm.gameOverPage = BuildGameOverPage(overlay, gm, out var card);
        gm.playingPage = SceneUi.Page("PlayingPage", overlay);
        BuildCaptureMoment(scene, bird, environment);
        BuildHints(gm.playingPage);
        var demo = SceneUi.Rect("DemoLabel", overlay, Centre, DemoLabelPosition, DemoLabelSize);
        SceneUi.Text(demo, "", HintFontSize).OutlineWidth = HintOutline;
        demo.AddComponent<Demo>();

        // The pause page and the settings over it come last, so they draw over every other page.
        var pause = manager.AddComponent<PauseMenu>();
        pause.page = MenuPages.Pause(overlay, pause);
        pause.settingsPage = MenuPages.Settings(overlay);

        parts.GameManagerObject = manager;
        parts.Environment = environment;
        parts.CameraFrame = frame;
        parts.MainCamera = camera;
        parts.Bird = bird;
        parts.Overlay = overlay;
        parts.PlayingPage = gm.playingPage;
        parts.GameOverPage = gm.gameOverPage;
        parts.GameOverCard = card;
    }

    private static SceneObject BuildMainCamera(SceneObject frame)
    {
        var camera = new SceneObject(Tags.MainCamera) { Tag = Tags.MainCamera };
        camera.Transform.SetParent(frame.Transform, worldPositionStays: false);
        camera.AddComponent(new Camera { OrthographicSize = CameraOrthographicSize });
        camera.AddComponent<MainCameraDimensions>();
        camera.AddComponent(new InvisibleWallSettings
        {
            topInvisibleWallScreenPercentageOffset = Playfield.TopWallFraction,
            bottomInvisibleWallScreenPercentageOffset = Playfield.BottomWallFraction,
        });
        // Each wall's inner face stands at its height, the body lies outside the band.
        BuildWall(camera, "TopWall", new TopInvisibleWallManager(), 1f);
        BuildWall(camera, "BottomWall", new BottomInvisivbleWallManager(), -1f);
        return camera;
    }

    private static void BuildWall(SceneObject camera, string name, InvisibleWall manager, float outward)
    {
        var wall = new SceneObject(name) { Layer = ProjectSettings.Wall };
        wall.Transform.SetParent(camera.Transform, worldPositionStays: false);
        // Frictionless: a bird pressed against a wall slides along it at its full speed. A wall that braked it would
        // slow the whole street for a bird parked there, and make that the safest place to be.
        wall.AddComponent(new BoxCollider2D { Size = new Vector2(WallLength, WallThickness), Offset = new Vector2(0f, outward * WallThickness / 2f), Friction = 0f });
        wall.AddComponent(manager);
    }

    private static SceneObject BuildCountdownPage(SceneObject overlay)
    {
        var page = SceneUi.Page("StartCountdownPage", overlay);
        var text = SceneUi.Rect("CountdownText", page, Centre, CountdownPosition, CountdownSize);
        SceneUi.Text(text, "3", CountdownFontSize);
        text.AddComponent<CountdownController>();
        return page;
    }

    private static SceneObject BuildGameOverPage(SceneObject overlay, GameManager gm, out SceneObject card)
    {
        var page = SceneUi.Page("GameOverPage", overlay);
        var veil = page.AddComponent(new UiImage { Color = GameOverVeil });
        card = SceneUi.Rect("GameOverCard", page, Centre, GameOverCardPosition, GameOverCardSize);
        card.AddComponent(new UiImage { Sprite = Sprites.Panel });
        var heading = SceneUi.Rect("GameOverHeading", card, Centre, HeadingPosition, HeadingSize);
        SceneUi.Text(heading, "Game Over", HeadingFontSize);
        var replay = SceneUi.Button("ReplayButton", card, "Replay", Centre, ReplayPosition, gm.OnReplayPressed);
        replay.FocusFirst = true;
        var mainMenu = SceneUi.Button("MainMenuButton", card, "Main Menu", Centre, MainMenuPosition, gm.OnMainMenuPressed);
        page.AddComponent(new GameOverCard
        {
            card = card.GetComponent<UiRect>()!,
            veil = veil,
            veilColor = GameOverVeil,
            buttons = [replay, mainMenu],
            replay = replay,
            fireButton = Pooper.FireButton,
            beatSeconds = CaptureBeatSeconds,
            slideSeconds = CardSlideSeconds,
            startDrop = CardStartDrop,
        });
        return page;
    }

    private static void BuildHints(SceneObject playingPage)
    {
        playingPage.AddComponent(new FirstRunHints
        {
            steerHint = Hint(playingPage, "SteerHint", Hints.SteerText, SteerHintPosition),
            dropHint = Hint(playingPage, "DropHint", Hints.DropText, DropHintPosition),
            feedHint = Hint(playingPage, "FeedHint", Hints.FeedText, FeedHintPosition),
        });
    }

    private static SceneObject Hint(SceneObject page, string name, string text, Vector2 position)
    {
        var hint = SceneUi.Rect(name, page, Centre, position, HintSize);
        SceneUi.Text(hint, text, HintFontSize).OutlineWidth = HintOutline;
        return hint;
    }

    /// <summary>The still of the capture: a hurt bird, the seagull and a puff, hidden until a capture shows them.</summary>
    private static void BuildCaptureMoment(SceneBuilder scene, SceneObject bird, SceneObject environment)
    {
        var holder = scene.Add(new SceneObject("CaptureMoment"));
        holder.AddComponent(new CaptureMoment
        {
            bird = bird,
            environment = environment,
            hurtBird = Still(scene, "CaughtBird", "Default"),
            caughtSeagull = Still(scene, "CatchingSeagull", "Default"),
            puff = Still(scene, "CapturePuff", "Effects", Sprites.Puff),
            hurtSprite = Sprites.BirdHurt,
            puffSeconds = PuffSeconds,
            puffStartScale = PuffStartScale,
            puffEndScale = PuffEndScale,
        });
    }

    private static SpriteRenderer Still(SceneBuilder scene, string name, string layer, Sprite? sprite = null)
    {
        var obj = scene.Add(new SceneObject(name));
        var renderer = obj.AddComponent(new SpriteRenderer { Sprite = sprite, SortingLayer = layer });
        obj.SetActive(false);
        return renderer;
    }
}
