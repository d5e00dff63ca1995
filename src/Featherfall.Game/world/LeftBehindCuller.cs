using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Ammo;
using Featherfall.Game.Flow;
using Featherfall.Game.Projectiles;

namespace Featherfall.Game.World;

/// <summary>
/// Puts the children of the world container to sleep once they are far behind the camera. The camera only ever moves
/// right, faster than anything in the world walks, so nothing left that far behind can come back into view. Feed and
/// seagulls are then removed, back to their pools for the blocks ahead. People stay asleep in the world, where they
/// were: the last <see cref="SleepingPeople"/> of them, and any one a homing shot may still be steering toward, until
/// nothing steers toward it any more; older ones are removed too, so a long run's world stops growing. Notifying tiles
/// are never touched: they move ahead again.
/// </summary>
public sealed class LeftBehindCuller : Behaviour
{
    public SceneObject container = null!;

    /// <summary>How far behind the view's left edge, in world units, an object's origin must be before it sleeps: more than any world object's half width.</summary>
    public float marginInTiles;

    /// <summary>People kept asleep behind the view before the oldest of them is removed.</summary>
    public const int SleepingPeople = 256;

    // Room from the start for every object a run keeps in the world (the set) and for those still ahead of the view
    // (the queue), so taking them in never grows either mid-play. Removed objects leave the set.
    public const int RunObjects = 8192;
    private const int ObjectsAhead = 256;

    // Lives in the order they joined the world; the front is the one spawned longest ago. A pooled object handed out
    // again is a new life and is taken again.
    private readonly Queue<LifeRef> m_waiting = new(ObjectsAhead);
    private readonly HashSet<long> m_seen = new(RunObjects);
    private readonly Queue<LifeRef> m_sleeping = new(SleepingPeople + 1);
    // Sleepers older than the kept ones that a homing shot was still after; removed once it no longer is.
    private readonly List<LifeRef> m_held = new(4);
    private Camera? m_camera;
    private Pooper? m_pooper;

    /// <summary>Lives of the world's children taken so far and not yet known to have ended (a measure for tests).</summary>
    internal int TrackedLives => m_seen.Count;

    protected override void OnEnable() => GameManager.OnPreGameStarted += OnPreGameStarted;

    protected override void OnDisable() => GameManager.OnPreGameStarted -= OnPreGameStarted;

    protected override void Start()
    {
        m_camera = Engine.MainCamera;
        m_pooper = Engine.FindComponent<Pooper>();
    }

    // The previous run's world is about to be cleared; the new one is taken from scratch.
    private void OnPreGameStarted()
    {
        m_waiting.Clear();
        m_seen.Clear();
        m_sleeping.Clear();
        m_held.Clear();
    }

    protected override void LateUpdate()
    {
        if (m_camera is null) return;
        TakeNewChildren();
        m_camera.GetViewBounds(out var min, out _);
        var limit = min.X - marginInTiles;
        while (m_waiting.TryPeek(out var waiting))
        {
            if (waiting.Live is { IsDestroyPending: false, ActiveSelf: true } front && front.GetComponent<VisibilityNotifier>() is null)
            {
                if (front.Transform.Position.X >= limit) break;
                front.SetActive(false);
                if (front.GetComponent<PersonMovement>() is null) Remove(waiting);
                else Sleep(waiting);
            }
            else if (waiting.Live is not { IsDestroyPending: false })
            {
                // Gone, or going at the end of this frame: a life the set no longer needs to know.
                m_seen.Remove(waiting.Order);
            }
            m_waiting.Dequeue();
        }
    }

    private void Sleep(LifeRef person)
    {
        m_sleeping.Enqueue(person);
        ReleaseHeld();
        if (m_sleeping.Count > SleepingPeople) Retire(m_sleeping.Dequeue());
    }

    // One a homing shot steers toward stays where it is, held until nothing does: removed, its target would be gone.
    private void Retire(LifeRef sleeper)
    {
        if (sleeper.Live is not { } asleep) m_seen.Remove(sleeper.Order);
        else if (!asleep.ActiveSelf && Held(asleep)) m_held.Add(sleeper);
        else if (!asleep.ActiveSelf) Remove(sleeper);
    }

    private void ReleaseHeld()
    {
        for (var i = m_held.Count - 1; i >= 0; i--)
        {
            var held = m_held[i];
            if (held.Live is { } asleep && Held(asleep)) continue;
            m_held.RemoveAt(i);
            Retire(held);
        }
    }

    private bool Held(SceneObject person) => m_pooper?.IsHomingTarget(person) == true || HomingPoo.Steers(person);

    private void Remove(LifeRef life)
    {
        Engine.Destroy(life.Object!);
        m_seen.Remove(life.Order);
    }

    // New children are appended, so walking back from the end meets them before any child already taken.
    private void TakeNewChildren()
    {
        var children = container.Transform.Children;
        var first = children.Count;
        while (first > 0)
        {
            var child = children[first - 1].SceneObject;
            if (m_seen.Contains(child.CreationOrder)) break;
            first--;
        }
        for (var i = first; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.IsDestroyPending) continue;
            m_seen.Add(child.CreationOrder);
            m_waiting.Enqueue(new LifeRef(child));
        }
    }
}
