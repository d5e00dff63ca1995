namespace Featherfall.Engine;

/// <summary>Stored assets by name (for example templates), loaded by the game before its scenes run.</summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, object> m_assets = new(StringComparer.Ordinal);

    public void Add(string name, object asset) => m_assets[name] = asset;

    /// <summary>The asset named <paramref name="name"/> if it is a <typeparamref name="T"/>, else null.</summary>
    public T? Load<T>(string name) where T : class => m_assets.GetValueOrDefault(name) as T;
}
