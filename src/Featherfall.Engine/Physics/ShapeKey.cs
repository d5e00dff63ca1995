using System.Numerics;

namespace Featherfall.Engine.Physics;

/// <summary>
/// A collider's shape in body space, which is never turned (see <see cref="PhysicsBody"/>): a box of half extents turned
/// by <c>Turn</c> degrees, or a circle whose radius is <c>Extent.X</c>, at an offset already turned with the object.
/// </summary>
internal readonly record struct ShapeKey(bool Circle, Vector2 Extent, Vector2 Offset, float Turn = 0f)
{
    /// <summary><paramref name="v"/> turned counter-clockwise by <paramref name="degrees"/>.</summary>
    public static Vector2 Turned(Vector2 v, float degrees) => degrees == 0f ? v : Turned(v, DetMath.SinCos(degrees * AetherConvert.DegToRad));

    /// <summary><paramref name="v"/> turned by the angle whose sine and cosine are given.</summary>
    public static Vector2 Turned(Vector2 v, (float Sin, float Cos) turn) =>
        new(v.X * turn.Cos - v.Y * turn.Sin, v.X * turn.Sin + v.Y * turn.Cos);
}
