using Featherfall.Engine;
using Featherfall.Engine.Rendering;

namespace Featherfall.Game.Projectiles;

/// <summary>Scene-object helpers for projectiles that leave parts of themselves behind.</summary>
public static class TransformUtils
{
    /// <summary>Seconds a detached emitter stays so its last particles can live out their lifetime.</summary>
    public const float DetachedEmitterLifetime = 1.0f;

    /// <summary>The direct child of <paramref name="obj"/> named <paramref name="name"/>, or null.</summary>
    public static Transform? GetChildTransformWithName(SceneObject obj, string name) => obj.Transform.Find(name);

    /// <summary>Stops the named child's emitter, leaves the child where it is at the scene root and removes it a second later.</summary>
    public static void DetachChildParticleEmitterWithName(SceneObject obj, string name)
    {
        var child = GetChildTransformWithName(obj, name);
        if (child is null) return;
        child.SceneObject.GetComponent<ParticleEmitter>()?.Stop();
        child.SetParent(null, worldPositionStays: true);
        obj.Engine?.Destroy(child.SceneObject, DetachedEmitterLifetime);
    }
}
