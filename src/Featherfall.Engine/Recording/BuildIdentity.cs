using System.Reflection;

namespace Featherfall.Engine.Recording;

/// <summary>
/// Which build of the game this is: its version and the source revision it was built from. A recording replays
/// exactly only in the build that made it, so every header carries this string.
/// </summary>
public static class BuildIdentity
{
    public static string Current { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(BuildIdentity).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return string.IsNullOrWhiteSpace(informational) ? assembly.GetName().Version?.ToString() ?? "unknown" : informational;
    }
}
