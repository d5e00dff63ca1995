using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Featherfall.Engine.Physics;

/// <summary>
/// The engine's 2D physics world. Each object with live colliders or a live rigid body has one body in it. The world
/// may not change during its step, so trigger contacts that begin in a step are queued and delivered after it.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameEngine m_engine;
    private World m_world;
    // Sized for a long run's bodies and a step's contacts, so that play does not grow them.
    private readonly Dictionary<SceneObject, PhysicsBody> m_bodyOf = new(1024);
    private readonly List<PhysicsBody> m_bodies = new(1024);
    private readonly List<(Collider2D A, Collider2D B)> m_contacts = new(64);
    // The library's fixture copies the shape it is given, so one shape per size serves every fixture of that size.
    private readonly Dictionary<ShapeKey, nkast.Aether.Physics2D.Collision.Shapes.Shape> m_shapes = new();
    private const int MaxShapes = 512;
    // Fixtures out of the world: a kept one saves the fixture, its copy of the shape and its proxy array each time a
    // collider goes live. Any circle can be given another circle's size at no cost; a box is kept by its size.
    private readonly Stack<Fixture> m_spareCircles = new();
    private readonly Dictionary<ShapeKey, Stack<Fixture>> m_spareBoxes = new();
    private int m_spareFixtureCount;
    private const int MaxSpareFixtures = 1024;
    // Bodies out of the world, kept for the next object that needs one: objects come and go all through a run.
    private readonly Stack<PhysicsBody> m_spare = new();
    private const int MaxSpareBodies = 256;
    private int m_layersVersion;

    internal PhysicsWorld(GameEngine engine)
    {
        m_engine = engine;
        m_world = NewWorld();
        m_layersVersion = Layers.Version;
    }

    private World NewWorld()
    {
        // Gravity is applied per body, scaled; the library's own gravity knows no scale.
        var world = new World(AVector2.Zero);
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.PreSolve = OnPreSolve;
        world.ContactManager.ContactFilter = ShouldMeet;
        return world;
    }

    /// <summary>
    /// Begins the library's world anew for a new scene, keeping the bodies of the objects that outlive the old one.
    /// The library numbers its broad-phase proxies from the slots earlier bodies freed and makes new contacts in that
    /// order, so contacts that begin in the same step (the bird meeting two feeds at once) would reach the game in an
    /// order set by everything played since the program started, which no recording holds. Each scene starts from
    /// the same world whatever came before, as a replay's does; the spares and shapes earlier scenes kept go too.
    /// </summary>
    internal void Restart()
    {
        for (var i = 0; i < m_bodies.Count; i++) m_world.Remove(m_bodies[i].Body);
        m_world = NewWorld();
        m_contacts.Clear();
        m_shapes.Clear();
        m_spare.Clear();
        m_spareCircles.Clear();
        m_spareBoxes.Clear();
        m_spareFixtureCount = 0;
        for (var i = 0; i < m_bodies.Count; i++)
        {
            m_world.Add(m_bodies[i].Body);
            m_bodies[i].Place();
        }
    }

    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public PhysicsLayers Layers { get; } = new();

    /// <summary>Bodies in the world now, one per object with live colliders or a live rigid body.</summary>
    /// <remarks>Public for the tests; the game itself does not use it.</remarks>
    public int BodyCount => m_bodies.Count;

    /// <summary>
    /// Adds every body in the world: its position and velocities, and its object's place, turn and spin. The bodies are
    /// summed rather than chained, so their order in the world's list, which says nothing of the play, does not count.
    /// </summary>
    public void AddTo(ref StateDigest digest)
    {
        ulong sum = 0;
        foreach (var body in m_bodies) sum += body.Digest();
        digest.Add(m_bodies.Count);
        digest.Add(sum);
    }

    /// <summary>Contacts between these two colliders are ignored (or no longer ignored). A contact running between them ends.</summary>
    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        if (a == b || a.Ignores(b) == ignore) return;
        a.SetIgnored(b, ignore);
        b.SetIgnored(a, ignore);
        if (a.Fixture is { } f) Refilter(f);
        if (b.Fixture is { } g) Refilter(g);
    }

    // ------------------------------------------------------------------ membership

    /// <summary>The shape a fixture of this kind and size is made from (the fixture takes a copy).</summary>
    internal nkast.Aether.Physics2D.Collision.Shapes.Shape Shape(ShapeKey key)
    {
        if (m_shapes.TryGetValue(key, out var shape)) return shape;
        // Sizes that keep changing would grow the set for ever: start afresh now and then.
        if (m_shapes.Count >= MaxShapes) m_shapes.Clear();
        shape = key.Circle ? CircleCollider2D.Make(key) : BoxCollider2D.Make(key);
        m_shapes.Add(key, shape);
        return shape;
    }

    /// <summary>A fixture of this shape, out of any body: a kept one made as a new one would be, else a new one.</summary>
    internal Fixture TakeFixture(ShapeKey key)
    {
        Fixture? fixture;
        if (key.Circle)
        {
            if (!m_spareCircles.TryPop(out fixture)) return new Fixture(Shape(key));
            CircleCollider2D.Fit(fixture.Shape, key);
        }
        else if (!m_spareBoxes.TryGetValue(key, out var spares) || !spares.TryPop(out fixture))
        {
            return new Fixture(Shape(key));
        }
        m_spareFixtureCount--;
        // The mass spread over the shapes changed its density; the rest of the shape is as made.
        fixture.Shape.Density = Collider2D.MadeDensity;
        return fixture;
    }

    /// <summary>
    /// Makes spare bodies and fixtures ahead, within the spares' room, for <paramref name="count"/> objects like
    /// <paramref name="obj"/> (its own colliders at its scale), so that such objects going live in play make none.
    /// </summary>
    internal void Reserve(SceneObject obj, int count)
    {
        var physical = obj.GetComponent<RigidBody2D>() is not null;
        var scale = obj.Transform.LossyScale;
        var rotation = obj.Transform.Rotation;
        foreach (var c in obj.Components)
        {
            if (c is not Collider2D collider) continue;
            physical = true;
            var key = collider.ShapeFor(new Vector2(scale.X, scale.Y), rotation);
            if (key.Circle) m_spareCircles.EnsureCapacity(m_spareCircles.Count + count);
            for (var i = 0; i < count && m_spareFixtureCount < MaxSpareFixtures; i++) KeepFixture(key, new Fixture(Shape(key)));
        }
        if (!physical) return;
        m_spare.EnsureCapacity(Math.Min(MaxSpareBodies, m_spare.Count + count));
        for (var i = 0; i < count && m_spare.Count < MaxSpareBodies; i++) m_spare.Push(new PhysicsBody(this, obj).Release());
    }

    /// <summary>Keeps a fixture taken out of its body, whose shape is <paramref name="key"/>.</summary>
    internal void KeepFixture(ShapeKey key, Fixture fixture)
    {
        if (m_spareFixtureCount >= MaxSpareFixtures) return;
        fixture.Tag = null;
        if (key.Circle)
        {
            m_spareCircles.Push(fixture);
        }
        else
        {
            if (!m_spareBoxes.TryGetValue(key, out var spares)) m_spareBoxes.Add(key, spares = new Stack<Fixture>());
            spares.Push(fixture);
        }
        m_spareFixtureCount++;
    }

    internal void ColliderLive(Collider2D collider, bool live)
    {
        if (live)
        {
            BodyOf(collider.SceneObject).Add(collider);
            return;
        }
        if (collider.Body is { } body)
        {
            body.Remove(collider);
            ReleaseIfEmpty(body);
        }
        if (!collider.SceneObject.IsAlive) collider.ForgetIgnored();
    }

    internal void RigidBodyLive(RigidBody2D rigidBody, bool live)
    {
        if (live)
        {
            var body = BodyOf(rigidBody.SceneObject);
            if (body.RigidBody is null) body.Attach(rigidBody);
            else m_engine.Log.LogError($"'{rigidBody.SceneObject.Name}' has more than one live RigidBody2D; only the first moves it.");
            return;
        }
        if (rigidBody.Body is { } own)
        {
            own.Detach(rigidBody);
            ReleaseIfEmpty(own);
        }
    }

    private PhysicsBody BodyOf(SceneObject obj)
    {
        if (m_bodyOf.TryGetValue(obj, out var body)) return body;
        body = m_spare.TryPop(out var spare) ? spare.Reuse(obj) : new PhysicsBody(this, obj);
        body.Index = m_bodies.Count;
        m_world.Add(body.Body);
        body.Place();
        m_bodies.Add(body);
        m_bodyOf.Add(obj, body);
        return body;
    }

    private void ReleaseIfEmpty(PhysicsBody body)
    {
        if (!body.IsEmpty) return;
        m_world.Remove(body.Body);
        m_bodyOf.Remove(body.Object);
        var last = m_bodies[^1];
        m_bodies[body.Index] = last;
        last.Index = body.Index;
        m_bodies.RemoveAt(m_bodies.Count - 1);
        if (m_spare.Count < MaxSpareBodies) m_spare.Push(body.Release());
    }

    // ------------------------------------------------------------------ filtering

    internal void LayerChanged(SceneObject obj)
    {
        if (m_bodyOf.TryGetValue(obj, out var body)) body.ApplyFilter();
    }

    /// <summary>Layers become the fixture's categories, so the library re-filters running contacts whenever they change.</summary>
    internal void ApplyFilter(Fixture fixture, int layer)
    {
        if (!PhysicsLayers.IsLayer(layer))
        {
            m_engine.Log.LogError($"Layer {layer} of '{((Collider2D)fixture.Tag).SceneObject.Name}' is not a physics layer; its colliders meet nothing.");
            fixture.CollisionCategories = Category.None;
            return;
        }
        fixture.CollisionCategories = (Category)(1 << layer);
        fixture.CollidesWith = (Category)(int)Layers.MeetMask(layer);
    }

    private static bool ShouldMeet(Fixture a, Fixture b) => !((Collider2D)a.Tag).Ignores((Collider2D)b.Tag);

    /// <summary>The library keeps its re-filtering internal; a change of the collision group is its public way to ask for it.</summary>
    private static void Refilter(Fixture fixture)
    {
        var group = fixture.CollisionGroup;
        fixture.CollisionGroup = (short)(group + 1);
        fixture.CollisionGroup = group;
    }

    // ------------------------------------------------------------------ stepping

    internal void Step(float dt)
    {
        if (Layers.Version != m_layersVersion)
        {
            m_layersVersion = Layers.Version;
            for (var i = 0; i < m_bodies.Count; i++) m_bodies[i].ApplyFilter();
        }
        for (var i = 0; i < m_bodies.Count; i++) m_bodies[i].BeforeStep(Gravity);
        m_world.Step(dt);
        for (var i = 0; i < m_bodies.Count; i++) m_bodies[i].AfterStep(dt);
    }

    // Solid against solid only collides; a contact is reported when a trigger takes part. Returning false here would
    // make the library report the same contact again on the next step.
    private bool OnBeginContact(Contact contact)
    {
        var a = (Collider2D)contact.FixtureA.Tag;
        var b = (Collider2D)contact.FixtureB.Tag;
        if (a.IsTrigger || b.IsTrigger) m_contacts.Add((a, b));
        return true;
    }

    // Triggers are plain fixtures whose contacts are switched off before every solve: the library's own sensor test
    // allocates on every step of every contact, and play must not.
    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (((Collider2D)contact.FixtureA.Tag).IsTrigger || ((Collider2D)contact.FixtureB.Tag).IsTrigger) contact.Enabled = false;
    }

    /// <summary>Tells the behaviours on both objects of every trigger contact that began in the last step, once each, while both colliders are live.</summary>
    internal void DeliverContacts()
    {
        for (var i = 0; i < m_contacts.Count; i++)
        {
            var (a, b) = m_contacts[i];
            Deliver(a, b);
            Deliver(b, a);
        }
        m_contacts.Clear();
    }

    private void Deliver(Collider2D self, Collider2D other)
    {
        var components = self.SceneObject.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            // An earlier callback may have deactivated either side.
            if (!self.IsLive || !other.IsLive) return;
            if (components[i] is not Behaviour { IsLive: true } behaviour) continue;
            try
            {
                behaviour.OnTriggerContact(other);
            }
            catch (Exception e)
            {
                m_engine.Failed(behaviour, nameof(Behaviour.OnTriggerContact), e);
            }
        }
    }
}
