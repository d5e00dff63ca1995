using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Flow;
using Featherfall.Game.Shared;

namespace Featherfall.Game.World;

/// <summary>A seagull crossing the sky to the left; the first one to touch the bird ends the run and freezes the scene.</summary>
public sealed class Seagull : Behaviour
{
    public delegate void BirdCaught();

    [field: ThreadStatic]
    public static event BirdCaught? OnBirdCaught;

    public const string WasHit = "was_hit";

    /// <summary>World units per second a hit seagull sinks while it flies on.</summary>
    public const float SinkSpeed = 1.5f;

    public float movementSpeed;

    [ThreadStatic]
    private static List<Seagull>? s_flying;

    private RigidBody2D? m_rigidBody2D;
    private GameManager? m_game;
    private Animator? m_animator;
    private bool m_hit;

    public bool hitAccessor
    {
        get => m_hit;
        set => m_hit = value;
    }

    protected override void OnReuse()
    {
        m_rigidBody2D = null;
        m_game = null;
        m_animator = null;
        m_hit = false;
    }

    protected override void OnCreate()
    {
        m_rigidBody2D = GetComponent<RigidBody2D>();
        if (m_rigidBody2D is not null) m_rigidBody2D.BodyType = BodyType.Dynamic;
    }

    /// <summary>The seagulls enabled now, in the order they were enabled: the warning reads these, not the whole world.</summary>
    internal static List<Seagull> Flying => s_flying ??= new List<Seagull>(16);

    protected override void OnEnable() => Flying.Add(this);

    protected override void OnDisable() => Flying.Remove(this);

    protected override void Start()
    {
        m_game = GameManager.Instance;
        m_animator = GetComponent<Animator>();
    }

    protected override void PhysicsUpdate()
    {
        if (m_game is null || m_rigidBody2D is null) return;
        if (m_game.GameOver)
        {
            m_rigidBody2D.Velocity = Vector2.Zero;
            return;
        }
        if (!m_game.GameStarted) return;
        if (m_hit)
        {
            m_animator?.SetBool(WasHit, true);
            m_rigidBody2D.Velocity = new Vector2(-movementSpeed, -SinkSpeed);
        }
        else
        {
            m_rigidBody2D.Velocity = new Vector2(-movementSpeed, 0f);
        }
    }

    protected override void OnTriggerContact(Collider2D other)
    {
        if (other.SceneObject.Tag != Tags.Bird) return;
        EndRun(Engine);
    }

    /// <summary>Ends the run as a catch does: raises the event, then freezes game time. Also for a run the player leaves.</summary>
    internal static void EndRun(GameEngine engine)
    {
        OnBirdCaught?.Invoke();
        engine.Time.TimeScale = 0f;
    }
}
