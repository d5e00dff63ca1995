namespace Featherfall.Engine;

/// <summary>What a path names, without following a link at its end.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Link,
    Fifo,
    Device,
    Socket,

    /// <summary>The path exists but may not be looked at (a permission error).</summary>
    Denied,
}
