using System.Collections;
using System.Numerics;
using Featherfall.Engine;
using Featherfall.Engine.Physics;
using Featherfall.Game.Ammo;
using Featherfall.Game.Flow;
using Featherfall.Game.Shared;

namespace Featherfall.Game.Player;

/// <summary>
/// Flies the player's bird: forward at a speed that rises in steps through a run, up and down toward the steering
/// finger on the left half of the screen, tilted toward it; a short tap on the right half fires. A fast shot's recoil
/// kicks the bird up and suspends steering and the drive while it lasts.
/// </summary>
public sealed class BirdController : Behaviour
{
    /// <summary>Seconds a fire tap may be held and still fire at its release.</summary>
    public const float MaxFireTapSeconds = 0.5f;

    /// <summary>Seconds of one recoil step.</summary>
    public const float RecoilStepSeconds = 0.05f;

    private const float RadiansToDegrees = 57.29578f;

    // Each recoil step waits the same, so one wait serves every routine.
    private static readonly WaitForSeconds s_recoilStep = new(RecoilStepSeconds);

    // Bird Initial Position (world units)
    public float initialX;
    public float initialY;

    // Bird Movement Properties
    /// <summary>World units per second at each game start.</summary>
    public float startingBirdForwardMovementSpeed = 5f;

    /// <summary>World units per second added at each acceleration step.</summary>
    public float forwardMovementSpeedIncrement = 0.1f;

    /// <summary>Seconds between acceleration steps.</summary>
    public float forwardMovementSpeedIncrementPeriod = 5f;

    /// <summary>World units per second; acceleration stops once reached.</summary>
    public float maxBirdForwardMovementSpeed = 20f;

    /// <summary>Largest tilt either way, in degrees.</summary>
    public float m_maxMovePitchDeg = 15f;

    // Fast Poop Properties
    /// <summary>Recoil steps of 0.05 s; the scene keeps it within 5 to 8.</summary>
    public uint recoilDuration50ms = 6;

    /// <summary>Upward world units per second per remaining recoil step; the scene keeps it within 1 to 150.</summary>
    public float recoilForceMultiplier = 2f;

    private RigidBody2D? m_rigidBody2D;
    private RecoilFlow? m_recoil;
    private RecoilFlow? m_otherRecoil;
    private Vector2 m_targetVelocity;
    private float m_rotationAngle;
    private bool m_gameStarted;
    private GameManager? m_game;
    public bool m_recoilInProgress;
    public float currentForwardMovementSpeed;

    /// <summary>Vertical world units per second per world unit of height gap to the steering finger.</summary>
    private const float m_mobileBirdVerticalMovementSpeed = 5f;

    private float m_timeSinceSecondTouchBegan;
    private Pooper? m_pooper;
    private Touch? leftTouch;
    private Touch? rightTouch;

    /// <summary>The angle in degrees of the vector from <paramref name="b"/> to <paramref name="a"/>.</summary>
    public static float AngleBetweenTwoPoints(Vector3 a, Vector3 b) => DetMath.Atan2(a.Y - b.Y, a.X - b.X) * RadiansToDegrees;

    /// <summary>The recoil of a fast shot, not yet started: the caller runs it on a behaviour of its choice.</summary>
    // Two bodies are kept for the next recoils once they have ended, so a shot fired while the last recoil still runs
    // takes the other; one still running, or left behind by a stopped routine, is never handed out again.
    public IEnumerator RecoilCoroutine()
    {
        var body = m_recoil is { HasEnded: true } ? m_recoil : m_otherRecoil is { HasEnded: true } ? m_otherRecoil : null;
        if (body is null)
        {
            body = new RecoilFlow(this);
            m_otherRecoil = m_recoil;
            m_recoil = body;
        }
        return body.Begin();
    }

    /// <summary>The recoil, step by step: a push per step, getting weaker, then the end of the frame, then its end.</summary>
    private sealed class RecoilFlow(BirdController bird) : SteppedRoutine
    {
        private const int AfterPush = 1;
        private const int AfterRecoil = 2;

        private int m_push;

        public RecoilFlow Begin()
        {
            Restart();
            return this;
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case Starting:
                    bird.m_recoilInProgress = true;
                    m_push = 0;
                    return Push();
                case AfterPush:
                    m_push++;
                    return Push();
                case AfterRecoil:
                    bird.m_recoilInProgress = false;
                    return Finish();
                default:
                    return false;
            }
        }

        private bool Push()
        {
            if (m_push >= bird.recoilDuration50ms) return Yield(WaitForEndOfFrame.Instance, AfterRecoil);
            if (bird.m_rigidBody2D is not null)
                bird.m_rigidBody2D.Velocity = new Vector2(bird.currentForwardMovementSpeed, bird.recoilForceMultiplier * (bird.recoilDuration50ms - m_push));
            return Yield(s_recoilStep, AfterPush);
        }
    }

    protected override void OnCreate()
    {
        m_rigidBody2D = GetComponent<RigidBody2D>();
        currentForwardMovementSpeed = startingBirdForwardMovementSpeed;
    }

    protected override void OnEnable()
    {
        Transform.Position = new Vector3(initialX, initialY, 0f);
        Transform.LocalRotation = 0f;
        // A bird caught in flight would otherwise drift through the next countdown at its old speed.
        if (m_rigidBody2D is not null)
        {
            m_rigidBody2D.Velocity = Vector2.Zero;
            m_rigidBody2D.AngularVelocity = 0f;
        }
        GameManager.OnGameStarted += OnGameStarted;
    }

    protected override void OnDisable() => GameManager.OnGameStarted -= OnGameStarted;

    protected override void Start()
    {
        m_game = GameManager.Instance;
        m_pooper = GetComponent<Pooper>();
    }

    private bool PlayIsOn => m_gameStarted && m_game is { GameOver: false };

    protected override void Update()
    {
        if (!PlayIsOn)
        {
            leftTouch = null;
            return;
        }
        // Without a steering finger the bird flies level.
        m_targetVelocity = new Vector2(currentForwardMovementSpeed, 0f);
        m_rotationAngle = 0f;
        HandleTouch();
    }

    protected override void PhysicsUpdate()
    {
        if (!PlayIsOn)
        {
            leftTouch = null;
            return;
        }
        // The recoil routine drives the body itself.
        if (m_recoilInProgress) return;
        if (m_rigidBody2D is not null) m_rigidBody2D.Velocity = m_targetVelocity;
        Transform.LocalRotation = m_rotationAngle;
    }

    private void OnGameStarted()
    {
        m_gameStarted = true;
        currentForwardMovementSpeed = startingBirdForwardMovementSpeed;
        m_recoilInProgress = false;
        InvokeRepeating(nameof(Accelerate), 0f, forwardMovementSpeedIncrementPeriod);
    }

    private void Accelerate()
    {
        // Tested before adding, so the speed may end one increment above the maximum.
        if (currentForwardMovementSpeed < maxBirdForwardMovementSpeed) currentForwardMovementSpeed += forwardMovementSpeedIncrement;
        else CancelInvoke(nameof(Accelerate));
    }

    private void HandleTouch()
    {
        var n = Math.Min(Input.TouchCount, 2);
        var half = (int)Input.ScreenWidth / 2;
        for (var k = 0; k < n; k++)
        {
            var touch = Input.GetTouch(k);
            if (touch.Position.X > half) rightTouch = touch;
            else leftTouch = touch;
        }
        if (leftTouch is not null) HandleLeftScreenPartTouch();
        if (rightTouch is not null) HandleRightScreenPartTouch();
    }

    private void HandleLeftScreenPartTouch()
    {
        var touch = leftTouch.GetValueOrDefault();
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
        {
            leftTouch = null;
            return;
        }
        // The finger stays stored but the recoil has the body.
        if (m_recoilInProgress) return;
        var camera = Engine.MainCamera;
        if (camera is null) return;
        var t = camera.ScreenToWorld(new Vector3(touch.Position, 0f)) with { Z = 0f };
        var p = Transform.Position;
        m_rotationAngle = Math.Clamp(-AngleBetweenTwoPoints(p, t), -m_maxMovePitchDeg, m_maxMovePitchDeg);
        m_targetVelocity = new Vector2(currentForwardMovementSpeed, (t.Y - p.Y) * m_mobileBirdVerticalMovementSpeed);
    }

    private void HandleRightScreenPartTouch()
    {
        switch (rightTouch.GetValueOrDefault().Phase)
        {
            case TouchPhase.Began:
                m_timeSinceSecondTouchBegan = 0f;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                m_timeSinceSecondTouchBegan += Time.DeltaTime;
                break;
            default:
                // A cancelled touch counts as a release.
                if (m_timeSinceSecondTouchBegan <= MaxFireTapSeconds) m_pooper?.Poop();
                rightTouch = null;
                break;
        }
    }
}
