using System.Numerics;
using Featherfall.Engine.Audio;
using Featherfall.Engine.Physics;
using Featherfall.Engine.Rendering;
using Featherfall.Engine.Ui;

namespace Featherfall.Engine;

/// <summary>
/// The engine: one scene of objects and the frame loop that drives their behaviours. Headless and self-contained,
/// so several engines can run side by side. The program publishes input, calls <see cref="Frame"/> and draws what the engine holds.
/// </summary>
public sealed class GameEngine
{
    // Room for a long game's objects from the start, so the list does not grow mid-play.
    private const int InitialObjects = 8192;
    private readonly List<SceneObject> m_objects = new(InitialObjects);
    // The lists below are sized for a busy frame's worth from the start, so that play does not grow them.
    private readonly List<Behaviour> m_pendingStart = new(256);
    private readonly List<SceneObject> m_pendingDestroy = new(128);
    private readonly List<(SceneObject Target, long Order, double Due)> m_delayedDestroy = new(128);
    // Destroyed builds of pooled templates, ready to be handed out again; room for a game's kinds from the start.
    private readonly Dictionary<Template, Stack<PooledTree>> m_pools = new(64);
    private const int MaxPooledPerTemplate = 256;
    private readonly BehaviourList m_updates = new();
    private readonly BehaviourList m_physicsUpdates = new();
    private readonly BehaviourList m_lateUpdates = new();
    private long m_nextOrder;
    private double m_physicsAccumulator;
    private string? m_pendingScene;
    // The lowest place in the object list that a destroyed object left; the list is compacted from there only.
    private int m_firstHole = int.MaxValue;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new DebugLog();
        Random = new RandomSource(options.Seed);
        Settings = options.Settings ?? new MemorySettingsStore();
        Vibration = options.Vibration ?? new NoVibration();
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        Visibility = new VisibilitySystem(this);
        RenderStep = new RenderStep(this);
        Overlay = new OverlayInput(this);
    }

    public Time Time { get; } = new();
    public Input Input { get; } = new();
    public RandomSource Random { get; }
    public DebugLog Log { get; }
    public ISettingsStore Settings { get; }
    public IVibration Vibration { get; }
    public ResourceStore Resources { get; } = new();
    public SceneRegistry Scenes { get; } = new();
    public RoutineRunner Routines { get; }
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }
    public VisibilitySystem Visibility { get; }
    internal RenderStep RenderStep { get; }
    internal OverlayInput Overlay { get; }

    /// <summary>Live renderers, cameras, audio sources and overlay elements, for the systems and the program.</summary>
    public LiveSet<Renderer> Renderers { get; } = new(static r => ref r.LiveIndex);
    public LiveSet<Camera> Cameras { get; } = new(static c => ref c.LiveIndex);
    public LiveSet<AudioSource> AudioSources { get; } = new(static a => ref a.LiveIndex);
    public LiveSet<UiRect> UiRects { get; } = new(static u => ref u.LiveIndex);

    /// <summary>The live camera whose object is tagged "MainCamera", if any.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < Cameras.Count; i++)
                if (Cameras[i].SceneObject.Tag == "MainCamera") return Cameras[i];
            return null;
        }
    }

    /// <summary>Every object of the scene, live or inactive, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => m_objects;

    public string? ActiveSceneName { get; private set; }

    /// <summary>Objects that have joined the scene since the engine started (a measure for benchmarks).</summary>
    public long ObjectsCreated { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; the program ends after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// The game stands still (see <see cref="Frame"/>); set by the game from its input, so a replay pauses where the
    /// recording did. Cleared when a scene loads.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>While set and live, only the buttons inside this object's tree take pointer and menu input (a dialog).</summary>
    public SceneObject? ModalOverlay { get; set; }

    /// <summary>Called at the start of every frame, before anything reads it, with the frame's input and its real delta (a recorder).</summary>
    public Action<Input, float>? FrameStarting { get; set; }

    /// <summary>
    /// Called at the end of every frame, after its destructions and before a scene it asked for loads (a per-frame
    /// state digest for diagnostics). Unset, it costs nothing.
    /// </summary>
    public Action<GameEngine>? FrameEnded { get; set; }

    /// <summary>Raised when an overlay button is clicked (by pointer or Submit), before its handler runs.</summary>
    public event Action? ButtonClicked;

    /// <summary>Raised when the keyboard or gamepad focus moves to another overlay button.</summary>
    public event Action? FocusMoved;

    /// <summary>Moves the keyboard focus to <paramref name="button"/>, as when a control is replaced by another in its place.</summary>
    public void FocusButton(UiButton button) => Overlay.Focus(button);

    internal void RaiseButtonClicked() => ButtonClicked?.Invoke();

    internal void RaiseFocusMoved() => FocusMoved?.Invoke();

    /// <summary>Raised when a scene is about to be built, after the old one is gone and before any of its objects is created.</summary>
    public event Action<string>? SceneLoading;

    /// <summary>The clock as it stands between frames.</summary>
    public ClockState SaveClock() => new(Time.FrameCount, Time.GameTime, Time.UnscaledTime, Time.DeltaTime, Time.UnscaledDeltaTime,
        Time.TimeScale, m_physicsAccumulator);

    /// <summary>Puts the clock back to <paramref name="clock"/>, so the frames that follow run as they did from there.</summary>
    public void RestoreClock(ClockState clock)
    {
        Time.FrameCount = clock.FrameCount;
        Time.GameTime = clock.GameTime;
        Time.UnscaledTime = clock.UnscaledTime;
        Time.DeltaTime = clock.DeltaTime;
        Time.UnscaledDeltaTime = clock.UnscaledDeltaTime;
        Time.TimeScale = clock.TimeScale;
        m_physicsAccumulator = clock.PhysicsAccumulator;
    }

    // ------------------------------------------------------------------ frame loop

    /// <summary>
    /// Runs one frame: clock, physics steps, overlay input and update, scheduled calls and routines, late update, animations and effects, visibility,
    /// <paramref name="draw"/>, end-of-frame routines, destruction and a pending scene load. Input must be published before.
    /// </summary>
    public void Frame(float realDelta, Action? draw = null)
    {
        FrameStarting?.Invoke(Input, realDelta);
        if (Paused)
        {
            PausedFrame(realDelta, draw);
            return;
        }

        // Clock
        var unscaled = float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, Time.MaxFrameDelta) : 0f;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        var delta = unscaled * Time.TimeScale;
        Time.UnscaledTime += unscaled;
        Time.GameTime += delta;

        // Physics
        m_physicsAccumulator += delta;
        while (m_physicsAccumulator + 1e-9 >= Time.PhysicsStep)
        {
            m_physicsAccumulator -= Time.PhysicsStep;
            RunPendingStarts();
            Time.DeltaTime = Time.PhysicsStep;
            Run(m_physicsUpdates, BehaviourCallbacks.PhysicsUpdate);
            Physics.Step(Time.PhysicsStep);
            Physics.DeliverContacts();
        }
        Time.DeltaTime = delta;

        // Update, the overlay's buttons first
        RunPendingStarts();
        Overlay.Update();
        Run(m_updates, BehaviourCallbacks.Update);

        // Scheduled calls, then routines
        Scheduler.RunDue();
        Routines.RunDue();

        // Late update, animations, trails and particles, then visibility
        Run(m_lateUpdates, BehaviourCallbacks.LateUpdate);
        RenderStep.Advance();
        Visibility.Update();

        draw?.Invoke();

        // End of frame
        Routines.RunEndOfFrame();
        QueueDueDelayedDestroys();
        DestroyPending();
        FrameEnded?.Invoke(this);
        if (m_pendingScene is { } scene)
        {
            m_pendingScene = null;
            LoadSceneNow(scene);
        }
    }

    /// <summary>
    /// While paused the game stands still: real time passes but game time does not, and only the overlay's buttons and
    /// the behaviours that say they run while paused get their update; destruction and a scene load still happen.
    /// </summary>
    private void PausedFrame(float realDelta, Action? draw)
    {
        var unscaled = float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, Time.MaxFrameDelta) : 0f;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.UnscaledTime += unscaled;
        Time.DeltaTime = 0f;
        RunPendingStarts();
        Overlay.Update();
        Run(m_updates, BehaviourCallbacks.Update, pausedOnly: true);
        draw?.Invoke();
        DestroyPending();
        FrameEnded?.Invoke(this);
        if (m_pendingScene is { } scene)
        {
            m_pendingScene = null;
            LoadSceneNow(scene);
        }
    }

    private void Run(BehaviourList list, BehaviourCallbacks which, bool pausedOnly = false)
    {
        var count = list.Snapshot(out var items);
        for (var i = 0; i < count; i++)
        {
            var b = items[i];
            if (!b.IsLive || !b.WasStarted || (pausedOnly && !b.RunsWhilePaused)) continue;
            try
            {
                switch (which)
                {
                    case BehaviourCallbacks.Update: b.Update(); break;
                    case BehaviourCallbacks.PhysicsUpdate: b.PhysicsUpdate(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Failed(b, which.ToString(), e);
            }
        }
        list.ReleaseSnapshot(count);
    }

    private void RunPendingStarts()
    {
        for (var i = 0; i < m_pendingStart.Count; i++)
        {
            var b = m_pendingStart[i];
            if (b.WasStarted || !b.IsLive || b.SceneObject.IsDestroyPending) continue;
            b.WasStarted = true;
            Guard(b, nameof(Behaviour.Start), static x => x.Start());
        }
        m_pendingStart.Clear();
    }

    internal void Failed(Behaviour b, string callback, Exception e) =>
        Log.LogError($"{b.GetType().Name}.{callback} on '{b.SceneObject.Name}' failed: {e}");

    internal void Guard(Behaviour b, string callback, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Failed(b, callback, e); }
    }

    // ------------------------------------------------------------------ scenes

    /// <summary>Replaces the current scene with <paramref name="name"/> at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.LogError($"Scene '{name}' is not registered.");
            return;
        }
        m_pendingScene = name;
    }

    /// <summary>
    /// Replaces the current scene at once: every object not marked to survive is destroyed, then the new scene's objects
    /// are created and enabled one after another in the builder's order, then every pending start runs.
    /// </summary>
    public void LoadSceneNow(string name)
    {
        var build = Scenes.Get(name);
        if (build is null)
        {
            Log.LogError($"Scene '{name}' is not registered.");
            return;
        }
        foreach (var o in m_objects)
            if (o.Transform.Parent is null && !o.SurvivesSceneLoad) MarkForDestroy(o);
        m_delayedDestroy.Clear();
        DestroyPending();
        // Kept builds may hold on to the old scene's objects; the new scene starts with none.
        m_pools.Clear();
        // Nothing an earlier scene left in the physics world may decide how this one plays.
        Physics.Restart();

        Paused = false;
        ModalOverlay = null;
        SceneLoading?.Invoke(name);
        var builder = new SceneBuilder(this, name);
        build(builder);
        ActiveSceneName = name;
        foreach (var root in builder.Roots) Add(root);
        RunPendingStarts();
    }

    /// <summary>Destroys every object, survivors included, running their disable and destroy callbacks (end of the program, or of a test).</summary>
    public void Shutdown()
    {
        foreach (var o in m_objects)
            if (o.Transform.Parent is null) MarkForDestroy(o);
        m_delayedDestroy.Clear();
        DestroyPending();
        m_pools.Clear();
        ActiveSceneName = null;
    }

    /// <summary>Keeps a root object (and its tree) across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null);
        obj.SurvivesSceneLoad = true;
    }

    // ------------------------------------------------------------------ creation

    /// <summary>Builds <paramref name="template"/> at a world position and rotation, under <paramref name="parent"/>; its objects are created and enabled before this returns.</summary>
    /// <remarks>A pooled template hands out one of its destroyed builds, put back as built, when it has one; the object then lives as a new one would.</remarks>
    public SceneObject Instantiate(Template template, Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        var obj = Reused(template) ?? Built(template);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        return Add(obj, parent);
    }

    private SceneObject? Reused(Template template)
    {
        if (!template.Pooled || !m_pools.TryGetValue(template, out var pool) || !pool.TryPop(out var tree)) return null;
        tree.Restore(this);
        return tree.Root;
    }

    private SceneObject Built(Template template)
    {
        var obj = template.Build();
        if (template.Pooled && !PooledTree.Adopt(template, obj)) Log.LogError($"Template '{template.Name}' built a tree unlike its prototype; this build is not pooled.");
        return obj;
    }

    /// <summary>
    /// Builds <paramref name="template"/> ahead until its pool holds <paramref name="count"/> builds (at most the pool's
    /// room), so play takes them instead of building: for a scene that knows what a long run of it needs. A scene load
    /// empties the pools, so a scene reserves while it is built.
    /// </summary>
    public void Reserve(Template template, int count)
    {
        if (!template.Pooled) throw new ArgumentException($"Template '{template.Name}' is not pooled.", nameof(template));
        var pool = PoolOf(template);
        count = Math.Min(count, MaxPooledPerTemplate);
        pool.EnsureCapacity(count);
        var added = 0;
        for (; pool.Count < count && Built(template).Pool is { } tree; added++) pool.Push(tree);
        foreach (var obj in template.Built.Objects)
        {
            Physics.Reserve(obj, added);
            // What the frame loop learns of a kind by reflection the first time one goes live, learnt now instead.
            foreach (var c in obj.Components)
                if (c is Behaviour) BehaviourCallbackCache.Of(c.GetType());
        }
    }

    /// <summary>Objects of pooled builds waiting to be handed out again (a measure for tests and benchmarks).</summary>
    /// <remarks>Public for the tests; the game itself does not use it.</remarks>
    public int PooledCount(Template template) => m_pools.TryGetValue(template, out var pool) ? pool.Count : 0;

    /// <summary>Adds a detached object tree to the scene under <paramref name="parent"/> (keeping its world placement); active objects are created and enabled at once.</summary>
    public SceneObject Add(SceneObject root, Transform? parent = null)
    {
        if (root.Engine is not null) throw new InvalidOperationException($"'{root.Name}' is already in a scene.");
        if (!root.IsAlive) throw new InvalidOperationException($"'{root.Name}' was destroyed.");
        // Parenting under a live object registers the tree already.
        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: true);
        if (root.Engine is null) Register(root);
        RefreshActivation(root);
        return root;
    }

    private void Register(SceneObject obj)
    {
        obj.Engine = this;
        obj.CreationOrder = m_nextOrder++;
        ObjectsCreated++;
        obj.SceneIndex = m_objects.Count;
        m_objects.Add(obj);
        // Index loops: the read-only views would box their enumerators on every object created.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) b.CreationOrder = m_nextOrder++;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].SceneObject.Engine is null) Register(children[i].SceneObject);
    }

    internal void ComponentAdded(Component c)
    {
        if (c is Behaviour b) b.CreationOrder = m_nextOrder++;
        if (!c.SceneObject.ActiveInHierarchy) return;
        if (c is Behaviour nb && !nb.WasCreated && !c.SceneObject.IsDestroyPending)
        {
            nb.WasCreated = true;
            Guard(nb, nameof(Behaviour.OnCreate), static x => x.OnCreate());
        }
        UpdateLive(c);
    }

    internal void ParentChanged(SceneObject obj)
    {
        var parentEngine = obj.Transform.Parent?.SceneObject.Engine;
        if (obj.Engine is null && parentEngine == this)
        {
            Register(obj);
        }
        if (obj.Engine == this) RefreshActivation(obj);
    }

    // ------------------------------------------------------------------ activation

    /// <summary>Recomputes whether <paramref name="obj"/> and its descendants are active, running create, enable and disable callbacks on changes.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        var active = obj.IsAlive && obj.Engine == this && obj.ActiveSelf && obj.ParentActiveInHierarchy;
        if (active != obj.ActiveInHierarchy)
        {
            obj.ActiveInHierarchy = active;
            var components = obj.Components;
            if (active && !obj.IsDestroyPending)
            {
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is Behaviour b && !b.WasCreated)
                    {
                        b.WasCreated = true;
                        Guard(b, nameof(Behaviour.OnCreate), static x => x.OnCreate());
                    }
                }
            }
            for (var i = 0; i < components.Count; i++) UpdateLive(components[i]);
            // A callback may have changed the object's state again; its own refresh then handled the children.
            if (obj.ActiveInHierarchy != active) return;
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) RefreshActivation(children[i].SceneObject);
    }

    /// <summary>Brings a component's live state in line with its enabled flag and its object's activity.</summary>
    internal void UpdateLive(Component c)
    {
        var obj = c.SceneObject;
        var live = c.Enabled && obj.ActiveInHierarchy && obj.Engine == this;
        if (c is Behaviour b && live && !b.WasCreated) return;
        if (live && !c.IsLive && obj.IsDestroyPending) return;
        if (live == c.IsLive) return;
        c.IsLive = live;
        if (c is Behaviour behaviour)
        {
            var callbacks = BehaviourCallbackCache.Of(behaviour.GetType());
            if (live)
            {
                if ((callbacks & BehaviourCallbacks.Update) != 0) m_updates.Add(behaviour);
                if ((callbacks & BehaviourCallbacks.PhysicsUpdate) != 0) m_physicsUpdates.Add(behaviour);
                if ((callbacks & BehaviourCallbacks.LateUpdate) != 0) m_lateUpdates.Add(behaviour);
                if (!behaviour.WasStarted) m_pendingStart.Add(behaviour);
                Guard(behaviour, nameof(Behaviour.OnEnable), static x => x.OnEnable());
            }
            else
            {
                m_updates.Remove(behaviour);
                m_physicsUpdates.Remove(behaviour);
                m_lateUpdates.Remove(behaviour);
                Routines.StopAll(behaviour);
                Scheduler.CancelAll(behaviour);
                Guard(behaviour, nameof(Behaviour.OnDisable), static x => x.OnDisable());
            }
        }
        c.OnLiveChanged(live);
    }

    // ------------------------------------------------------------------ destruction

    /// <summary>Destroys <paramref name="obj"/> and its tree at the end of this frame, or of the frame in which <paramref name="delay"/> seconds of scaled time have passed.</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (!obj.IsAlive) return;
        if (obj.Engine is null)
        {
            obj.IsAlive = false;
            return;
        }
        if (delay > 0f) m_delayedDestroy.Add((obj, obj.CreationOrder, Time.GameTime + delay));
        else MarkForDestroy(obj);
    }

    private void MarkForDestroy(SceneObject obj)
    {
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        m_pendingDestroy.Add(obj);
    }

    private void QueueDueDelayedDestroys()
    {
        for (var i = m_delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, order, due) = m_delayedDestroy[i];
            // A pooled object may be alive again as a new one by now: the request was for its earlier life.
            if (!target.IsAlive || target.CreationOrder != order)
            {
                m_delayedDestroy.RemoveAt(i);
            }
            else if (Time.GameTime + 1e-7 >= due)
            {
                m_delayedDestroy.RemoveAt(i);
                MarkForDestroy(target);
            }
        }
    }

    private void DestroyPending()
    {
        // OnDisable and OnDestroy may destroy more; those go in the same pass.
        for (var i = 0; i < m_pendingDestroy.Count; i++)
        {
            var obj = m_pendingDestroy[i];
            // Gone already, or a pooled object handed out again by a callback of this pass: a new life, not asked for.
            if (!obj.IsAlive || !obj.IsDestroyPending) continue;
            obj.Transform.SetParent(null, worldPositionStays: true);
            DestroyTree(obj);
        }
        m_pendingDestroy.Clear();
        if (m_firstHole < m_objects.Count) Compact();
    }

    /// <summary>Closes the holes destroyed objects left, keeping creation order; the long-lived objects before the first hole are not visited.</summary>
    private void Compact()
    {
        var kept = m_firstHole;
        for (var i = m_firstHole; i < m_objects.Count; i++)
        {
            var o = m_objects[i];
            if (!o.IsAlive) continue;
            o.SceneIndex = kept;
            m_objects[kept++] = o;
        }
        m_objects.RemoveRange(kept, m_objects.Count - kept);
        m_firstHole = int.MaxValue;
    }

    private void DestroyTree(SceneObject obj)
    {
        obj.IsAlive = false;
        RefreshActivation(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) DestroyTree(children[i].SceneObject);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.WasCreated) Guard(b, nameof(Behaviour.OnDestroy), static x => x.OnDestroy());
        obj.Engine = null;
        m_firstHole = Math.Min(m_firstHole, obj.SceneIndex);
        if (obj.Pool is { } tree && tree.MemberDestroyed()) Keep(tree);
    }

    private void Keep(PooledTree tree)
    {
        var pool = PoolOf(tree.Template);
        if (pool.Count < MaxPooledPerTemplate) pool.Push(tree);
    }

    private Stack<PooledTree> PoolOf(Template template)
    {
        if (!m_pools.TryGetValue(template, out var pool)) m_pools.Add(template, pool = new Stack<PooledTree>());
        return pool;
    }

    // ------------------------------------------------------------------ lookups

    /// <summary>The first active object named <paramref name="name"/>, in creation order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in m_objects)
            if (o.ActiveInHierarchy && o.IsAlive && o.Name == name) return o;
        return null;
    }

    /// <summary>The first active object tagged <paramref name="tag"/>, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in m_objects)
            if (o.ActiveInHierarchy && o.IsAlive && o.Tag == tag) return o;
        return null;
    }

    /// <summary>The first live component of kind <typeparamref name="T"/> in the scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in m_objects)
        {
            if (!o.ActiveInHierarchy || !o.IsAlive) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }
}
