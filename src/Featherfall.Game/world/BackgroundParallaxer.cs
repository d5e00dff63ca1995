/*
 * Keeps a row of background panels lined up ahead of the camera by reusing the same few. Start
 * measures the camera and the panel template, lays a fixed panel at x = 0 and a ring panel one
 * camera width to its right, and parks the other two. When the visibility event arrives, the
 * handler puts the next slot's panel right of the current one and makes it current. The panels are
 * children of this layer, so they share its drift.
 */
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Shared;

namespace Featherfall.Game.World;

/// <summary>
/// The background strip: the first screen's panel and a ring of three panels that leapfrog each other, one camera width
/// apart, whenever one of them comes into view.
/// </summary>
public sealed class BackgroundParallaxer : ParallaxLayer
{
    /// <summary>Behind the world objects, which stand at z = 0.</summary>
    public const float PanelDepth = 10f;

    private const int RingSize = 3;

    public Template notifyingBackgroundPrefab = null!;
    public Template backgroundPrefab = null!;
    public float backgroundSpeed;

    private float m_cameraWidthInTiles;
    private float m_cameraHalfHeightInTiles;
    private Vector2 m_halfBackgroundDimensions;
    private float m_backgroundScalingFactor;
    private SceneObject?[] m_notifyingBackgrounds = new SceneObject?[RingSize];
    /// <summary>
    /// Slot of the ring panel placed last, whose coming into view the next event is taken to mean.
    /// </summary>
    private uint m_currentBackgroundIndex;

    protected override float DriftPerFrame => backgroundSpeed;

    internal uint CurrentBackgroundIndex => m_currentBackgroundIndex;
    internal SceneObject? PanelInSlot(int slot) => m_notifyingBackgrounds[slot];

    /// <summary>
    /// The event is static per thread, so subscribing and unsubscribing must happen on the same
    /// thread.
    /// </summary>
    protected override void OnEnable() => BackgroundVisibilityNotifier.OnTriggerBackgroundVisible += OnTriggerBackgroundVisible;

    protected override void OnDisable() => BackgroundVisibilityNotifier.OnTriggerBackgroundVisible -= OnTriggerBackgroundVisible;

    protected override void Start()
    {
        base.Start();
        if (ParentDimensions() is not { } dimensions) return;
        // The sizes must be set before the first spawn, because the scaling and PanelY read them.
        m_cameraWidthInTiles = dimensions.cameraWidthInTiles;
        m_cameraHalfHeightInTiles = dimensions.cameraHeightInTiles * 0.5f;
        m_halfBackgroundDimensions = RenderedSize(backgroundPrefab.Prototype) / 2f;
        m_notifyingBackgrounds = new SceneObject?[RingSize];
        SpawnBackgroundAtPosition(backgroundPrefab, 0f);
        m_notifyingBackgrounds[0] = SpawnBackgroundAtPosition(notifyingBackgroundPrefab, m_cameraWidthInTiles);
        m_notifyingBackgrounds[1] = SpawnBackgroundAtPosition(notifyingBackgroundPrefab, GroundSpawner.ParkedX);
        m_notifyingBackgrounds[2] = SpawnBackgroundAtPosition(notifyingBackgroundPrefab, GroundSpawner.ParkedX);
        m_currentBackgroundIndex = 0;
    }

    public SceneObject SpawnBackgroundAtPosition(Template bg, float offsetX)
    {
        var panel = Engine.Instantiate(bg, Vector3.Zero);
        var width = RenderedSize(panel).X;
        // Fits the panel's unscaled width to the camera: 14 units under a 28-unit camera give 2,
        // applied to height as well. A panel without a measurable width keeps 1.
        m_backgroundScalingFactor = width > 0f ? m_cameraWidthInTiles / width : 1f;
        panel.Transform.LocalScale = new Vector3(m_backgroundScalingFactor, m_backgroundScalingFactor, 1f);
        panel.Layer = ProjectSettings.Background;
        panel.Transform.SetParent(Transform, worldPositionStays: true);
        panel.Transform.Position = new Vector3(offsetX, PanelY, PanelDepth);
        return panel;
    }

    private void OnTriggerBackgroundVisible()
    {
        // The slot is empty until Start has filled it, and stays so without camera dimensions; the
        // event then does nothing.
        if (m_notifyingBackgrounds[m_currentBackgroundIndex] is not { } current) return;
        // Read afresh because the layer drifts: with a width of 28, a current panel now at 40
        // sends the next to 68.
        var x = current.Transform.Position.X;
        var next = (m_currentBackgroundIndex + 1) % RingSize;
        m_notifyingBackgrounds[next]?.Transform.Position = new Vector3(x + m_cameraWidthInTiles, PanelY, PanelDepth);
        m_currentBackgroundIndex = next;
    }

    // The bottom edge of a panel of the reference height sits at the bottom of the view.
    private float PanelY => m_halfBackgroundDimensions.Y - m_cameraHalfHeightInTiles;

    private static Vector2 RenderedSize(SceneObject panel)
    {
        if (panel.GetComponent<Renderer>() is not { } renderer) return Vector2.Zero;
        renderer.GetBounds(out var min, out var max);
        return max - min;
    }
}
