using System.Numerics;

namespace Featherfall.Engine;

/// <summary>
/// One build of a pooled template, kept with what it was when built: its objects in build order, their parents,
/// flags and placement, and a copy of every component. Once every object of it has been destroyed, it can be put back
/// as built and handed out again instead of a new build.
/// </summary>
internal sealed class PooledTree
{
    private readonly SceneObject[] m_members;
    private readonly BuiltObject[] m_built;
    private readonly Component[][] m_components;
    private int m_dead;

    private readonly record struct BuiltObject(int Parent, string Name, string Tag, int Layer, bool Active,
        Vector3 LocalPosition, float LocalRotation, Vector3 LocalScale);

    public PooledTree(Template template, SceneObject root)
    {
        Template = template;
        var members = new List<SceneObject>();
        Gather(root, members);
        m_members = members.ToArray();
        m_built = new BuiltObject[m_members.Length];
        m_components = new Component[m_members.Length][];
        for (var i = 0; i < m_members.Length; i++)
        {
            var o = m_members[i];
            var t = o.Transform;
            var parent = t.Parent is { } p ? Array.IndexOf(m_members, p.SceneObject) : -1;
            m_built[i] = new BuiltObject(parent, o.Name, o.Tag, o.Layer, o.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale);
            var components = o.Components;
            var copies = new Component[components.Count];
            for (var c = 0; c < copies.Length; c++) copies[c] = components[c].SnapshotBuilt();
            m_components[i] = copies;
            o.Pool = this;
        }
    }

    public Template Template { get; }

    public SceneObject Root => m_members[0];

    /// <summary>Counts one more destroyed object of the tree; true once all of them are.</summary>
    public bool MemberDestroyed() => ++m_dead == m_members.Length;

    /// <summary>Puts every object back as it was built: hierarchy, flags, placement and components, detached and alive.</summary>
    public void Restore(GameEngine engine)
    {
        m_dead = 0;
        for (var i = 0; i < m_members.Length; i++) m_members[i].ResetBuilt(m_components[i]);
        for (var i = 0; i < m_members.Length; i++)
        {
            var b = m_built[i];
            var o = m_members[i];
            o.Transform.ResetBuilt(b.Parent < 0 ? null : m_members[b.Parent].Transform, b.LocalPosition, b.LocalRotation, b.LocalScale);
            o.Name = b.Name;
            o.Tag = b.Tag;
            o.Layer = b.Layer;
            o.SetActive(b.Active);
        }
        for (var i = 0; i < m_members.Length; i++)
        {
            var components = m_members[i].Components;
            for (var c = 0; c < components.Count; c++)
                if (components[c] is Behaviour behaviour) engine.Guard(behaviour, nameof(Behaviour.OnReuse), static x => x.OnReuse());
        }
    }

    private static void Gather(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Gather(children[i].SceneObject, into);
    }
}
