namespace Featherfall.Engine;

/// <summary>
/// A named recipe that builds a fresh, detached object tree with its components and data.
/// <see cref="GameEngine.Instantiate"/> adds a build to the scene; <see cref="Prototype"/> answers what the template gives without instantiating it.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> m_build;
    private SceneObject? m_prototype;
    private BuiltTree? m_built;

    /// <param name="name">Shown in logs.</param>
    /// <param name="build">Makes one fresh tree.</param>
    /// <param name="pooled">Destroyed builds are kept by the engine and handed out again by <see cref="GameEngine.Instantiate"/>; for objects made and removed all through play.</param>
    public Template(string name, Func<SceneObject> build, bool pooled = false)
    {
        Name = name;
        m_build = build;
        Pooled = pooled;
    }

    public string Name { get; }

    public bool Pooled { get; }

    /// <summary>A new detached tree; not in any scene until added.</summary>
    public SceneObject Build() => m_build();

    /// <summary>One build kept for inspection (sizes, components); it never enters a scene and receives no callbacks.</summary>
    public SceneObject Prototype => m_prototype ??= m_build();

    /// <summary>What a pooled build goes back to: the prototype's tree. A pooled template builds the same tree every time.</summary>
    internal BuiltTree Built
    {
        get
        {
            if (m_built is { } built) return built;
            Interlocked.CompareExchange(ref m_built, new BuiltTree(Prototype), null);
            return m_built;
        }
    }

    public override string ToString() => Name;
}
