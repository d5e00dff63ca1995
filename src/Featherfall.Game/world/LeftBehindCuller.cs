using Featherfall.Engine;
using Featherfall.Game.Flow;

namespace Featherfall.Game.World;

/// <summary>
/// Puts world objects to sleep once they are far behind the camera. The camera only ever moves right, faster than
/// anything in the world walks, so nothing left that far behind can come back into view; asleep, they stay children of
/// the world container until the next run clears it, but cost nothing per frame. The notifying tiles are never touched:
/// they move ahead again.
/// </summary>
public sealed class LeftBehindCuller : Behaviour
{
    public SceneObject environment = null!;

    /// <summary>How far behind the view's left edge, in camera widths, an object must be before it sleeps.</summary>
    public float marginInCameraWidths = 1f;

    // Objects in the order they joined the world; the front is the one spawned longest ago.
    private readonly Queue<SceneObject> m_waiting = new();
    private readonly HashSet<SceneObject> m_seen = new();
    private Camera? m_camera;

    internal int Waiting => m_waiting.Count;

    protected override void OnEnable() => GameManager.OnPreGameStarted += OnPreGameStarted;

    protected override void OnDisable() => GameManager.OnPreGameStarted -= OnPreGameStarted;

    protected override void Start() => m_camera = Engine.MainCamera;

    // The previous run's objects are about to go with the world container.
    private void OnPreGameStarted()
    {
        m_waiting.Clear();
        m_seen.Clear();
    }

    protected override void LateUpdate()
    {
        if (m_camera is null) return;
        TakeNewChildren();
        m_camera.GetViewBounds(out var min, out var max);
        var limit = min.X - (max.X - min.X) * marginInCameraWidths;
        while (m_waiting.TryPeek(out var front))
        {
            if (front.IsAlive && !front.IsDestroyPending && front.ActiveSelf && front.GetComponent<VisibilityNotifier>() is null)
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
        var children = environment.Transform.Children;
        var first = children.Count;
        while (first > 0)
        {
            var child = children[first - 1].SceneObject;
            if (m_seen.Contains(child)) break;
            first--;
        }
        for (var i = first; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.IsDestroyPending) continue;
            m_seen.Add(child);
            m_waiting.Enqueue(child);
        }
    }
}
