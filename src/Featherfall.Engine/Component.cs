namespace Featherfall.Engine;

/// <summary>
/// A piece of data or behaviour attached to one <see cref="SceneObject"/>.
/// Plain components (renderers, colliders, audio sources) hold data the engine or the program reads;
/// <see cref="Behaviour"/> adds the lifecycle callbacks.
/// </summary>
public abstract class Component
{
    private bool m_enabled = true;

    /// <summary>The object this component belongs to; set when it is added and never changed.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine that runs this component's object. Only valid while the object is in a scene.</summary>
    public GameEngine Engine => SceneObject.Engine ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not in a scene.");

    /// <summary>Whether this component takes part when its object is active. Changing it on a behaviour runs its enable or disable callbacks.</summary>
    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value) return;
            m_enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>Active in the scene: enabled and its object active through the whole hierarchy.</summary>
    public bool IsActiveAndEnabled => m_enabled && SceneObject.ActiveInHierarchy;

    /// <summary>Whether the engine currently counts this component as active in its scene.</summary>
    internal bool IsLive { get; set; }

    /// <summary>Position in the engine's <see cref="LiveSet{T}"/> of this kind.</summary>
    internal int LiveIndex = -1;

    private void OnEnabledChanged() => SceneObject?.Engine?.UpdateLive(this);

    /// <summary>Called by the engine when the component joins or leaves the live scene (activation, enabled flag, destruction). Register with engine services here.</summary>
    internal virtual void OnLiveChanged(bool live) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>
    /// Goes back to <paramref name="built"/>, its counterpart in the template's prototype, before a pooled object is handed out again.
    /// Each kind puts back what play may change on it and forgets what it gathered while live.
    /// </summary>
    internal virtual void RestoreBuilt(Component built) => m_enabled = built.m_enabled;
}
