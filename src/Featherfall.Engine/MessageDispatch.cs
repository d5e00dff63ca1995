/*
 * Calls a method by name on the behaviours among an object's components. Both Send overloads ask a
 * cache keyed by runtime type and name for a delegate; on a miss, Compile finds the method through
 * MethodCache.Find and builds a delegate that takes the behaviour as a parameter, so one serves
 * all instances of the type. If no behaviour has the method, NoReceiver reports an error.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Featherfall.Engine;

/// <summary>Named messages: a method called by name on every behaviour of an object, through delegates compiled once per type.</summary>
internal static class MessageDispatch
{
    /// <summary>
    /// A null value records that the type has no such method, so the search is not repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> s_plain = new();

    /// <summary>
    /// Statics of a generic class exist once per T, so delegates stay typed and value arguments are
    /// not boxed to call them.
    /// </summary>
    private static class WithArgument<T>
    {
        public static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, T>?> Cache = new();
    }

    public static void Send(SceneObject target, string method)
    {
        var received = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            var call = s_plain.GetOrAdd((b.GetType(), method), static key => Compile(key.Item1, key.Item2));
            if (call is null) continue;
            received = true;
            call(b);
        }
        if (!received) NoReceiver(target, method);
    }

    /// <summary>
    /// T is the argument's static type: a string passed as object does not reach a method whose
    /// parameter is string.
    /// </summary>
    public static void Send<T>(SceneObject target, string method, T argument)
    {
        var received = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            var call = WithArgument<T>.Cache.GetOrAdd((b.GetType(), method), static key => Compile<T>(key.Item1, key.Item2));
            if (call is null) continue;
            received = true;
            call(b, argument);
        }
        if (!received) NoReceiver(target, method);
    }

    private static void NoReceiver(SceneObject target, string method)
    {
        var line = $"SendMessage {method} has no receiver on '{target.Name}'.";
        if (target.Engine is { } engine) engine.Log.LogError(line);
        else Console.Error.WriteLine(line);
    }

    private static Action<Behaviour>? Compile(Type type, string name)
    {
        var m = MethodCache.Find(type, name, null);
        if (m is null) return null;
        var b = Expression.Parameter(typeof(Behaviour), "b");
        // The delegate takes a Behaviour, hence the cast to the declaring side's type; a return
        // value is dropped.
        return Expression.Lambda<Action<Behaviour>>(Expression.Call(Expression.Convert(b, type), m), b).Compile();
    }

    private static Action<Behaviour, T>? Compile<T>(Type type, string name)
    {
        var m = MethodCache.Find(type, name, typeof(T));
        if (m is null) return null;
        var b = Expression.Parameter(typeof(Behaviour), "b");
        var a = Expression.Parameter(typeof(T), "a");
        var p = m.GetParameters()[0].ParameterType;
        // Find also accepts a wider parameter: an int sent to an object parameter needs this
        // conversion to be boxed.
        Expression arg = p == typeof(T) ? a : Expression.Convert(a, p);
        return Expression.Lambda<Action<Behaviour, T>>(Expression.Call(Expression.Convert(b, type), m, arg), b, a).Compile();
    }
}
