using System.Collections;
using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Flow;
using Featherfall.Game.Player;
using Featherfall.Game.Projectiles;
using Featherfall.Game.Shared;
using Featherfall.Game.World;
using AmmoType = Featherfall.Game.Ammo.AmmoBarManager.AmmoType;

namespace Featherfall.Game.Ammo;

/// <summary>
/// The bird's firing component. A shot takes the front poo from the ammo bar and, by its kind, creates a projectile at
/// the fire point or releases a stream of diarrhea drops. It also keeps the people that may be homed on and lights up
/// the current target while the next poo is a homing one.
/// </summary>
public sealed class Pooper : Behaviour
{
    public const string FireButton = "Fire1";
    public const string DiarrheaHolderName = "Diarrhea";

    /// <summary>Clockwise quarter turn of the fast poo, in degrees, whatever the bird's tilt.</summary>
    public const float FastPooRotation = -90f;

    public SceneObject? firePoint;
    public SceneObject? ammoBarCanvas;

    /// <summary>The poo kinds, each deciding how its shot leaves; a kind without a row cannot be fired.</summary>
    public IReadOnlyList<AmmoKind> kinds = [];

    // Each kind's projectile template, by kind; the named fields below are views of it.
    private readonly Template?[] m_projectiles = new Template?[(int)AmmoType.Empty];

    public Template? basicPooPrefab { get => ProjectilePrefab(AmmoType.Basic); set => ProjectilePrefab(AmmoType.Basic) = value; }
    public Template? heavyPooPrefab { get => ProjectilePrefab(AmmoType.Heavy); set => ProjectilePrefab(AmmoType.Heavy) = value; }
    public Template? splatterPooPrefab { get => ProjectilePrefab(AmmoType.Splatter); set => ProjectilePrefab(AmmoType.Splatter) = value; }
    public Template? homingPooPrefab { get => ProjectilePrefab(AmmoType.Homing); set => ProjectilePrefab(AmmoType.Homing) = value; }
    public Template? fastPooPrefab { get => ProjectilePrefab(AmmoType.Fast); set => ProjectilePrefab(AmmoType.Fast) = value; }

    /// <summary>Its length is the number of drops per stream; every drop is a copy of the first entry.</summary>
    public Template?[] DiarrheaDropsObjects = [];

    /// <summary>Scale of each drop on x and y (0 to 2).</summary>
    public float size = 0.45f;

    /// <summary>Seconds each drop lives (0 to 100).</summary>
    public float LifeTime = 5f;

    /// <summary>Seconds between two drops of a stream (0 to 0.3).</summary>
    public float DelayBetweenParticles = 0.05f;

    private SceneObject? m_diarrheaPropertyParent;
    private AmmoBarManager? m_ammoBarManager;
    private bool m_diarrheaFlowRunning;
    private GameManager? m_game;
    // Room for every person the right half of the view can hold, so that none joining grows the set.
    private readonly HashSet<SceneObject> m_potentialHomingTargets = new(64, CreationOrderComparer.Instance);
    private LifeRef m_currentHomingTarget;
    private BirdController? m_birdController;
    private WaitForSeconds m_dropWait = new(0.05f);
    private DiarrheaFlow? m_stream;

    /// <summary>True while a diarrhea stream is being released; every shot is ignored meanwhile.</summary>
    /// <remarks>Public for the tests; the game itself does not use it.</remarks>
    public bool DiarrheaFlowRunning => m_diarrheaFlowRunning;

    /// <summary>The person the next homing poo will be sent after.</summary>
    public SceneObject? CurrentHomingTarget => m_currentHomingTarget.Object;

    /// <summary>Whether the next homing poo would be sent after this life of <paramref name="person"/>.</summary>
    internal bool IsHomingTarget(SceneObject person) => m_currentHomingTarget.Is(person);

    protected override void Start()
    {
        m_game = GameManager.Instance;
        m_ammoBarManager = ammoBarCanvas?.GetComponent<AmmoBarManager>();
        if (m_ammoBarManager is null) Engine.Log.LogError($"Pooper on '{SceneObject.Name}' has no ammo bar; it cannot fire.");
        m_birdController = GetComponent<BirdController>();
        m_diarrheaPropertyParent = Engine.Add(new SceneObject(DiarrheaHolderName));
        m_dropWait = new WaitForSeconds(DelayBetweenParticles);
    }

    protected override void OnEnable()
    {
        GameManager.OnGameStarted += OnGameStarted;
        PersonMovement.OnIsPotentialHomingTarget += OnIsPotentialHomingTarget;
        PersonMovement.OnIsNoLongerPotentialHomingTarget += OnIsNoLongerPotentialHomingTarget;
        Seagull.OnBirdCaught += OnBirdCaught;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStarted -= OnGameStarted;
        PersonMovement.OnIsPotentialHomingTarget -= OnIsPotentialHomingTarget;
        PersonMovement.OnIsNoLongerPotentialHomingTarget -= OnIsNoLongerPotentialHomingTarget;
        Seagull.OnBirdCaught -= OnBirdCaught;
    }

    protected override void Update()
    {
        // Only while play is on: in a replay's countdown the bar still holds the last run's poo.
        if (m_game is not { GameStarted: true, GameOver: false }) return;

        if (m_ammoBarManager is not null && AmmoKind.Of(kinds, m_ammoBarManager.PeekNextAmmoType()) is { Homing: true })
        {
            // The first member in the set's own order is the target, not the nearest person; the rest go dark.
            var first = true;
            foreach (var person in m_potentialHomingTargets)
            {
                SetHighlight(person, first);
                if (first) m_currentHomingTarget = new LifeRef(person);
                first = false;
            }
        }

        if (Input.GetButtonDown(FireButton)) Poop();
    }

    public void Poop()
    {
        if (m_diarrheaFlowRunning || m_ammoBarManager is null) return;
        var type = m_ammoBarManager.Fire();
        if (type == AmmoType.Empty) return;
        if (AmmoKind.Of(kinds, type) is not { } kind)
        {
            // A kind loaded into the bar but never taught to fly: say so rather than spend it silently.
            Engine.Log.LogError($"Pooper on '{SceneObject.Name}' cannot fire {type}.");
            return;
        }
        if (kind.Stream)
        {
            StartRoutine(DiarrheaStream(true));
            return;
        }
        var shot = Shoot(ProjectilePrefab(type), kind.Rotation ?? FirePointRotation);
        if (kind.Recoil && m_birdController is not null) StartRoutine(m_birdController.RecoilCoroutine());
        // A target whose life has ended is no target, even when its object is back as someone new.
        if (kind.Homing) shot?.GetComponent<HomingPoo>()?.SetHomingTarget(m_currentHomingTarget.Live?.Transform);
        PlayPoopSound(kind.Sound);
    }

    /// <summary>The projectile template of <paramref name="type"/>; a stream kind has its drops instead.</summary>
    public ref Template? ProjectilePrefab(AmmoType type)
    {
        if ((uint)type >= (uint)m_projectiles.Length) throw new ArgumentOutOfRangeException(nameof(type), type, "no projectile of this kind");
        return ref m_projectiles[(int)type];
    }

    private Transform FirePoint => firePoint is { IsAlive: true } point ? point.Transform : Transform;

    private float FirePointRotation => FirePoint.Rotation;

    /// <summary>A projectile at the fire point, without a parent; its motion is its own.</summary>
    private SceneObject? Shoot(Template? template, float rotation)
    {
        if (template is null)
        {
            Engine.Log.LogError($"Pooper on '{SceneObject.Name}' has no projectile template for this shot.");
            return null;
        }
        return Engine.Instantiate(template, FirePoint.Position, rotation);
    }

    private static void PlayPoopSound(string name) => AudioManager.instance?.PlayIfSoundOn(name);

    // A stream's routine body, kept for the next stream once it has ended (a stream costs no new body). A body still
    // running, or left behind by a routine that was stopped, is never handed out again.
    private IEnumerator DiarrheaStream(bool waitBetweenDrops) =>
        (m_stream is { HasEnded: true } ? m_stream : m_stream = new DiarrheaFlow(this)).Begin(waitBetweenDrops);

    /// <summary>The stream's first step: it runs, its sound starts; the drop template, if there is one.</summary>
    private Template? BeginStream()
    {
        m_diarrheaFlowRunning = true;
        PlayPoopSound(AudioManager.DiarrheaSound);
        if (m_dropWait.Seconds != DelayBetweenParticles) m_dropWait = new WaitForSeconds(DelayBetweenParticles);
        var template = DiarrheaDropsObjects.Length > 0 ? DiarrheaDropsObjects[0] : null;
        if (template is null && DiarrheaDropsObjects.Length > 0)
            Engine.Log.LogError($"Pooper on '{SceneObject.Name}' has no diarrhea drop template; the stream releases nothing.");
        return template;
    }

    private void ReleaseDrop(Template template)
    {
        // Every drop leaves from wherever the fire point is now.
        var point = FirePoint;
        var drop = Engine.Instantiate(template, point.Position, point.Rotation);
        if (m_diarrheaPropertyParent is { IsAlive: true } holder) drop.Transform.SetParent(holder.Transform, worldPositionStays: true);
        drop.Transform.LocalScale = new System.Numerics.Vector3(size, size, 1f);
        drop.Layer = template.Prototype.Layer;
        if (drop.GetComponent<DiarrheaParticleClass>() is { } particle)
        {
            particle.LifeTime = LifeTime;
            particle.Active = true;
        }
    }

    private void EndStream()
    {
        AudioManager.instance?.Stop(AudioManager.DiarrheaSound);
        m_diarrheaFlowRunning = false;
    }

    /// <summary>
    /// The stream, step by step: begin, then every drop (waiting between drops when asked), then the end of the frame,
    /// then its end.
    /// </summary>
    private sealed class DiarrheaFlow(Pooper pooper) : SteppedRoutine
    {
        private const int AfterDrop = 1;
        private const int AfterStream = 2;

        private bool m_waitBetweenDrops;
        private int m_drop;
        private Template? m_template;

        public DiarrheaFlow Begin(bool waitBetweenDrops)
        {
            m_waitBetweenDrops = waitBetweenDrops;
            m_template = null;
            Restart();
            return this;
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case Starting:
                    m_template = pooper.BeginStream();
                    m_drop = 0;
                    return Release();
                case AfterDrop:
                    m_drop++;
                    return Release();
                case AfterStream:
                    pooper.EndStream();
                    m_template = null;
                    return Finish();
                default:
                    return false;
            }
        }

        private bool Release()
        {
            for (; m_template is not null && m_drop < pooper.DiarrheaDropsObjects.Length; m_drop++)
            {
                pooper.ReleaseDrop(m_template);
                if (m_waitBetweenDrops) return Yield(pooper.m_dropWait, AfterDrop);
            }
            return Yield(WaitForEndOfFrame.Instance, AfterStream);
        }
    }

    private void OnGameStarted() => m_diarrheaFlowRunning = false;

    private void OnIsPotentialHomingTarget(SceneObject person) => m_potentialHomingTargets.Add(person);

    private void OnIsNoLongerPotentialHomingTarget(SceneObject person)
    {
        // The current target is kept: a homing shot with an empty set still gets it.
        SetHighlight(person, false);
        m_potentialHomingTargets.Remove(person);
    }

    private void OnBirdCaught() => m_potentialHomingTargets.Clear();

    private static void SetHighlight(SceneObject person, bool on)
    {
        // By type: a lookup by type name reads each component's name, which now and then makes it anew.
        if (person.GetComponent<Halo>() is { } halo) halo.Enabled = on;
    }
}
