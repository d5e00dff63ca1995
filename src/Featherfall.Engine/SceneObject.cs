namespace Featherfall.Engine;

/// <summary>
/// A node of the scene graph: a name, a tag, a physics layer, an active flag, a transform and components.
/// An object built outside a scene (by a template or a scene builder) is detached until the engine adds it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> m_components = new();
    private bool m_activeSelf = true;
    private int m_layer;

    public SceneObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer index (see <see cref="Physics.PhysicsLayers"/>); changing it re-filters the object's colliders.</summary>
    public int Layer
    {
        get => m_layer;
        set
        {
            if (m_layer == value) return;
            m_layer = value;
            Engine?.Physics.LayerChanged(this);
        }
    }

    public Transform Transform { get; }

    /// <summary>The engine whose scene holds this object; null while detached or after destruction.</summary>
    public GameEngine? Engine { get; internal set; }

    /// <summary>False once the object has been destroyed (at the end of the frame of its destruction).</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Destruction has been requested and happens at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Marked to survive scene loads (only meaningful on a root object).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>Unique in its engine for each time the object joins a scene: a pooled object taken again gets a new one.</summary>
    public long CreationOrder { get; internal set; }

    /// <summary>The pooled build this object belongs to, if its template is pooled.</summary>
    internal PooledTree? Pool { get; set; }

    /// <summary>Where the object stands in its engine's object list.</summary>
    internal int SceneIndex { get; set; }

    public bool ActiveSelf => m_activeSelf;

    /// <summary>Active only if this object and every ancestor are active, and the object is in a scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public IReadOnlyList<Component> Components => m_components;

    /// <summary>Activates or deactivates the object; behaviours below it are enabled or disabled at once.</summary>
    public void SetActive(bool active)
    {
        if (m_activeSelf == active) return;
        m_activeSelf = active;
        Engine?.RefreshActivation(this);
    }

    internal bool ParentActiveInHierarchy => Transform.Parent is null ? Engine is not null : Transform.Parent.SceneObject.ActiveInHierarchy;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds an already configured component. In a scene, a new behaviour on an active object is created and enabled at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.SceneObject = this;
        m_components.Add(component);
        Engine?.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>The first component whose type name is <paramref name="kindName"/> (for example "Halo").</summary>
    public Component? GetComponent(string kindName)
    {
        foreach (var c in m_components)
            if (c.GetType().Name == kindName) return c;
        return null;
    }

    /// <summary>Appends every component of kind <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in m_components)
            if (c is T t) results.Add(t);
    }

    /// <summary>This object's first component of kind <typeparamref name="T"/>, else the first found in its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Engine is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Calls the parameterless method <paramref name="methodName"/> on every behaviour of this object; logs an error when none has it.</summary>
    public void SendMessage(string methodName) => MessageDispatch.Send(this, methodName);

    /// <summary>Calls the one-parameter method <paramref name="methodName"/> on every behaviour of this object; logs an error when none has it.</summary>
    public void SendMessage<T>(string methodName, T argument) => MessageDispatch.Send(this, methodName, argument);

    /// <summary>Back to a fresh build's state before its tree is handed out again: alive, detached, its components as built.</summary>
    internal void ResetBuilt(SceneObject built)
    {
        Name = built.Name;
        Tag = built.Tag;
        m_layer = built.m_layer;
        m_activeSelf = built.m_activeSelf;
        IsAlive = true;
        IsDestroyPending = false;
        SurvivesSceneLoad = false;
        ActiveInHierarchy = false;
        // Components added during play do not belong to the build.
        var count = built.m_components.Count;
        if (m_components.Count > count) m_components.RemoveRange(count, m_components.Count - count);
        for (var i = 0; i < count; i++) m_components[i].RestoreBuilt(built.m_components[i]);
        Transform.ClearHierarchy();
    }

    public override string ToString() => Name;
}
