using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Featherfall.Engine.Physics;

/// <summary>The physics library has its own vector type and works in radians; everything above it uses System.Numerics and degrees.</summary>
internal static class AetherConvert
{
    public const float DegToRad = MathF.PI / 180f;

    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
}
