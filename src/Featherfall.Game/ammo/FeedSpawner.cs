using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Player;
using Featherfall.Game.Shared;
using Featherfall.Game.World;
using AmmoType = Featherfall.Game.Ammo.AmmoBarManager.AmmoType;

namespace Featherfall.Game.Ammo;

/// <summary>
/// Scatters feed pickups over the first screen of a run and over every new block of ground: each pickup's kind drawn
/// evenly from the enabled feed templates, its position evenly over one camera width and the feed band, which reaches
/// from the bottom wall to a margin below the top wall; all drawn from the block's own stream.
/// </summary>
public sealed class FeedSpawner : Behaviour
{
    /// <summary>The kinds in the order of the draw's list: which kind a draw picks depends on it, so it never changes.</summary>
    public static readonly IReadOnlyList<AmmoType> DrawOrder =
        [AmmoType.Basic, AmmoType.Heavy, AmmoType.Diarrhea, AmmoType.Splatter, AmmoType.Homing, AmmoType.Fast];

    // Each kind's feed template and its switch, by kind; the named fields below are views of them.
    private readonly Template?[] m_feeds = new Template?[(int)AmmoType.Empty];
    private readonly bool[] m_spawns = [.. Enumerable.Repeat(true, (int)AmmoType.Empty)];

    public bool spawnBasicFeed { get => m_spawns[(int)AmmoType.Basic]; set => m_spawns[(int)AmmoType.Basic] = value; }
    public bool spawnHeavyFeed { get => m_spawns[(int)AmmoType.Heavy]; set => m_spawns[(int)AmmoType.Heavy] = value; }
    public bool spawnDiarrheaFeed { get => m_spawns[(int)AmmoType.Diarrhea]; set => m_spawns[(int)AmmoType.Diarrhea] = value; }
    public bool spawnSplatterFeed { get => m_spawns[(int)AmmoType.Splatter]; set => m_spawns[(int)AmmoType.Splatter] = value; }
    public bool spawnHomingFeed { get => m_spawns[(int)AmmoType.Homing]; set => m_spawns[(int)AmmoType.Homing] = value; }
    public bool spawnFastFeed { get => m_spawns[(int)AmmoType.Fast]; set => m_spawns[(int)AmmoType.Fast] = value; }

    /// <summary>The main camera's object, with its wall settings and dimensions.</summary>
    public SceneObject? mainCamera;

    /// <summary>The world container that receives every pickup.</summary>
    public SceneObject? environment;

    public Template? normalFeedPrefab { get => FeedPrefab(AmmoType.Basic); set => FeedPrefab(AmmoType.Basic) = value; }
    public Template? heavyFeedPrefab { get => FeedPrefab(AmmoType.Heavy); set => FeedPrefab(AmmoType.Heavy) = value; }
    public Template? diarrheaFeedPrefab { get => FeedPrefab(AmmoType.Diarrhea); set => FeedPrefab(AmmoType.Diarrhea) = value; }
    public Template? splatterFeedPrefab { get => FeedPrefab(AmmoType.Splatter); set => FeedPrefab(AmmoType.Splatter) = value; }
    public Template? homingFeedPrefab { get => FeedPrefab(AmmoType.Homing); set => FeedPrefab(AmmoType.Homing) = value; }
    public Template? fastFeedPrefab { get => FeedPrefab(AmmoType.Fast); set => FeedPrefab(AmmoType.Fast) = value; }

    /// <summary>Pickups per screen width.</summary>
    public uint feedDensityPerScreen;

    /// <summary>Margin between the top wall and the top of the feed band, as a share of the screen height.</summary>
    public float additionalTopFeedOffsetPercentageScreen;

    private float m_yMax;
    private float m_yMin;
    private float m_cameraWidthInTiles;
    private readonly List<Template> feedPrefabList = new();
    private readonly BlockStream m_stream = new(BlockStream.Feed);

    /// <summary>World y of the bottom and the top of the feed band.</summary>
    public float BandBottom => m_yMin;
    public float BandTop => m_yMax;

    /// <summary>The feed template of <paramref name="type"/>.</summary>
    public ref Template? FeedPrefab(AmmoType type)
    {
        if ((uint)type >= (uint)m_feeds.Length) throw new ArgumentOutOfRangeException(nameof(type), type, "no feed of this kind");
        return ref m_feeds[(int)type];
    }

    /// <summary>The feed templates a draw picks from, in <see cref="DrawOrder"/>: the kinds switched on.</summary>
    /// <remarks>Public for the tests; the game itself does not use it.</remarks>
    public IReadOnlyList<Template> DrawList => feedPrefabList;

    protected override void OnEnable()
    {
        var camera = mainCamera?.GetComponent<Camera>();
        var walls = mainCamera?.GetComponent<InvisibleWallSettings>();
        var dimensions = mainCamera?.GetComponent<MainCameraDimensions>();
        if (camera is null || walls is null || dimensions is null)
        {
            Engine.Log.LogError($"FeedSpawner on '{SceneObject.Name}' needs the main camera with its walls and dimensions; no feed is placed.");
            m_cameraWidthInTiles = m_yMin = m_yMax = 0f;
        }
        else
        {
            (m_yMin, m_yMax) = Playfield.Band(camera, walls.bottomInvisibleWallScreenPercentageOffset,
                walls.topInvisibleWallScreenPercentageOffset, additionalTopFeedOffsetPercentageScreen);
            m_cameraWidthInTiles = dimensions.cameraWidthInTiles;
        }

        feedPrefabList.Clear();
        foreach (var type in DrawOrder) AddToDraw(m_spawns[(int)type], m_feeds[(int)type]);

        GroundSpawner.OnInitialScreenBuilt += OnInitialScreenBuilt;
    }

    protected override void OnDisable() => GroundSpawner.OnInitialScreenBuilt -= OnInitialScreenBuilt;

    /// <summary>Named message of the ground spawner: a new block begins at world x <paramref name="endOfLastTile"/>.</summary>
    public void SpawnFeedForNextBlock(float endOfLastTile) => SpawnFeed(endOfLastTile, feedDensityPerScreen);

    // The first screen's feed starts half a screen ahead, clear of the bird's start.
    private void OnInitialScreenBuilt()
    {
        m_stream.BeginRun(Engine.Random.Seed);
        SpawnFeed(m_cameraWidthInTiles * 0.5f, feedDensityPerScreen);
    }

    private void AddToDraw(bool on, Template? template)
    {
        if (!on) return;
        if (template is null) Engine.Log.LogError($"FeedSpawner on '{SceneObject.Name}' has a feed switched on without a template; it is left out.");
        else feedPrefabList.Add(template);
    }

    private void SpawnFeed(float xOffset, uint numFeed)
    {
        // With every kind switched off there is nothing to draw from.
        var random = m_stream.NextBlock();
        if (feedPrefabList.Count == 0) return;
        for (var i = 0u; i < numFeed; i++)
        {
            var template = feedPrefabList[(int)(random.NextDouble() * feedPrefabList.Count)];
            var feed = Engine.Instantiate(template, Vector3.Zero, 0f, environment is { IsAlive: true } world ? world.Transform : null);
            var x = random.Range(0f, m_cameraWidthInTiles);
            var y = random.Range(m_yMin, m_yMax);
            feed.Transform.Position = new Vector3(x + xOffset, y, 0f);
        }
    }
}
