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
    public bool spawnBasicFeed = true;
    public bool spawnHeavyFeed = true;
    public bool spawnDiarrheaFeed = true;
    public bool spawnSplatterFeed = true;
    public bool spawnHomingFeed = true;
    public bool spawnFastFeed = true;

    /// <summary>The main camera's object, with its wall settings and dimensions.</summary>
    public SceneObject? mainCamera;

    /// <summary>The world container that receives every pickup.</summary>
    public SceneObject? environment;

    public Template? normalFeedPrefab;
    public Template? heavyFeedPrefab;
    public Template? diarrheaFeedPrefab;
    public Template? splatterFeedPrefab;
    public Template? homingFeedPrefab;
    public Template? fastFeedPrefab;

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

    /// <summary>The feed template field of <paramref name="type"/>.</summary>
    public ref Template? FeedPrefab(AmmoType type)
    {
        switch (type)
        {
            case AmmoType.Basic: return ref normalFeedPrefab;
            case AmmoType.Heavy: return ref heavyFeedPrefab;
            case AmmoType.Diarrhea: return ref diarrheaFeedPrefab;
            case AmmoType.Splatter: return ref splatterFeedPrefab;
            case AmmoType.Homing: return ref homingFeedPrefab;
            case AmmoType.Fast: return ref fastFeedPrefab;
            default: throw new ArgumentOutOfRangeException(nameof(type), type, "no feed of this kind");
        }
    }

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
        AddToDraw(spawnBasicFeed, normalFeedPrefab);
        AddToDraw(spawnHeavyFeed, heavyFeedPrefab);
        AddToDraw(spawnDiarrheaFeed, diarrheaFeedPrefab);
        AddToDraw(spawnSplatterFeed, splatterFeedPrefab);
        AddToDraw(spawnHomingFeed, homingFeedPrefab);
        AddToDraw(spawnFastFeed, fastFeedPrefab);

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
