using System.Runtime.InteropServices;

namespace Featherfall.Engine.Recording;

/// <summary>
/// Which build of the game this is: its version with the source revision, and the platform it runs on. Every
/// recording carries it for information (which build made a file); whether a recording replays here is the rules
/// version's to say, not this.
/// </summary>
public static class BuildIdentity
{
    public static string Current { get; } = $"{ProductVersion.Informational} {RuntimeInformation.RuntimeIdentifier}";
}
