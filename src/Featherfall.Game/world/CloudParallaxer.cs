using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Shared;

namespace Featherfall.Game.World;

/// <summary>
/// A layer of clouds in a band of the sky; a new cloud comes out of view on the right every few blocks, each drawn from
/// the layer's own stream, cloud by cloud, so nothing the player does changes the sky. A cloud that has
/// fallen far behind the view is taken for the next one rather than kept: the layer rides on the camera, so every cloud
/// it holds would cost each frame the camera moves.
/// </summary>
public sealed class CloudParallaxer : ParallaxLayer
{
    /// <summary>In front of the camera by the camera's distance: the play plane's depth.</summary>
    public const float CloudDepth = 10f;

    public Template cloudPrefab = null!;
    public float screenPercentageFromTopMin;
    public float screenPercentageFromTopMax;
    public uint cloudEachNumScreens;
    public float cloudSpeed;
    /// <summary>The layer's stream: two layers of one scene take different ones.</summary>
    public uint stream = BlockStream.SmallClouds;

    private float m_yMin;
    private float m_yMax;
    private float m_cameraWidthInTiles;
    private uint cloudCycleCounter;
    // Oldest first: clouds drift together, so the front is the one furthest behind.
    private readonly Queue<SceneObject> m_clouds = new();
    private BlockStream? m_stream;

    protected override float DriftPerFrame => cloudSpeed;

    internal uint CloudCycleCounter => cloudCycleCounter;

    protected override void Start()
    {
        base.Start();
        if (ParentDimensions() is not { } dimensions) return;
        m_cameraWidthInTiles = dimensions.cameraWidthInTiles;
        var h = dimensions.cameraHeightInTiles;
        m_yMin = h * 0.5f - h * screenPercentageFromTopMin;
        m_yMax = h * 0.5f - h * screenPercentageFromTopMax;
        // The sky goes on across the runs of a visit: one stream from the visit's first street.
        m_stream = new BlockStream(stream);
        m_stream.BeginRun(Engine.Random.Seed);
        SpawnCloud(0f);
        SpawnCloud(m_cameraWidthInTiles);
    }

    public void SpawnCloud(float offsetX)
    {
        var camera = Transform.Parent;
        if (camera is null) return;
        var cloud = PassedCloud(camera) ?? Engine.Instantiate(cloudPrefab, Vector3.Zero);
        m_clouds.Enqueue(cloud);
        cloud.Transform.SetParent(camera, worldPositionStays: true);
        var random = m_stream?.NextBlock() ?? Engine.Random;
        var third = m_cameraWidthInTiles / 3f;
        var x = random.Range(third, third + third);
        var y = random.Range(m_yMin, m_yMax);
        cloud.Transform.LocalPosition = new Vector3(x + offsetX, y, CloudDepth);
        cloud.Transform.SetParent(Transform, worldPositionStays: true);
        var scale = cloud.Transform.LocalScale;
        var mirrored = random.Range(0, 2) == 1;
        cloud.Transform.LocalScale = scale with { X = mirrored ? -MathF.Abs(scale.X) : MathF.Abs(scale.X) };
    }

    /// <summary>The oldest cloud once it has passed the view's left edge, from where it never comes back.</summary>
    private SceneObject? PassedCloud(Transform camera)
    {
        if (!m_clouds.TryPeek(out var oldest)) return null;
        if (!oldest.IsAlive)
        {
            m_clouds.Dequeue();
            return null;
        }
        var leftEdge = camera.Position.X - m_cameraWidthInTiles / 2f;
        return RightEdge(oldest) < leftEdge ? m_clouds.Dequeue() : null;
    }

    private static float RightEdge(SceneObject cloud)
    {
        if (cloud.GetComponent<Renderer>() is not { } renderer) return cloud.Transform.Position.X;
        renderer.GetBounds(out _, out var max);
        return max.X;
    }

    public void SpawnCloudsForNextBlock()
    {
        var c = cloudCycleCounter;
        cloudCycleCounter = c + 1;
        // A period of 0 brings no clouds from blocks rather than a division by zero.
        if (cloudEachNumScreens == 0) return;
        if (c % cloudEachNumScreens == 0) SpawnCloud(m_cameraWidthInTiles);
    }
}
