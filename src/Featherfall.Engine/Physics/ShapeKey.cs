using System.Numerics;

namespace Featherfall.Engine.Physics;

/// <summary>
/// A collider's shape in body space, which is never turned (see <see cref="PhysicsBody"/>): a box of half extents turned
/// by <c>Turn</c> degrees, or a circle whose radius is <c>Extent.X</c>, at an offset already turned with the object.
/// </summary>
internal readonly record struct ShapeKey(bool Circle, Vector2 Extent, Vector2 Offset, float Turn = 0f)
{
    /// <summary><paramref name="v"/> turned counter-clockwise by <paramref name="degrees"/>.</summary>
    public static Vector2 Turned(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        var (s, c) = DetMath.SinCos(degrees * AetherConvert.DegToRad);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
