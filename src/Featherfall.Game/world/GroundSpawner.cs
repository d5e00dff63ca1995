using System.Numerics;
using Featherfall.Engine;
using Featherfall.Game.Flow;
using Featherfall.Game.Player;
using Featherfall.Game.Shared;

namespace Featherfall.Game.World;

/// <summary>
/// Keeps a ring of three invisible notifying tiles ahead of the camera. Each time one comes into view, the oldest tile
/// moves one block further right and the world's spawners are told, by named messages, to fill the block that starts there.
/// </summary>
public sealed class GroundSpawner : Behaviour
{
    public delegate void InitialGroundSpawned();

    [field: ThreadStatic]
    public static event InitialGroundSpawned? OnInitialScreenBuilt;

    public const string PeopleMessage = "SpawnPeopleForNextBlock";
    public const string FeedMessage = "SpawnFeedForNextBlock";
    public const string SeagullMessage = "SpawnSeagullNextBlock";
    public const string CloudsMessage = "SpawnCloudsForNextBlock";

    /// <summary>World x where the two older slots wait, out of view, until their first move.</summary>
    public const float ParkedX = -100f;

    /// <summary>Name of the feed spawner's object, taken at start when the scene did not set <see cref="feedSpawner"/>.</summary>
    public const string FeedSpawnerName = "FeedSpawner";

    private const int RingSize = 3;

    public SceneObject environment = null!;
    public Template notifyingTilePrefab = null!;
    public SceneObject? personSpawner;
    public SceneObject? feedSpawner;
    public SceneObject? seagullSpawner;
    public SceneObject? smallCloudParallaxer;
    public SceneObject? bigCloudParallaxer;
    public float notifyingInvisibleTileYOffset;

    private int m_numTilesOnScreen = 20;
    private float m_cameraWidthInTiles = 28f;
    private float m_endOfLastTile = 28f;
    private int m_nextGroundIndexToMove;
    private SceneObject? m_mainCamera;
    private SceneObject?[] m_notifyingGroundTiles = new SceneObject?[RingSize];

    internal int NumTilesOnScreen => m_numTilesOnScreen;
    internal float EndOfLastTile => m_endOfLastTile;
    internal int NextGroundIndexToMove => m_nextGroundIndexToMove;
    internal SceneObject? TileInSlot(int slot) => m_notifyingGroundTiles[slot];

    protected override void OnEnable()
    {
        m_mainCamera = Engine.Find(Tags.MainCamera);
        if (m_mainCamera?.GetComponent<MainCameraDimensions>() is { } dimensions) m_cameraWidthInTiles = dimensions.cameraWidthInTiles;
        else Engine.Log.LogError($"GroundSpawner on '{SceneObject.Name}' found no MainCamera with its dimensions; blocks assume a {m_cameraWidthInTiles}-tile camera.");
        // Halves go to the even neighbour: 28.5 gives 28, 29.5 gives 30.
        m_numTilesOnScreen = (int)MathF.Round(m_cameraWidthInTiles, MidpointRounding.ToEven);
        m_notifyingGroundTiles = new SceneObject?[RingSize];
        GameManager.OnPreGameStarted += OnPreGameStarted;
        VisibilityNotifier.OnTriggerTileVisible += BuildNewScreen;
    }

    protected override void OnDisable()
    {
        GameManager.OnPreGameStarted -= OnPreGameStarted;
        VisibilityNotifier.OnTriggerTileVisible -= BuildNewScreen;
    }

    protected override void Start()
    {
        // The feed spawner is built after the world, so the scene cannot hand it over before now.
        feedSpawner ??= Engine.Find(FeedSpawnerName);
    }

    private void OnPreGameStarted()
    {
        var cameraX = m_mainCamera?.Transform.Position.X ?? 0f;
        m_endOfLastTile = cameraX + m_numTilesOnScreen / 2;
        createNotifyingTile(ParkedX, 0);
        createNotifyingTile(ParkedX, 1);
        createNotifyingTile(m_endOfLastTile, 2);
        m_nextGroundIndexToMove = 0;
        m_endOfLastTile += m_numTilesOnScreen;
        OnInitialScreenBuilt?.Invoke();
    }

    public void BuildNewScreen() => MoveNotifyingTile();

    private void createNotifyingTile(float startingXPosition, int index)
    {
        var tile = Engine.Instantiate(notifyingTilePrefab, new Vector3(startingXPosition, notifyingInvisibleTileYOffset, 0f));
        tile.Transform.SetParent(environment.Transform, worldPositionStays: true);
        m_notifyingGroundTiles[index] = tile;
    }

    private void MoveNotifyingTile()
    {
        // Nothing to move before the first screen of a run is laid out.
        if (m_notifyingGroundTiles[m_nextGroundIndexToMove] is not { } tile) return;
        tile.Transform.Position = new Vector3(m_endOfLastTile, notifyingInvisibleTileYOffset, 0f);
        m_nextGroundIndexToMove = (m_nextGroundIndexToMove + 1) % RingSize;
        personSpawner?.SendMessage(PeopleMessage, m_endOfLastTile);
        feedSpawner?.SendMessage(FeedMessage, m_endOfLastTile);
        seagullSpawner?.SendMessage(SeagullMessage, m_endOfLastTile);
        smallCloudParallaxer?.SendMessage(CloudsMessage);
        bigCloudParallaxer?.SendMessage(CloudsMessage);
        m_endOfLastTile += m_numTilesOnScreen;
    }
}
