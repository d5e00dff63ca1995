using System.Numerics;

namespace Featherfall.Engine;

public enum BodyType
{
    Dynamic,
    Kinematic,
    Static,
}

public enum ForceMode2D
{
    /// <summary>Applied over the next physics step.</summary>
    Force,

    /// <summary>A change of momentum at once.</summary>
    Impulse,
}

/// <summary>Makes its object a physics body; colliders on the same object belong to it.</summary>
public sealed class RigidBody2D : Component
{
    public BodyType BodyType { get; set; } = BodyType.Dynamic;

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity { get; set; }

    public float GravityScale { get; set; } = 1f;

    public float Mass { get; set; } = 1f;

    public bool FixedRotation { get; set; }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force) { }
}
