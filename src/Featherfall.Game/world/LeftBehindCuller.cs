using Featherfall.Engine;
using Featherfall.Engine.Rendering;
using Featherfall.Game.Flow;

namespace Featherfall.Game.World;

/// <summary>
/// Puts the children of the world container to sleep once they are far behind the camera. The camera only ever moves
/// right, faster than anything in the world walks, so nothing left that far behind can come back into view; asleep,
/// they stay in the world until the next run clears it, but cost nothing per frame. Notifying tiles are never touched:
/// they move ahead again.
/// </summary>
public sealed class LeftBehindCuller : Behaviour
{
    public SceneObject container = null!;

    /// <summary>How far behind the view's left edge, in world units, an object's origin must be before it sleeps: more than any world object's half width.</summary>
    public float marginInTiles;

    // Room from the start for every object a long run brings (the set keeps them all) and for those still ahead of the
    // view (the queue), so taking them in never grows either mid-play.
    public const int RunObjects = 8192;
    private const int ObjectsAhead = 256;

    // Lives in the order they joined the world; the front is the one spawned longest ago. A pooled object handed out
    // again is a new life and is taken again.
    private readonly Queue<LifeRef> m_waiting = new(ObjectsAhead);
    private readonly HashSet<long> m_seen = new(RunObjects);
    private Camera? m_camera;

    protected override void OnEnable() => GameManager.OnPreGameStarted += OnPreGameStarted;

    protected override void OnDisable() => GameManager.OnPreGameStarted -= OnPreGameStarted;

    protected override void Start() => m_camera = Engine.MainCamera;

    // The previous run's world is about to be cleared; the new one is taken from scratch.
    private void OnPreGameStarted()
    {
        m_waiting.Clear();
        m_seen.Clear();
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
            }
            m_waiting.Dequeue();
        }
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
