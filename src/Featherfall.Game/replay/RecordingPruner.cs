using Featherfall.Game.Shared;

namespace Featherfall.Game.Replay;

/// <summary>
/// Keeps the recordings folder bounded: the recordings of the last visits (by when they were written, not by their
/// names, which carry a clock that may have been wrong) and those the board's best rows refer to stay, every older
/// recording goes. Only files the recorder itself names are ever touched.
/// </summary>
public static class RecordingPruner
{
    public const int KeepLastVisits = 50;
    public const int KeepBest = 100;

    public const string NamePrefix = "visit-";

    /// <summary>Removes the recordings beyond the newest <paramref name="keepLast"/> that are not in <paramref name="keep"/>; returns how many went.</summary>
    public static int Prune(string folder, IReadOnlySet<string> keep, int keepLast = KeepLastVisits)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, NamePrefix + "*" + RecordingFiles.Extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        // Oldest first by when each was last written. A time ahead of the clock was written under a clock that was
        // wrong then, so before anything written since: the newest visits are never the ones to go.
        var now = DateTime.UtcNow;
        var names = files.Where(f => RecordingFiles.IsPlainName(Path.GetFileName(f)))
            .Select(f => (Name: Path.GetFileName(f), Written: WrittenAt(f)))
            .OrderBy(f => f.Written <= now)
            .ThenBy(f => f.Written)
            .ThenBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => f.Name)
            .ToList();
        var removed = 0;
        for (var i = 0; i < names.Count - keepLast; i++)
        {
            if (keep.Contains(names[i])) continue;
            try
            {
                File.Delete(Path.Combine(folder, names[i]));
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Still open or not ours to remove: the next prune tries again.
            }
        }
        return removed;
    }

    private static DateTime WrittenAt(string path)
    {
        try
        {
            return File.GetLastWriteTimeUtc(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DateTime.MinValue;
        }
    }
}
