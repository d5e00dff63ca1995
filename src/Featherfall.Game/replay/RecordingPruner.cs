using Featherfall.Game.Shared;

namespace Featherfall.Game.Replay;

/// <summary>
/// Keeps the recordings folder bounded: the recordings of the last visits and those the board's best rows refer to
/// stay, every older recording goes. Only files the recorder itself names are ever touched.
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
        // The names begin with the time the visit began, so their order is the visits' order.
        var names = files.Select(Path.GetFileName).OfType<string>().Where(RecordingFiles.IsPlainName).Order(StringComparer.Ordinal).ToList();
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
}
