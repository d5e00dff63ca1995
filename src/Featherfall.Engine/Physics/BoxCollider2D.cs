using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Featherfall.Engine.Physics;

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 m_size = Vector2.One;

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size
    {
        get => m_size;
        set
        {
            m_size = value;
            ShapeChanged();
        }
    }

    internal override ShapeKey ShapeFor(Vector2 scale)
    {
        var half = Vector2.Max(Vector2.Abs(m_size * scale) * 0.5f, new Vector2(MinExtent));
        Area = 4f * half.X * half.Y;
        return new ShapeKey(false, half, Offset * scale);
    }

    internal override void Resize(Shape shape, Vector2 scale) => ((PolygonShape)shape).Vertices = Corners(ShapeFor(scale));

    internal static Shape Make(ShapeKey key) => new PolygonShape(Corners(key), MadeDensity);

    private static Vertices Corners(ShapeKey key) => PolygonTools.CreateRectangle(key.Extent.X, key.Extent.Y, key.Offset.ToAether(), 0f);

    internal override void RestoreBuilt(Component built)
    {
        base.RestoreBuilt(built);
        m_size = ((BoxCollider2D)built).m_size;
    }
}
