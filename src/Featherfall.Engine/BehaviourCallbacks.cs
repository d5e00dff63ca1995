/*
 * Finds out by reflection which of three per-frame methods a behaviour type overrides and returns
 * them as combined flags. The answer is cached per type, so the reflection cost is not paid again
 * on later lookups, and lookups may come from several threads.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Featherfall.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, so the frame loop calls only those.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Update = 1,
    PhysicsUpdate = 2,
    LateUpdate = 4,
}

internal static class BehaviourCallbackCache
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> s_cache = new();

    public static BehaviourCallbacks Of(Type type) => s_cache.GetOrAdd(type, static t =>
    {
        var result = BehaviourCallbacks.None;
        if (Overrides(t, nameof(Behaviour.Update))) result |= BehaviourCallbacks.Update;
        if (Overrides(t, nameof(Behaviour.PhysicsUpdate))) result |= BehaviourCallbacks.PhysicsUpdate;
        if (Overrides(t, nameof(Behaviour.LateUpdate))) result |= BehaviourCallbacks.LateUpdate;
        return result;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate class counts; a method that merely hides the
        // name with new does not, as its base definition lies outside Behaviour.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
