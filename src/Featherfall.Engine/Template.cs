namespace Featherfall.Engine;

/// <summary>
/// A named recipe that builds a fresh, detached object tree with its components and data.
/// <see cref="GameEngine.Instantiate"/> adds a build to the scene; <see cref="Prototype"/> answers what the template gives without instantiating it.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> m_build;
    private SceneObject? m_prototype;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        m_build = build;
    }

    public string Name { get; }

    /// <summary>A new detached tree; not in any scene until added.</summary>
    public SceneObject Build() => m_build();

    /// <summary>One build kept for inspection (sizes, components); it never enters a scene and receives no callbacks.</summary>
    public SceneObject Prototype => m_prototype ??= m_build();

    public override string ToString() => Name;
}
