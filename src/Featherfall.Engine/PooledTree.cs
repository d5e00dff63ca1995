namespace Featherfall.Engine;

/// <summary>
/// One build of a pooled template. Once every object of it has been destroyed, it is put back as the template's
/// prototype stands (hierarchy, flags, placement, components) and handed out again instead of a new build.
/// </summary>
internal sealed class PooledTree
{
    private readonly SceneObject[] m_members;
    private readonly BuiltTree m_built;
    private int m_dead;

    private PooledTree(Template template, BuiltTree built, SceneObject[] members)
    {
        Template = template;
        m_built = built;
        m_members = members;
        foreach (var o in members) o.Pool = this;
    }

    /// <summary>Makes <paramref name="root"/>, a fresh build of <paramref name="template"/>, a pooled one; false when it is not shaped as the prototype.</summary>
    public static bool Adopt(Template template, SceneObject root)
    {
        var members = BuiltTree.Gather(root);
        if (!template.Built.Matches(members)) return false;
        _ = new PooledTree(template, template.Built, members);
        return true;
    }

    public Template Template { get; }

    public SceneObject Root => m_members[0];

    /// <summary>Counts one more destroyed object of the tree; true once all of them are.</summary>
    public bool MemberDestroyed() => ++m_dead == m_members.Length;

    /// <summary>Puts every object back as built, detached and alive, then lets each behaviour reset itself.</summary>
    public void Restore(GameEngine engine)
    {
        m_dead = 0;
        var built = m_built.Objects;
        for (var i = 0; i < m_members.Length; i++) m_members[i].ResetBuilt(built[i]);
        for (var i = 0; i < m_members.Length; i++)
        {
            var parent = m_built.Parents[i];
            var b = built[i].Transform;
            m_members[i].Transform.ResetBuilt(parent < 0 ? null : m_members[parent].Transform, b.LocalPosition, b.LocalRotation, b.LocalScale);
        }
        for (var i = 0; i < m_members.Length; i++)
        {
            var components = m_members[i].Components;
            for (var c = 0; c < components.Count; c++)
                if (components[c] is Behaviour behaviour) engine.Guard(behaviour, nameof(Behaviour.OnReuse), static x => x.OnReuse());
        }
    }
}

/// <summary>A template's prototype as pooled builds go back to it: its objects in build order and each one's parent.</summary>
internal sealed class BuiltTree
{
    public BuiltTree(SceneObject prototype)
    {
        Objects = Gather(prototype);
        Parents = new int[Objects.Length];
        for (var i = 0; i < Objects.Length; i++)
            Parents[i] = Objects[i].Transform.Parent is { } p ? Array.IndexOf(Objects, p.SceneObject) : -1;
    }

    public SceneObject[] Objects { get; }

    public int[] Parents { get; }

    /// <summary>The same objects with the same kinds of components, so each can go back to its counterpart.</summary>
    public bool Matches(SceneObject[] members)
    {
        if (members.Length != Objects.Length) return false;
        for (var i = 0; i < members.Length; i++)
        {
            var mine = Objects[i].Components;
            var theirs = members[i].Components;
            if (mine.Count != theirs.Count) return false;
            for (var c = 0; c < mine.Count; c++)
                if (mine[c].GetType() != theirs[c].GetType()) return false;
        }
        return true;
    }

    public static SceneObject[] Gather(SceneObject root)
    {
        var into = new SceneObject[Count(root)];
        var next = 0;
        Add(root, into, ref next);
        return into;

        static int Count(SceneObject obj)
        {
            var n = 1;
            var children = obj.Transform.Children;
            for (var i = 0; i < children.Count; i++) n += Count(children[i].SceneObject);
            return n;
        }

        static void Add(SceneObject obj, SceneObject[] into, ref int next)
        {
            into[next++] = obj;
            var children = obj.Transform.Children;
            for (var i = 0; i < children.Count; i++) Add(children[i].SceneObject, into, ref next);
        }
    }
}
