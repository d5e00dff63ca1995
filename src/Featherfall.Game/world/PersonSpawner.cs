using System.Numerics;
using Featherfall.Engine;
using Featherfall.Game.Player;
using Featherfall.Game.Shared;

namespace Featherfall.Game.World;

/// <summary>
/// Places the people of every block at Poisson-disc spaced x positions on the street, each a random one of five looks
/// with its own walk, all drawn from the block's own stream; tells the game when the first screen's people stand.
/// </summary>
public sealed class PersonSpawner : Behaviour
{
    public delegate void InitialPeopleSpawned();

    [field: ThreadStatic]
    public static event InitialPeopleSpawned? OnInitialPeopleSpawned;

    // The strip sampled for one block: thin, so people spread along the street.
    public const float StripHeight = 1.2f;
    public const float PersonSpacing = 2f;

    public SceneObject environment = null!;
    public uint personDensityPerScreen = 4;
    public Template personOnePrefab = null!;
    public Template personTwoPrefab = null!;
    public Template personThreePrefab = null!;
    public Template personFourPrefab = null!;
    public Template personFivePrefab = null!;
    public float m_groundYOffset = 2f;

    private float m_cameraWidthInTiles;
    private readonly List<Template> feedPrefabList = new();
    private readonly BlockStream m_stream = new(BlockStream.People);
    private PoissonDiscSampler? m_sampler;
    private float m_samplerWidth;

    protected override void OnCreate()
    {
        feedPrefabList.Add(personOnePrefab);
        feedPrefabList.Add(personTwoPrefab);
        feedPrefabList.Add(personThreePrefab);
        feedPrefabList.Add(personFourPrefab);
        feedPrefabList.Add(personFivePrefab);
    }

    protected override void OnEnable()
    {
        if (Engine.Find(Tags.MainCamera)?.GetComponent<MainCameraDimensions>() is { } dimensions) m_cameraWidthInTiles = dimensions.cameraWidthInTiles;
        else Engine.Log.LogError($"PersonSpawner on '{SceneObject.Name}' found no MainCamera with its dimensions; blocks get no people.");
        GroundSpawner.OnInitialScreenBuilt += OnInitialScreenBuilt;
    }

    protected override void OnDisable() => GroundSpawner.OnInitialScreenBuilt -= OnInitialScreenBuilt;

    private void OnInitialScreenBuilt()
    {
        m_stream.BeginRun(Engine.Random.Seed);
        SpawnPeople(m_cameraWidthInTiles * -0.5f, personDensityPerScreen);
        SpawnPeople(m_cameraWidthInTiles * 0.5f, personDensityPerScreen);
        OnInitialPeopleSpawned?.Invoke();
    }

    // One sampler serves every block of the same width, so a block's people cost no new grid; the stream hands out
    // one source, reseeded per block, so the sampler keeps it.
    private PoissonDiscSampler Sampler(RandomSource random)
    {
        if (m_sampler is not null && m_samplerWidth == m_cameraWidthInTiles)
        {
            m_sampler.Restart();
            return m_sampler;
        }
        m_samplerWidth = m_cameraWidthInTiles;
        return m_sampler = new PoissonDiscSampler(m_cameraWidthInTiles, StripHeight, PersonSpacing, random);
    }

    public void SpawnPeopleForNextBlock(float endOfLastTile) => SpawnPeople(endOfLastTile, personDensityPerScreen);

    /// <summary>Places up to <paramref name="numPeople"/> people in the block that starts at <paramref name="xOffset"/>; none for 0.</summary>
    public void SpawnPeople(float xOffset, uint numPeople)
    {
        // Asking for nobody places nobody, rather than a person on every sample of the strip.
        var random = m_stream.NextBlock();
        if (numPeople == 0) return;
        var sampler = Sampler(random);
        uint placed = 0;
        while (sampler.Next(out var sample))
        {
            var index = (int)(random.NextDouble() * feedPrefabList.Count);
            var person = Engine.Instantiate(feedPrefabList[index], Vector3.Zero);
            person.GetComponent<PersonMovement>()?.Pace(random);
            person.Transform.SetParent(environment.Transform, worldPositionStays: true);
            person.Transform.Position = new Vector3(sample.X + xOffset, m_groundYOffset, 0f);
            if (++placed == numPeople) break;
        }
    }
}
