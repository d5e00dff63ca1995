using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Flow;

namespace Featherfall.Game.World;

/// <summary>
/// A pedestrian: waits until first seen, then walks left or right with a hopping gait; shows the pooped-on look once
/// hit; reports itself to the firing component while it is an unhit potential homing target in the right half of the screen.
/// </summary>
public sealed class PersonMovement : Behaviour
{
    public delegate void IsPotentialHomingTarget(SceneObject person);
    public delegate void IsNoLongerPotentialHomingTarget(SceneObject person);

    [field: ThreadStatic]
    public static event IsPotentialHomingTarget? OnIsPotentialHomingTarget;
    [field: ThreadStatic]
    public static event IsNoLongerPotentialHomingTarget? OnIsNoLongerPotentialHomingTarget;

    // Walk: 1.0 to 1.2 world units per second; the hop's phase up to pi.
    public const float MinWalkSpeed = 1f;
    public const float MaxWalkSpeed = 1.2f;
    public const float MaxHopPhase = 3.14159f;

    // Until the walk is drawn at creation.
    private const float UndrawnMoveSpeed = 3f;

    public Sprite? normalSprite;
    public Sprite? poopedOnSprite;

    public Camera? mainCamera;
    private GameManager? m_game;
    private bool m_hit;
    private float m_halfScreenWidth;
    private bool m_isPotentialHomingTarget;
    public float moveSpeed = UndrawnMoveSpeed;
    public float frequency = 5f;
    public float magnitude = 0.3f;
    public float randomOffset;
    public Vector3 positionTemp;
    private bool m_visible;
    private bool m_paced;

    /// <summary>
    /// Setting it swaps the sprite at once; the homing report follows in the next Update during
    /// play.
    /// </summary>
    public bool hitAccessor
    {
        get => m_hit;
        set
        {
            m_hit = value;
            if (GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = value ? poopedOnSprite : normalSprite;
        }
    }

    protected override void OnReuse()
    {
        mainCamera = null;
        m_game = null;
        m_hit = false;
        m_halfScreenWidth = 0f;
        m_isPotentialHomingTarget = false;
        moveSpeed = UndrawnMoveSpeed;
        randomOffset = 0f;
        positionTemp = default;
        m_visible = false;
        m_paced = false;
    }

    protected override void OnCreate() => m_halfScreenWidth = (int)Input.ScreenWidth / 2;

    /// <summary>Draws the walk: speed, way and the hop's phase. The spawner draws it from its block's stream.</summary>
    public void Pace(RandomSource random)
    {
        m_paced = true;
        var speed = random.Range(MinWalkSpeed, MaxWalkSpeed);
        var direction = random.Range(0, 2);
        moveSpeed = speed * (2 * direction - 1);
        if (moveSpeed > 0f)
        {
            var scale = Transform.LocalScale;
            Transform.LocalScale = scale with { X = -scale.X };
        }
        randomOffset = random.Range(0f, MaxHopPhase);
    }

    protected override void Start()
    {
        // Placed by other means than the spawner: the walk comes from the shared source.
        if (!m_paced) Pace(Engine.Random);
        m_game = GameManager.Instance;
        mainCamera = Engine.MainCamera;
        positionTemp = Transform.Position;
    }

    protected override void Update()
    {
        if (m_game is not { GameStarted: true, GameOver: false }) return;
        ResolveHomingTargetBehavior();
        if (m_hit || !m_visible) return;

        positionTemp += Transform.Right * (Time.DeltaTime * moveSpeed);
        var hop = MathF.Max(DetMath.Sin((float)Time.GameTime * frequency + randomOffset), 0f) * magnitude;
        Transform.Position = positionTemp + Transform.Up * hop;
    }

    protected override void OnBecameVisible() => m_visible = true;

    public void ResolveHomingTargetBehavior()
    {
        if (mainCamera is null) return;
        var sx = mainCamera.WorldToScreen(Transform.Position).X;
        if (sx >= m_halfScreenWidth && sx <= Input.ScreenWidth && !m_hit)
        {
            // Reports once on entering; the flag also limits the leaving report to people
            // announced before.
            if (m_isPotentialHomingTarget) return;
            OnIsPotentialHomingTarget?.Invoke(SceneObject);
            m_isPotentialHomingTarget = true;
        }
        else if (m_isPotentialHomingTarget)
        {
            OnIsNoLongerPotentialHomingTarget?.Invoke(SceneObject);
            m_isPotentialHomingTarget = false;
        }
    }
}
