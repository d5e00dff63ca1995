/*
 * Decides for each new block whether a seagull appears in it and where. Start measures the height
 * band and block width from the main camera, and spawning reads both, so it has to run first.
 * Building the initial screen restarts the random stream from the engine's seed. After that, each
 * spawn call takes one block from the stream and draws from it in a fixed order: chance, x, then
 * height.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Player;
using Featherfall.Game.Shared;

namespace Featherfall.Game.World;

/// <summary>May place one seagull in each new block, at a height inside the playfield band shaped by a curve, drawn from the block's own stream.</summary>
public sealed class SeagullSpawner : Behaviour
{
    public bool spawnSeagulls = true;
    public SceneObject environment = null!;
    public Template seagullPrefab = null!;
    public float probabilityOfSeagullPerScreen;
    public Camera mainCamera = null!;
    public float additionalSeagullOffsetPercentageScreen;
    public SpawnCurve spawnProbCurve = SpawnCurve.Constant(0.5f);

    private float m_yMax;
    private float m_yMin;
    private float m_yRange;
    private float m_cameraWidthInTiles;
    private readonly BlockStream m_stream = new(BlockStream.Seagulls);

    internal float BandTop => m_yMax;
    internal float BandBottom => m_yMin;

    protected override void OnEnable() => GroundSpawner.OnInitialScreenBuilt += OnInitialScreenBuilt;

    protected override void OnDisable() => GroundSpawner.OnInitialScreenBuilt -= OnInitialScreenBuilt;

    private void OnInitialScreenBuilt() => m_stream.BeginRun(Engine.Random.Seed);

    protected override void Start()
    {
        var walls = mainCamera.GetComponent<InvisibleWallSettings>();
        var dimensions = mainCamera.GetComponent<MainCameraDimensions>();
        if (walls is null || dimensions is null)
        {
            Engine.Log.LogError($"SeagullSpawner on '{SceneObject.Name}' needs the main camera with its walls and dimensions.");
            return;
        }
        (m_yMin, m_yMax) = Playfield.Band(mainCamera, walls.bottomInvisibleWallScreenPercentageOffset,
            walls.topInvisibleWallScreenPercentageOffset, additionalSeagullOffsetPercentageScreen);
        m_yRange = m_yMax - m_yMin;
        m_cameraWidthInTiles = dimensions.cameraWidthInTiles;
    }

    public void SpawnSeagullNextBlock(float endOfLastTile)
    {
        // While switched off, this takes no block from the stream either.
        if (spawnSeagulls) SpawnSeagull(endOfLastTile);
    }

    public void SpawnSeagull(float xOffset)
    {
        // Taken before the chance is drawn, so a block left empty still uses up its turn in the
        // stream.
        var random = m_stream.NextBlock();
        // Only a greater draw skips the block, so a probability of 1 always spawns.
        if (random.Value > probabilityOfSeagullPerScreen) return;
        var x = random.Range(0f, m_cameraWidthInTiles);
        // The curve turns an even draw into a fraction of the band, 0 at the bottom and 1 at the
        // top: in a band from -2 to 4, 0.25 gives -2 + 0.25 * 6 = -0.5.
        var f = spawnProbCurve.Evaluate(random.Value);
        var seagull = Engine.Instantiate(seagullPrefab, Vector3.Zero);
        seagull.Transform.SetParent(environment.Transform, worldPositionStays: true);
        seagull.Transform.Position = new Vector3(xOffset + x, m_yMin + f * m_yRange, 0f);
    }
}
