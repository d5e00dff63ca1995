using System.Numerics;

namespace Featherfall.Engine.Physics;

/// <summary>
/// Makes its object a physics body; colliders on the same object belong to it. Values set while the object is not
/// live are kept and given to the body when it joins the world.
/// </summary>
public sealed class RigidBody2D : Component
{
    private BodyType m_bodyType = BodyType.Dynamic;
    private Vector2 m_velocity;
    private float m_angularVelocity;
    private float m_mass = 1f;

    public BodyType BodyType
    {
        get => m_bodyType;
        set
        {
            if (m_bodyType == value) return;
            m_bodyType = value;
            Body?.ApplyRigidBody();
        }
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is { } b ? b.Body.LinearVelocity.ToNumerics() : m_velocity;
        set
        {
            m_velocity = value;
            if (Body is { } b) b.Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise; the engine turns the object by it after each step (contacts never change it).</summary>
    public float AngularVelocity
    {
        get => m_angularVelocity;
        set => m_angularVelocity = value;
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float GravityScale { get; set; } = 1f;

    public float Mass
    {
        get => m_mass;
        set
        {
            m_mass = value;
            Body?.UpdateMass();
        }
    }

    /// <summary>The body this rigid body drives while it is live.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>Force gathered for the next step.</summary>
    internal Vector2 PendingForce { get; set; }

    /// <summary>Pushes the body: <see cref="ForceMode2D.Force"/> acts over the next physics step, <see cref="ForceMode2D.Impulse"/> changes the velocity at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Force)
            PendingForce += force;
        else if (Body is { } b)
            b.Body.ApplyLinearImpulse(force.ToAether());
        else if (m_bodyType == BodyType.Dynamic)
            m_velocity += force / PhysicsBody.UsableMass(m_mass);
    }

    /// <summary>The body's velocity when it left the world, so it resumes with it.</summary>
    internal void KeepVelocity(Vector2 velocity) => m_velocity = velocity;


    internal override void RestoreBuilt(Component built)
    {
        base.RestoreBuilt(built);
        var b = (RigidBody2D)built;
        m_bodyType = b.m_bodyType;
        m_velocity = b.m_velocity;
        m_angularVelocity = b.m_angularVelocity;
        m_mass = b.m_mass;
        GravityScale = b.GravityScale;
        PendingForce = Vector2.Zero;
    }
    internal override void OnLiveChanged(bool live) => SceneObject.Engine?.Physics.RigidBodyLive(this, live);
}
