namespace Featherfall.Engine;

/// <summary>
/// A hold on one life of a scene object. A pooled object handed out again starts a new life, which this no longer
/// sees: <see cref="Live"/> is then null, as it is once the object is destroyed.
/// </summary>
public readonly struct LifeRef
{
    private readonly long m_order;

    public LifeRef(SceneObject? obj)
    {
        Object = obj;
        m_order = obj?.CreationOrder ?? -1;
    }

    /// <summary>The creation order of the life held, -1 for none.</summary>
    public long Order => m_order;

    /// <summary>The object as held, whatever has become of it since.</summary>
    public SceneObject? Object { get; }

    /// <summary>The object while the life held is going on; null once it has ended.</summary>
    public SceneObject? Live => Object is { IsAlive: true } o && o.CreationOrder == m_order ? o : null;

    /// <summary>Whether this holds the current life of <paramref name="obj"/>.</summary>
    public bool Is(SceneObject obj) => ReferenceEquals(Live, obj);
}
