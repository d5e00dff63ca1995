using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Featherfall.Engine.Physics;

/// <summary>
/// The one body of a scene object in the physics world: a fixture per live collider, driven by the object's rigid body
/// when it has one. Without a rigid body it is kinematic, so the colliders follow the transform cheaply and still meet
/// only dynamic bodies, as a static body would.
/// The library's body is never turned: at angle 0 it works out no sine or cosine of the platform's, which differ
/// between systems. The object's rotation is the engine's: its colliders' shapes are laid out turned in body space,
/// and a rigid body's angular velocity turns the transform after each step. Contacts push but never spin a body.
/// </summary>
internal sealed class PhysicsBody
{
    private const float MinMass = 1e-4f;

    private readonly PhysicsWorld m_world;
    // Room for an object's usual colliders from the start: a spare body made ahead takes its first without growing.
    private readonly List<Collider2D> m_colliders = new(4);
    private Vector3 m_builtScale;
    private float m_builtRotation;
    private int m_syncedVersion;
    private bool m_shapesDirty;
    private AVector2 m_bodyPosition;

    public PhysicsBody(PhysicsWorld world, SceneObject obj)
    {
        m_world = world;
        Object = obj;
        // Collision is discrete (a step moves a body at most 2 units): the library's continuous test allocates per contact
        // and step. Sleep is off, so a body that code teleports next to a resting one is always seen.
        Body = new Body { BodyType = AetherBodyType.Kinematic, SleepingAllowed = false, IgnoreCCD = true, FixedRotation = true, Tag = this };
        m_builtScale = obj.Transform.LossyScale;
        m_builtRotation = obj.Transform.Rotation;
    }

    public SceneObject Object { get; private set; }

    public Body Body { get; }

    public RigidBody2D? RigidBody { get; private set; }

    /// <summary>Position in the world's list of bodies.</summary>
    public int Index { get; set; }

    public bool IsEmpty => RigidBody is null && m_colliders.Count == 0;

    /// <summary>
    /// Out of the world and empty (no collider, no rigid body: kinematic, still, free to turn), it lets go of its object.
    /// </summary>
    public PhysicsBody Release()
    {
        Object = null!;
        return this;
    }

    /// <summary>A released body taken again, for <paramref name="obj"/>, as a new one would start.</summary>
    public PhysicsBody Reuse(SceneObject obj)
    {
        Object = obj;
        m_builtScale = obj.Transform.LossyScale;
        m_builtRotation = obj.Transform.Rotation;
        m_syncedVersion = 0;
        m_shapesDirty = false;
        m_bodyPosition = default;
        return this;
    }

    public static float UsableMass(float mass) => mass > MinMass ? mass : MinMass;

    /// <summary>This body's motion and its object's place and turn, as exact bits.</summary>
    public ulong Digest()
    {
        var d = new StateDigest();
        d.Add(Body.Position.X);
        d.Add(Body.Position.Y);
        d.Add(Body.LinearVelocity.X);
        d.Add(Body.LinearVelocity.Y);
        d.Add((int)Body.BodyType);
        d.Add(Object.Layer);
        // The library's bodies never turn: the turn is the object's, and so is its spin.
        d.Add(Object.Transform.LocalPosition);
        d.Add(Object.Transform.LocalRotation);
        d.Add(RigidBody?.AngularVelocity ?? 0f);
        return d.Value;
    }

    public void Add(Collider2D collider)
    {
        var shape = collider.ShapeFor(Scale2(m_builtScale), m_builtRotation);
        var fixture = m_world.TakeFixture(shape);
        Body.Add(fixture);
        fixture.Tag = collider;
        fixture.Friction = collider.Friction;
        collider.FixtureShape = shape;
        m_world.ApplyFilter(fixture, Object.Layer);
        collider.Fixture = fixture;
        collider.Body = this;
        m_colliders.Add(collider);
        UpdateMass();
    }

    public void Remove(Collider2D collider)
    {
        if (collider.Fixture is { } fixture)
        {
            Body.Remove(fixture);
            m_world.KeepFixture(collider.FixtureShape, fixture);
        }
        collider.Fixture = null;
        collider.Body = null;
        m_colliders.Remove(collider);
        UpdateMass();
    }

    public void Attach(RigidBody2D rigidBody)
    {
        // Read while the component still answers with the value set before the body existed.
        var velocity = rigidBody.Velocity;
        RigidBody = rigidBody;
        rigidBody.Body = this;
        ApplyRigidBody();
        Body.LinearVelocity = velocity.ToAether();
    }

    public void Detach(RigidBody2D rigidBody)
    {
        rigidBody.KeepVelocity(rigidBody.Velocity);
        rigidBody.Body = null;
        RigidBody = null;
        ApplyRigidBody();
        Body.LinearVelocity = AVector2.Zero;
    }

    /// <summary>Brings the body's type and mass in line with the rigid body (kinematic without one).</summary>
    public void ApplyRigidBody()
    {
        var type = RigidBody?.BodyType switch
        {
            BodyType.Dynamic => AetherBodyType.Dynamic,
            BodyType.Static => AetherBodyType.Static,
            _ => AetherBodyType.Kinematic,
        };
        if (Body.BodyType != type) Body.BodyType = type;
        UpdateMass();
    }

    /// <summary>Spreads the rigid body's mass over the shapes by density, so the rotational inertia agrees with it.</summary>
    public void UpdateMass()
    {
        if (RigidBody is not { } rb || Body.BodyType != AetherBodyType.Dynamic) return;
        var mass = UsableMass(rb.Mass);
        var area = 0f;
        for (var i = 0; i < m_colliders.Count; i++) area += m_colliders[i].Area;
        if (area <= 0f)
        {
            Body.Mass = mass;
            return;
        }
        var density = mass / area;
        for (var i = 0; i < m_colliders.Count; i++)
            if (m_colliders[i].Fixture is { } f) f.Shape.Density = density;
        Body.ResetMassData();
    }

    public void MarkShapesDirty() => m_shapesDirty = true;

    public void ApplyFilter()
    {
        for (var i = 0; i < m_colliders.Count; i++)
            if (m_colliders[i].Fixture is { } f) m_world.ApplyFilter(f, Object.Layer);
    }

    /// <summary>Before a step: a transform moved by code (or a changed shape) is pushed to the body, and forces are applied.</summary>
    public void BeforeStep(Vector2 gravity)
    {
        var transform = Object.Transform;
        if (transform.Version != m_syncedVersion || m_shapesDirty)
        {
            var scale = transform.LossyScale;
            var rotation = transform.Rotation;
            if (m_shapesDirty || scale != m_builtScale || rotation != m_builtRotation) Reshape(scale, rotation);
            Place();
        }

        if (RigidBody is not { } rb) return;
        if (Body.BodyType == AetherBodyType.Dynamic)
        {
            var force = rb.PendingForce + gravity * (rb.GravityScale * Body.Mass);
            if (force != Vector2.Zero) Body.ApplyForce(force.ToAether());
        }
        rb.PendingForce = Vector2.Zero;
    }

    /// <summary>After a step of <paramref name="dt"/> seconds: a moving body is written back to its transform, and a turning one turns.</summary>
    public void AfterStep(float dt)
    {
        if (RigidBody is not { } rb || Body.BodyType == AetherBodyType.Static) return;
        var position = Body.Position;
        var turn = rb.AngularVelocity * dt;
        if (position == m_bodyPosition && turn == 0f) return;

        var transform = Object.Transform;
        transform.Position = new Vector3(position.X, position.Y, transform.Position.Z);
        m_bodyPosition = position;
        if (turn != 0f)
        {
            transform.Rotation += turn;
            Reshape(transform.LossyScale, transform.Rotation);
        }
        m_syncedVersion = transform.Version;
    }

    /// <summary>Fits every shape to the object's scale and rotation; a shape that would stay as it is is left alone.</summary>
    private void Reshape(Vector3 scale, float rotation)
    {
        m_builtScale = scale;
        m_builtRotation = rotation;
        m_shapesDirty = false;
        var scale2 = Scale2(scale);
        var changed = false;
        for (var i = 0; i < m_colliders.Count; i++)
        {
            var collider = m_colliders[i];
            if (collider.Fixture is not { } f) continue;
            var key = collider.ShapeFor(scale2, rotation);
            if (key == collider.FixtureShape) continue;
            collider.Reshape(f.Shape, key);
            collider.FixtureShape = key;
            changed = true;
        }
        if (changed) UpdateMass();
    }

    /// <summary>Moves the body to its transform, unturned; the body must be in the world.</summary>
    public void Place()
    {
        var transform = Object.Transform;
        var p = transform.Position;
        m_bodyPosition = new AVector2(p.X, p.Y);
        Body.SetTransform(m_bodyPosition, 0f);
        m_syncedVersion = transform.Version;
    }

    private static Vector2 Scale2(Vector3 scale) => new(scale.X, scale.Y);
}
