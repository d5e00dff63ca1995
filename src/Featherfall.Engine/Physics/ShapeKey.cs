using System.Numerics;

namespace Featherfall.Engine.Physics;

/// <summary>A collider's shape in body space: a box of half extents, or a circle whose radius is <c>Extent.X</c>, at an offset.</summary>
internal readonly record struct ShapeKey(bool Circle, Vector2 Extent, Vector2 Offset);
