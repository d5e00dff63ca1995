using System.Numerics;

namespace Featherfall.Engine.Rendering;

/// <summary>One point of a trail: where its object was, and when (game time).</summary>
public readonly record struct TrailPoint(Vector2 Position, double Time);
