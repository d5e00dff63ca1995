namespace Featherfall.Engine;

/// <summary>
/// Marks a writable static that every thread shares on purpose (a cache of immutable values, a process-wide setting).
/// Every other static of the engine and the game is per thread ([ThreadStatic]), so checks replaying on several
/// threads at once never meet; a test fails on any static that is neither. Say why it is safe to share.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Event, AllowMultiple = false)]
public sealed class SharedByDesignAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}
