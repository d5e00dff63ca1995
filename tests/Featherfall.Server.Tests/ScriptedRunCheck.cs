using System.Globalization;
using System.Text;
using Featherfall.Engine.Recording;
using Featherfall.Server.Runs;

namespace Featherfall.Server.Tests;

/// <summary>
/// A stand-in for the game's replay where a test needs runs of chosen scores quickly: the "recording" is the text
/// "rec|BUILD|SEED|SCORE,SCORE,...|MS", whose runs (numbered from 1, as the game numbers them) replay to those
/// scores, each replay taking MS milliseconds; "|RULES" at the end says the rules version it was played by (else 1).
/// The checker has the rules versions it is made with (else 1). Genuine recordings are tested with the game's own
/// checker.
/// </summary>
public sealed class ScriptedRunCheck(params int[] rules) : IRunCheck
{
    public const string Build = "test-build";

    /// <summary>The build of a recording whose replay fails on the server, so its run ends unverifiable.</summary>
    public const string FailingBuild = "replay-fails";

    public IReadOnlyList<int> RulesVersions { get; } = rules.Length > 0 ? rules : [1];

    private static int s_seed;

    public int MaxRecordingBytes => 4096;

    private int m_replays;

    /// <summary>Replays this checker has done.</summary>
    public int Replays => m_replays;

    public static byte[] Recording(params long[] scores) => Recording(Build, NextSeed(), scores);

    public static byte[] Recording(string build, ulong seed, params long[] scores) => Slow(0, build, seed, scores);

    /// <summary>A recording whose replay takes <paramref name="milliseconds"/>, so runs are still pending or being checked.</summary>
    public static byte[] Slow(int milliseconds, string build, ulong seed, params long[] scores) =>
        Encoding.ASCII.GetBytes($"rec|{build}|{seed}|{string.Join(',', scores)}|{milliseconds}");

    /// <summary>A recording of one run played by rules version <paramref name="rules"/>, whose replay takes <paramref name="milliseconds"/>.</summary>
    public static byte[] OfRules(int rules, long score, int milliseconds = 0) =>
        Encoding.ASCII.GetBytes($"rec|{Build}|{NextSeed()}|{score}|{milliseconds}|{rules}");

    public static ulong NextSeed() => (ulong)Interlocked.Increment(ref s_seed) + (ulong)Environment.ProcessId * 1_000_000;

    public bool TryReadSummary(ReadOnlySpan<byte> recording, out RecordingSummary summary, out string? error)
    {
        summary = null!;
        error = null;
        var parts = Encoding.ASCII.GetString(recording).Split('|');
        var rules = 1;
        if (parts.Length is not (5 or 6) || parts[0] != "rec" || !ulong.TryParse(parts[2], CultureInfo.InvariantCulture, out var seed)
            || !Scores(parts[3], out var scores) || !int.TryParse(parts[4], CultureInfo.InvariantCulture, out _)
            || (parts.Length == 6 && !int.TryParse(parts[5], NumberStyles.None, CultureInfo.InvariantCulture, out rules)))
        {
            error = "not a recording";
            return false;
        }
        summary = new(rules, parts[1], seed, scores.Select((score, i) => new RecordedRun(i + 1, 0, 0, (uint)score)).ToList(), recording.Length,
            System.Security.Cryptography.SHA256.HashData(recording));
        return true;
    }

    public ReplayResult Check(ReadOnlyMemory<byte> recording, int runIndex, TimeSpan timeout, CancellationToken cancel)
    {
        if (!TryReadSummary(recording.Span, out var summary, out var error)) return new(ReplayOutcome.Invalid, 0, error);
        if (!RulesVersions.Contains(summary.RulesVersion)) return new(ReplayOutcome.OtherRules, 0, "Played by other rules.");
        if (summary.Build == FailingBuild) throw new InvalidOperationException("the scripted replay fails");
        Interlocked.Increment(ref m_replays);
        var parts = Encoding.ASCII.GetString(recording.Span).Split('|');
        if (cancel.WaitHandle.WaitOne(Math.Min(int.Parse(parts[4], CultureInfo.InvariantCulture), (int)timeout.TotalMilliseconds)))
            return new(ReplayOutcome.TimedOut, 0, "stopped");
        Scores(parts[3], out var scores);
        return runIndex >= 1 && runIndex <= scores.Length
            ? new(ReplayOutcome.Match, scores[runIndex - 1], null)
            : new(ReplayOutcome.Invalid, 0, "no such run");
    }

    private static bool Scores(string text, out long[] scores)
    {
        scores = [];
        var parts = text.Split(',');
        var list = new long[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!long.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out list[i])) return false;
        scores = list;
        return true;
    }
}
