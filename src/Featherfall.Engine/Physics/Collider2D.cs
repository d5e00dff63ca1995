using System.Numerics;

namespace Featherfall.Engine;

/// <summary>A collision shape. A trigger reports contacts without pushing; a collider without a rigid body is static and follows its transform.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Shape centre relative to the object, in its local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The rigid body on the same object, if any.</summary>
    public RigidBody2D? AttachedRigidBody => SceneObject.GetComponent<RigidBody2D>();
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;
}
