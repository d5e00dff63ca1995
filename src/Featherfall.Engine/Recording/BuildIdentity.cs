using System.Runtime.InteropServices;

namespace Featherfall.Engine.Recording;

/// <summary>
/// Which build of the game this is: its version with the source revision, and the platform it runs on (the maths
/// library under the float functions is the platform's own). A recording replays exactly only in the build that
/// made it, so every header carries this string.
/// </summary>
public static class BuildIdentity
{
    public static string Current { get; } = $"{ProductVersion.Informational} {RuntimeInformation.RuntimeIdentifier}";
}
