using System.Numerics;

namespace Featherfall.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>, in world units and scaled seconds.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Size;
}
