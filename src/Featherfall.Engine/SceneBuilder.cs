namespace Featherfall.Engine;

/// <summary>Collects the root objects of a scene being built, in the order the engine will create and enable them.</summary>
public sealed class SceneBuilder
{
    private readonly List<SceneObject> m_roots = new();

    internal SceneBuilder(GameEngine engine, string sceneName)
    {
        Engine = engine;
        SceneName = sceneName;
    }

    /// <summary>The engine that will run the scene (for its resources and random source).</summary>
    public GameEngine Engine { get; }

    public string SceneName { get; }

    /// <summary>The roots added so far, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => m_roots;

    /// <summary>Adds a detached root object; its whole tree joins the scene in depth-first order.</summary>
    public SceneObject Add(SceneObject root)
    {
        m_roots.Add(root);
        return root;
    }
}
