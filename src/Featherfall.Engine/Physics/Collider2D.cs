using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Featherfall.Engine.Physics;

/// <summary>A collision shape. A trigger reports contacts without pushing; a collider without a rigid body is static and follows its transform.</summary>
public abstract class Collider2D : Component
{
    /// <summary>Shapes never shrink below this, so a zero size or scale cannot break the solver.</summary>
    private protected const float MinExtent = 0.001f;

    /// <summary>Density a shape is made with; the body spreads its mass over its shapes later.</summary>
    internal const float MadeDensity = 1f;

    private Vector2 m_offset;
    // Made with the collider and only ever cleared, so ignoring a partner in play costs nothing.
    private readonly List<Collider2D> m_ignored = new(4);

    /// <summary>Read at every contact, so a change applies from the next step.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>
    /// How much the shape brakes what slides along it, mixed with the partner's as their geometric mean, so either at
    /// zero slides freely. Read as the shape joins its body.
    /// </summary>
    public float Friction { get; set; } = DefaultFriction;

    /// <summary>The physics library's own default, so shapes that never set it behave as they always have.</summary>
    public const float DefaultFriction = 0.2f;

    /// <summary>Shape centre relative to the object, in its local units.</summary>
    public Vector2 Offset
    {
        get => m_offset;
        set
        {
            m_offset = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider is part of while it is live.</summary>
    internal PhysicsBody? Body { get; set; }

    internal Fixture? Fixture { get; set; }

    /// <summary>The shape <see cref="Fixture"/> has now.</summary>
    internal ShapeKey FixtureShape { get; set; }

    /// <summary>The shape's area as last built, for spreading the body's mass over its colliders.</summary>
    internal float Area { get; private protected set; }

    private protected void ShapeChanged() => Body?.MarkShapesDirty();

    /// <summary>What the shape is at the object's world scale and rotation (degrees), placed relative to the body's origin.</summary>
    internal abstract ShapeKey ShapeFor(Vector2 scale, float rotation);

    /// <summary>Fits an existing shape of this kind to <paramref name="key"/> in place, so running contacts survive a resize or a turn.</summary>
    internal abstract void Reshape(Shape shape, ShapeKey key);

    internal bool Ignores(Collider2D other) => m_ignored.Count > 0 && m_ignored.Contains(other);

    internal void SetIgnored(Collider2D other, bool ignore)
    {
        if (ignore) m_ignored.Add(other);
        else m_ignored.Remove(other);
    }

    /// <summary>A destroyed collider can never meet anything again; its partners forget it.</summary>
    internal void ForgetIgnored()
    {
        foreach (var other in m_ignored) other.m_ignored.Remove(this);
        m_ignored.Clear();
    }


    internal override void RestoreBuilt(Component built)
    {
        base.RestoreBuilt(built);
        var b = (Collider2D)built;
        IsTrigger = b.IsTrigger;
        Friction = b.Friction;
        m_offset = b.m_offset;
        m_ignored.Clear();
    }
    internal override void OnLiveChanged(bool live) => SceneObject.Engine?.Physics.ColliderLive(this, live);
}
