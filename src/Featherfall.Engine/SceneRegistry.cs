/*
 * Stores scene build callbacks without running them, looked up by case-sensitive name.
 */
namespace Featherfall.Engine;

/// <summary>Scene builders by name ("Scenes/...").</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<SceneBuilder>> m_builders = new(StringComparer.Ordinal);

    /// <summary>
    /// Registering a name again replaces its earlier builder.
    /// </summary>
    public void Register(string name, Action<SceneBuilder> build) => m_builders[name] = build;

    public bool Contains(string name) => m_builders.ContainsKey(name);

    /// <summary>
    /// Gives null for an unregistered name.
    /// </summary>
    internal Action<SceneBuilder>? Get(string name) => m_builders.GetValueOrDefault(name);
}
