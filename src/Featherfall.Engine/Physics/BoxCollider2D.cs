using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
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

    internal override ShapeKey ShapeFor(Vector2 scale, float rotation)
    {
        var half = Vector2.Max(Vector2.Abs(m_size * scale) * 0.5f, new Vector2(MinExtent));
        Area = 4f * half.X * half.Y;
        return new ShapeKey(false, half, ShapeKey.Turned(Offset * scale, rotation), rotation);
    }

    /// <summary>
    /// Corners and edge normals are written over the polygon's own, counter-clockwise: a turn allocates nothing. The
    /// body works out the mass data again once its shapes are fitted (a kinematic body's shapes carry none it uses).
    /// </summary>
    internal override void Reshape(Shape shape, ShapeKey key)
    {
        var polygon = (PolygonShape)shape;
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        var turn = TurnOf(key);
        for (var i = 0; i < 4; i++)
        {
            vertices[i] = Corner(key, turn, i);
            normals[i] = (key.Turn == 0f ? s_normals[i] : ShapeKey.Turned(s_normals[i], turn)).ToAether();
        }
    }

    internal static Shape Make(ShapeKey key)
    {
        var corners = new Vertices(4);
        var turn = TurnOf(key);
        for (var i = 0; i < 4; i++) corners.Add(Corner(key, turn, i));
        return new PolygonShape(corners, MadeDensity);
    }

    private static readonly Vector2[] s_corners = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
    private static readonly Vector2[] s_normals = [new(0f, -1f), new(1f, 0f), new(0f, 1f), new(-1f, 0f)];

    private static (float Sin, float Cos) TurnOf(ShapeKey key) => key.Turn == 0f ? (0f, 1f) : DetMath.SinCos(key.Turn * AetherConvert.DegToRad);

    private static nkast.Aether.Physics2D.Common.Vector2 Corner(ShapeKey key, (float Sin, float Cos) turn, int i)
    {
        var corner = s_corners[i] * key.Extent;
        return (key.Offset + (key.Turn == 0f ? corner : ShapeKey.Turned(corner, turn))).ToAether();
    }

    internal override void RestoreBuilt(Component built)
    {
        base.RestoreBuilt(built);
        m_size = ((BoxCollider2D)built).m_size;
    }
}
