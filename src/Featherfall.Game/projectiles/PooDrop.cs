using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Rendering;

namespace Featherfall.Game.Projectiles;

/// <summary>
/// A small drop of poo with a life time and a capped fall speed: the splatter and diarrhea drops. A drop whose life
/// time is used up switches its body off and is then removed, so drops that never land do not pile up.
/// </summary>
public abstract class PooDrop : Behaviour
{
    public const uint PersonRage = 10;

    /// <summary>Fastest fall, in world units per second (negative: down).</summary>
    public const float MaxFallSpeed = -8f;

    /// <summary>The object that <see cref="Active"/> switches on and off (the drop's visible body).</summary>
    public SceneObject? MObject;

    /// <summary>Seconds of life; negative for no limit.</summary>
    public float LifeTime;

    private bool _active;
    private float delta;
    private RigidBody2D? rb;
    private TrailRenderer? tr;

    public bool Active
    {
        get => _active;
        set
        {
            _active = value;
            if (MObject is not { IsAlive: true }) return;
            MObject.SetActive(value);
            tr?.Clear();
        }
    }

    protected override void OnReuse()
    {
        LifeTime = 0f;
        _active = false;
        delta = 0f;
        rb = null;
        tr = null;
    }

    protected override void Start()
    {
        rb = GetComponent<RigidBody2D>();
        tr = GetComponent<TrailRenderer>();
    }

    protected override void Update()
    {
        if (!_active) return;
        if (rb is not null && rb.Velocity.Y < MaxFallSpeed) rb.Velocity = rb.Velocity with { Y = MaxFallSpeed };
        if (LifeTime < 0f) return;
        if (delta > LifeTime)
        {
            delta = 0f;
            Active = false;
            Remove();
        }
        else
        {
            delta += Time.DeltaTime;
        }
    }

    /// <summary>Removes the drop at the end of the frame.</summary>
    protected virtual void Remove() => Engine.Destroy(SceneObject);
}
