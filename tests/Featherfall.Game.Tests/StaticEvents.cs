using System.Reflection;

namespace Featherfall.Game.Tests;

/// <summary>Raises another class's static event as its owner would, for tests that stand in for the raising side.</summary>
internal static class StaticEvents
{
    public static void Raise(Type owner, string eventName, params object[] args)
    {
        var field = owner.GetField(eventName, BindingFlags.Static | BindingFlags.NonPublic)
            ?? throw new MissingFieldException(owner.Name, eventName);
        (field.GetValue(null) as Delegate)?.DynamicInvoke(args);
    }
}
