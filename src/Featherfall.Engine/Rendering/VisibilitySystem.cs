using System.Numerics;

namespace Featherfall.Engine.Rendering;

/// <summary>
/// After the late update of every frame, tests each live renderer's bounds against every enabled camera's view and
/// tells the renderer's object when it comes into view or leaves it. Works the same headless.
/// </summary>
public sealed class VisibilitySystem
{
    private readonly GameEngine m_engine;
    private Renderer[] m_changed = new Renderer[32];

    internal VisibilitySystem(GameEngine engine) => m_engine = engine;

    internal void Update()
    {
        var renderers = m_engine.Renderers;
        var cameras = m_engine.Cameras;
        var changed = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            r.GetBounds(out var min, out var max);
            var seen = false;
            for (var c = 0; c < cameras.Count && !seen; c++)
            {
                cameras[c].GetViewBounds(out var vmin, out var vmax);
                seen = Overlaps(min, max, vmin, vmax);
            }
            if (seen == r.IsVisible) continue;
            r.IsVisible = seen;
            if (changed == m_changed.Length) Array.Resize(ref m_changed, changed * 2);
            m_changed[changed++] = r;
        }
        // Callbacks come after the pass, since they may create or destroy renderers.
        for (var i = 0; i < changed; i++)
        {
            var r = m_changed[i];
            m_changed[i] = null!;
            if (!r.IsLive) continue;
            Notify(r.SceneObject, r.IsVisible);
        }
    }

    private void Notify(SceneObject obj, bool visible)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsLive) continue;
            try
            {
                if (visible) b.OnBecameVisible();
                else b.OnBecameInvisible();
            }
            catch (Exception e)
            {
                m_engine.Failed(b, visible ? nameof(Behaviour.OnBecameVisible) : nameof(Behaviour.OnBecameInvisible), e);
            }
        }
    }

    private static bool Overlaps(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y;
}
