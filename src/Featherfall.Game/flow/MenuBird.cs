using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;

namespace Featherfall.Game.Flow;

/// <summary>
/// The bird hovering on the menu: it beats its wings and bobs up and down with a little nose tilt, on real time (the
/// menu can be entered with the time scale still 0 after a capture, and scaled animators would stand still).
/// </summary>
public sealed class MenuBird : Behaviour
{
    /// <summary>The wing-beat pictures, in order.</summary>
    public Sprite[] flapFrames = [];

    /// <summary>Pictures per real second.</summary>
    public float framesPerSecond;

    /// <summary>World units above and below the rest height.</summary>
    public float bobHeight;

    /// <summary>Real seconds of one bob, up and down.</summary>
    public float bobPeriod;

    /// <summary>Degrees of nose tilt at the fastest climb; the nose dips as the bird sinks.</summary>
    public float tiltDegrees;

    private SpriteRenderer? m_renderer;
    private float m_restY;
    private float m_seconds;

    protected override void Start()
    {
        m_renderer = GetComponent<SpriteRenderer>();
        m_restY = Transform.Position.Y;
    }

    protected override void Update()
    {
        m_seconds += Time.UnscaledDeltaTime;
        if (m_renderer is not null && flapFrames.Length > 0)
            m_renderer.Sprite = flapFrames[(int)(m_seconds * framesPerSecond) % flapFrames.Length];
        if (bobPeriod <= 0f) return;
        var phase = 2f * MathF.PI * m_seconds / bobPeriod;
        var (sin, cos) = DetMath.SinCos(phase);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, m_restY + bobHeight * sin, p.Z);
        Transform.LocalRotation = tiltDegrees * cos;
    }
}
