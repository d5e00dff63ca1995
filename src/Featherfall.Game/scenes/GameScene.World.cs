using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;
using Featherfall.Game.Content;
using Featherfall.Game.Shared;
using Featherfall.Game.World;

namespace Featherfall.Game.Scenes;

public static partial class GameScene
{
    // Street: its top edge in world y (people stand on it), its height and width in tiles (wider than the view, it
    // rides with the camera frame).
    public const float StreetTopY = -5.5f;
    private const float StreetHeight = 3f;
    private const float StreetWidth = ViewWidthInTiles + 4f;
    internal const float StreetCentreY = StreetTopY - StreetHeight / 2f;
    private const float GroundColliderWidth = StreetWidth + 3f * ViewWidthInTiles;

    // Ground streaming: the notifying tiles lie hidden inside the street.
    private const float NotifyingTileY = StreetTopY - 1f;

    // World objects fall asleep this many world units behind the view's left edge (more than any one's half width).
    private const float SleepBehindViewTiles = 4f;

    // People: how many a block asks for.
    private const uint PeoplePerBlock = 4;

    // Seagulls: chance per block, the gap below the top wall as a fraction of the screen height, and the height curve
    // (a uniform draw from 0 to 1 to a fraction of the band). Every block has one, so the first comes within the first
    // screens; the curve reaches the whole band and gives each height about the same chance of a seagull in its path:
    // the two edges, where a bird's reach is cut off by the wall, get more than their share, and the upper middle a
    // little more than the lower. The gap stays small enough that a seagull at the top of its band still meets a bird
    // against the top wall: there is no lane where the bird is always safe.
    private const float SeagullChancePerBlock = 1f;
    private const float SeagullTopGap = 0.02f;
    private static readonly SpawnCurve SeagullHeights = new((0f, 0f), (0.18f, 0.1f), (0.4f, 0.4f), (0.7f, 0.75f), (0.85f, 0.92f), (1f, 1f));

    // Parallax drift behind the camera, in world units per frame (the frame clock is a fixed 60 Hz).
    private const float BackgroundDrift = 0.015f;
    private const float SmallCloudDrift = 0.025f;
    private const float BigCloudDrift = 0.04f;

    // Cloud bands as fractions of the view's height below its top edge, and their periods in blocks.
    private const float SmallCloudBandTop = 0.05f;
    private const float SmallCloudBandBottom = 0.25f;
    private const uint SmallCloudEveryBlocks = 1;
    private const float BigCloudBandTop = 0.1f;
    private const float BigCloudBandBottom = 0.35f;
    private const uint BigCloudEveryBlocks = 2;

    // Seagull warning: a marker at the right edge this long before a seagull enters the view; a few at once at most.
    private const float SeagullWarnSeconds = 1f;
    private const int SeagullMarkers = 4;
    private const float SeagullMarkerInset = 70f;

    private static partial void BuildWorld(GameSceneParts parts)
    {
        if (parts.Environment is not { } environment || parts.MainCamera is not { } mainCamera || parts.CameraFrame is not { } frame) return;
        var scene = parts.Scene;
        BuildStreet(frame);

        var background = Child(mainCamera, "BackgroundParallaxer");
        background.AddComponent(new BackgroundParallaxer
        {
            backgroundPrefab = WorldTemplates.FirstBackground,
            notifyingBackgroundPrefab = WorldTemplates.NotifyingBackground,
            backgroundSpeed = BackgroundDrift,
        });
        var smallClouds = CloudLayer(mainCamera, "SmallCloudParallaxer", WorldTemplates.SmallCloud,
            SmallCloudBandTop, SmallCloudBandBottom, SmallCloudEveryBlocks, SmallCloudDrift, BlockStream.SmallClouds);
        var bigClouds = CloudLayer(mainCamera, "BigCloudParallaxer", WorldTemplates.BigCloud,
            BigCloudBandTop, BigCloudBandBottom, BigCloudEveryBlocks, BigCloudDrift, BlockStream.BigClouds);

        var people = scene.Add(new SceneObject("PersonSpawner"));
        people.AddComponent(new PersonSpawner
        {
            environment = environment,
            personDensityPerScreen = PeoplePerBlock,
            personOnePrefab = WorldTemplates.People[0],
            personTwoPrefab = WorldTemplates.People[1],
            personThreePrefab = WorldTemplates.People[2],
            personFourPrefab = WorldTemplates.People[3],
            personFivePrefab = WorldTemplates.People[4],
            m_groundYOffset = StreetTopY,
        });

        var seagulls = scene.Add(new SceneObject("SeagullSpawner"));
        seagulls.AddComponent(new SeagullSpawner
        {
            environment = environment,
            seagullPrefab = WorldTemplates.Seagull,
            probabilityOfSeagullPerScreen = SeagullChancePerBlock,
            mainCamera = mainCamera.GetComponent<Camera>()!,
            additionalSeagullOffsetPercentageScreen = SeagullTopGap,
            spawnProbCurve = SeagullHeights,
        });
        if (parts.PlayingPage is { } playing) BuildSeagullWarning(seagulls, playing, mainCamera.GetComponent<Camera>()!);

        // The feed spawner is built after the world; the ground spawner takes it by name at its start.
        var ground = scene.Add(new SceneObject("GroundSpawner"));
        ground.AddComponent(new GroundSpawner
        {
            environment = environment,
            notifyingTilePrefab = WorldTemplates.NotifyingTile,
            personSpawner = people,
            seagullSpawner = seagulls,
            smallCloudParallaxer = smallClouds,
            bigCloudParallaxer = bigClouds,
            notifyingInvisibleTileYOffset = NotifyingTileY,
        });

        scene.Add(new SceneObject("LeftBehindCuller")).AddComponent(new LeftBehindCuller { container = environment, marginInTiles = SleepBehindViewTiles });
    }

    private static void BuildStreet(SceneObject frame)
    {
        var street = Child(frame, "Street");
        street.Tag = Tags.Ground;
        street.Layer = ProjectSettings.Ground;
        // The frame stands at the camera's distance in front of the play plane.
        street.Transform.LocalPosition = new Vector3(0f, StreetCentreY, -frame.Transform.LocalPosition.Z);
        AddStreetLook(street);
        street.AddComponent(new RigidBody2D { BodyType = BodyType.Kinematic, GravityScale = 0f });
        // The street rides with the camera, which outruns a falling poo at top speed: the ground reaches far behind
        // the view so a poo that missed still lands on it instead of falling forever.
        street.AddComponent(new BoxCollider2D
        {
            Size = new Vector2(GroundColliderWidth / StreetWidth, 1f),
            Offset = new Vector2((StreetWidth / 2f - GroundColliderWidth / 2f) / StreetWidth, 0f),
        });
    }

    /// <summary>The street's picture at its size, under everything that stands on it; the menu shows the same street.</summary>
    internal static void AddStreetLook(SceneObject street)
    {
        street.Transform.LocalScale = new Vector3(StreetWidth, StreetHeight, 1f);
        street.AddComponent(new SpriteRenderer { Sprite = Sprites.Street, SortingOrder = -1 });
    }

    private static SceneObject CloudLayer(SceneObject mainCamera, string name, Template cloud, float bandTop, float bandBottom, uint everyBlocks, float drift, uint stream)
    {
        var layer = Child(mainCamera, name);
        layer.AddComponent(new CloudParallaxer
        {
            cloudPrefab = cloud,
            screenPercentageFromTopMin = bandTop,
            screenPercentageFromTopMax = bandBottom,
            cloudEachNumScreens = everyBlocks,
            cloudSpeed = drift,
            stream = stream,
        });
        return layer;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return obj;
    }

    private static void BuildSeagullWarning(SceneObject holder, SceneObject playingPage, Camera camera)
    {
        var markers = new UiRect[SeagullMarkers];
        for (var i = 0; i < markers.Length; i++)
        {
            var marker = SceneUi.Rect("SeagullMarker", playingPage, new Vector2(1f, 0f), new Vector2(-SeagullMarkerInset, 0f),
                new Vector2(Sprites.SeagullWarning.Width, Sprites.SeagullWarning.Height));
            marker.AddComponent(new UiImage { Sprite = Sprites.SeagullWarning });
            marker.SetActive(false);
            markers[i] = marker.GetComponent<UiRect>()!;
        }
        holder.AddComponent(new SeagullWarning { mainCamera = camera, markers = markers, warnSeconds = SeagullWarnSeconds });
    }
}
