/*
 * Turns a local radius, offset and world scale into a ShapeKey, from which a physics circle is
 * made or refitted in place, with the radius in Extent.X.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Featherfall.Engine.Physics;

public sealed class CircleCollider2D : Collider2D
{
    private float m_radius = 0.5f;

    /// <summary>Radius in the object's local units; the larger of the two scale axes stretches it.</summary>
    public float Radius
    {
        get => m_radius;
        set
        {
            m_radius = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Rotation only moves an off-centre circle round the body's origin; the circle itself has no
    /// turn to record.
    /// </summary>
    internal override ShapeKey ShapeFor(Vector2 scale, float rotation) =>
        new(true, new Vector2(WorldRadius(scale), 0f), ShapeKey.Turned(Offset * scale, rotation));

    internal static Shape Make(ShapeKey key) => new CircleShape(key.Extent.X, MadeDensity) { Position = key.Offset.ToAether() };

    internal override void Reshape(Shape shape, ShapeKey key) => Fit(shape, key);

    /// <summary>Gives a circle the size and place of <paramref name="key"/>, in place.</summary>
    internal static void Fit(Shape shape, ShapeKey key)
    {
        var circle = (CircleShape)shape;
        circle.Radius = key.Extent.X;
        circle.Position = key.Offset.ToAether();
    }

    private float WorldRadius(Vector2 scale)
    {
        // Radius 0.5 at scale (2, -3) gives 1.5; a zero radius or scale gives MinExtent.
        var r = MathF.Max(MathF.Abs(m_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), MinExtent);
        // Stored here because PhysicsBody.UpdateMass divides the mass by the summed areas.
        Area = MathF.PI * r * r;
        return r;
    }

    internal override void RestoreBuilt(Component built)
    {
        base.RestoreBuilt(built);
        m_radius = ((CircleCollider2D)built).m_radius;
    }
}
