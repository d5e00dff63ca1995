using System.Numerics;

namespace Featherfall.Engine;

/// <summary>The engine's 2D physics world. (Skeleton: the body integration is filled in by the physics layer.)</summary>
public sealed class PhysicsWorld
{
    private readonly GameEngine m_engine;

    internal PhysicsWorld(GameEngine engine) => m_engine = engine;

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public PhysicsLayers Layers { get; } = new();

    /// <summary>Contacts between these two colliders are ignored (or no longer ignored).</summary>
    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true) { }

    internal void LayerChanged(SceneObject obj) { }

    internal void Step(float dt) { }

    internal void DeliverContacts() { }
}
