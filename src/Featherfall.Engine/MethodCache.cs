/*
 * Resolves behaviour methods by name through reflection and keeps each answer, a miss included, in
 * one static dictionary. Action and Routine both ask Find for a parameterless method and turn a
 * miss into a MissingMethodException.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Featherfall.Engine;

/// <summary>Finds behaviour methods by name once per type, for scheduled calls, routines and named messages.</summary>
internal static class MethodCache
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> s_methods = new();

    public static MethodInfo? Find(Type type, string name, Type? argument)
    {
        return s_methods.GetOrAdd((type, name, argument), static key =>
        {
            var (type, name, arg) = key;
            // Reflection on a derived type leaves out private methods of its bases, so each level
            // is searched by itself, most derived first.
            for (var t = type; t is not null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(Instance | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name) continue;
                    var ps = m.GetParameters();
                    // With a null argument type only a parameterless method fits; otherwise one
                    // parameter must accept it, so a string argument also matches a method taking
                    // object.
                    if (arg is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(arg)) return m;
                }
            }
            return null;
        });
    }

    public static Action Action(Behaviour owner, string name)
    {
        var m = Find(owner.GetType(), name, null) ?? throw new MissingMethodException(owner.GetType().Name, name);
        // Binding throws ArgumentException if the method returns a value.
        return (Action)m.CreateDelegate(typeof(Action), owner);
    }

    /// <summary>The body of the routine method <paramref name="name"/>, called now (no delegate is made for it).</summary>
    public static IEnumerator Routine(Behaviour owner, string name)
    {
        var m = Find(owner.GetType(), name, null);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) throw new MissingMethodException(owner.GetType().Name, name);
        return (IEnumerator)m.Invoke(owner, null)!;
    }
}
