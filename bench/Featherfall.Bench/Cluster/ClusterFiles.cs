/*
 * Keeps the text files through which the load, the check and the report, each its own command,
 * hand results on. Writers append one line at a time and readers split lines on spaces, so no
 * field may contain a space. Numbers are parsed with the invariant culture.
 */
using System.Globalization;

namespace Featherfall.Bench;

/// <summary>
/// The records the cluster load leaves for the check and the report, one line each, times in Unix milliseconds:
/// answered.txt "RUN KEY CLAIM MS", events.txt "MS KIND OUTCOME", verdicts.txt "RUN STATUS".
/// </summary>
public sealed class ClusterFiles
{
    private readonly Lock m_lock = new();

    public ClusterFiles(string folder)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
    }

    public string Folder { get; }

    public string AnsweredPath => Path.Combine(Folder, "answered.txt");

    public string EventsPath => Path.Combine(Folder, "events.txt");

    public string VerdictsPath => Path.Combine(Folder, "verdicts.txt");

    public static long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public void Answered(Guid run, string key, long claim) => Append(AnsweredPath, $"{run} {key} {claim} {Now}");

    public void Event(string kind, string outcome) => Append(EventsPath, $"{Now} {kind} {outcome}");

    /// <summary>
    /// Evaluated lazily, so each enumeration reads the file again.
    /// </summary>
    public IEnumerable<(Guid Run, string Key, long Claim, long At)> ReadAnswered() =>
        Lines(AnsweredPath).Select(p => (Guid.Parse(p[0]), p[1], long.Parse(p[2], CultureInfo.InvariantCulture), long.Parse(p[3], CultureInfo.InvariantCulture)));

    public IEnumerable<(long At, string Kind, string Outcome)> ReadEvents() =>
        Lines(EventsPath).Select(p => (long.Parse(p[0], CultureInfo.InvariantCulture), p[1], p[2]));

    public Dictionary<Guid, string> ReadVerdicts() => Lines(VerdictsPath).ToDictionary(p => Guid.Parse(p[0]), p => p[1]);

    /// <summary>
    /// Gives the argument after the first occurrence of the name, or null when the name is absent
    /// or comes last.
    /// </summary>
    public static string? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>
    /// A missing file reads as empty, and lines with fewer than two fields, such as blank ones, are
    /// skipped.
    /// </summary>
    private static IEnumerable<string[]> Lines(string path) =>
        File.Exists(path) ? File.ReadLines(path).Select(l => l.Split(' ')).Where(p => p.Length >= 2) : [];

    /// <summary>
    /// The lock keeps the load's concurrent clients and its lag scraper from opening the same file
    /// at once. Existing lines stay, so a reused folder mixes loads.
    /// </summary>
    private void Append(string path, string line)
    {
        lock (m_lock) File.AppendAllText(path, line + "\n");
    }
}
