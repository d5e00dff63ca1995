using System.Runtime.InteropServices;

namespace Featherfall;

/// <summary>
/// The number of files the process may hold open. Far below what the runtime, the game's libraries, its files and a
/// window take, the game fails wherever it happens to run out (an assembly that cannot be loaded); it is told at once
/// in one line instead.
/// </summary>
public static class DescriptorLimit
{
    /// <summary>Enough for the runtime, every assembly, the board, the log, a recording, the network and a window.</summary>
    public const int Needed = 128;

    private const int NoFile = 7; // RLIMIT_NOFILE on Linux

    /// <summary>The line to stop with when fewer than <see cref="Needed"/> descriptors may be open; null when enough may (or it is not known).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var limit = new ulong[2];
            if (getrlimit(NoFile, limit) != 0 || limit[0] >= Needed) return null;
            return $"featherfall: only {limit[0]} files may be open at once (ulimit -n); the game needs {Needed}";
        }
        catch (Exception)
        {
            return null;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, [Out] ulong[] limit);
}
