/*
 * Replays stored recordings of the pilot through RunChecker and gathers the mismatches of all
 * seeds into one failure message. Folder normally points at the copies beside the built tests;
 * with the rewrite variable set it points at the source tree. In that mode the main test calls
 * Rewrite first and then puts the new files through the same checks. A separate test covers one
 * file in an older format, which Rewrite does not produce.
 */
using System.Runtime.CompilerServices;
using Featherfall.Engine.Recording;
using Featherfall.Game.Replay;

namespace Featherfall.Game.Tests.Replay;

/// <summary>
/// Short recordings of the pilot's play, kept in Golden/ with the score, frames and end digest of each run as it was
/// played. Any change that makes one of them replay to another end, without raising <see cref="RulesVersion"/>,
/// fails here: players' recordings would no longer check. FEATHERFALL_REWRITE_GOLDENS=1 makes them again, once the
/// number has been raised.
/// </summary>
public sealed class GoldenRecordingTests
{
    public const string RewriteVariable = "FEATHERFALL_REWRITE_GOLDENS";

    /// <summary>
    /// Each seed names a file, such as pilot-3, so a seed added here has no recording to read until
    /// the goldens are rewritten.
    /// </summary>
    private static readonly int[] s_seeds = [3, 21, 40];

    private const string HowToRaise =
        "This change alters what recordings replay to, so players' recordings would no longer check. If that is meant, " +
        "raise RulesVersion.Current in src/Featherfall.Game/replay/RulesVersion.cs and make the golden recordings again: " +
        $"{RewriteVariable}=1 dotnet test tests/Featherfall.Game.Tests --filter GoldenRecordingTests (then commit Replay/Golden). " +
        "If it is not meant, find what reached the simulation.";

    private static bool Rewriting => Environment.GetEnvironmentVariable(RewriteVariable) == "1";

    /// <summary>
    /// Called without an argument, source is filled in by the compiler with the path of this source
    /// file, so the folder exists only where the source tree is still at the path it was built
    /// from.
    /// </summary>
    private static string SourceFolder([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "Golden");

    private static string Folder => Rewriting ? SourceFolder() : Path.Combine(AppContext.BaseDirectory, "Replay", "Golden");

    private static string GoldenPath(int seed) => Path.Combine(Folder, $"pilot-{seed}{VisitRecorder.Extension}");

    [Fact]
    public void The_golden_recordings_replay_to_their_recorded_scores_frames_and_digests()
    {
        if (Rewriting) Rewrite();
        var failures = new List<string>();
        foreach (var seed in s_seeds)
        {
            var file = File.ReadAllBytes(GoldenPath(seed));
            Assert.True(RecordingFile.TryRead(file, out var recording, out var error), error);
            var header = recording!.Header;
            // A recording without runs would yield no mismatches and pass unnoticed.
            Assert.NotEmpty(recording.Runs);
            Assert.All(recording.Runs, run => Assert.NotNull(run.Digest));
            // A file made under other rules is reported by version alone and not replayed, since a
            // different end would say nothing new.
            if (header.RulesVersion != RulesVersion.Current)
                failures.Add($"pilot-{seed} was made under rules version {header.RulesVersion}; this build has {RulesVersion.Current}.");
            else
                failures.AddRange(Mismatches(file, recording).Select(why => $"pilot-{seed}: {why}"));
        }
        Assert.True(failures.Count == 0, HowToRaise + "\n" + string.Join("\n", failures));
    }

    [Fact]
    public void A_recording_from_before_rules_versions_reads_and_is_checked_by_score_and_frames_under_the_first_rules()
    {
        var file = File.ReadAllBytes(Path.Combine(Folder, "format-1-pilot-3" + VisitRecorder.Extension));
        Assert.True(RecordingFile.TryRead(file, out var recording, out var error), error);
        // The file has format version 1, and its rules version must read as the first one.
        Assert.Equal((1, RecordingFile.FirstRulesVersion), (recording!.Header.FormatVersion, recording.Header.RulesVersion));
        Assert.NotEmpty(recording.Runs);
        Assert.All(recording.Runs, run => Assert.Null(run.Digest));

        // Once the rules move on, such a file is of old rules like any other.
        var expected = RulesVersion.Current == RecordingFile.FirstRulesVersion ? RunCheckOutcome.Match : RunCheckOutcome.OtherRules;
        foreach (var run in recording.Runs)
            Assert.Equal(expected, RunChecker.Check(file, run.Index, TimeSpan.FromMinutes(1)).Outcome);
    }

    /// <summary>
    /// The query is lazy: runs are replayed when the caller enumerates the result, each with a
    /// limit of one minute.
    /// </summary>
    private static IEnumerable<string> Mismatches(byte[] file, Recording recording) =>
        recording.Runs.Select(run => RunChecker.Check(file, run.Index, TimeSpan.FromMinutes(1)))
            .Where(result => result.Outcome != RunCheckOutcome.Match)
            .Select(result => $"{result.Outcome}: {result.Reason}");

    /// <summary>Records the pilot's play again into the source folder; refused while the goldens of this rules version still disagree.</summary>
    private static void Rewrite()
    {
        // All old files are checked before any is written, so a refusal leaves the whole set
        // untouched. A seed without a file yet is skipped, as there is nothing to compare.
        foreach (var seed in s_seeds)
        {
            var path = GoldenPath(seed);
            if (!File.Exists(path)) continue;
            var old = File.ReadAllBytes(path);
            Assert.True(RecordingFile.TryRead(old, out var recording, out var error), error);
            // Only files of the current version must still replay to their end. Those of another
            // version are expected to differ, so their list stays empty and they may be replaced.
            var stale = recording!.Header.RulesVersion == RulesVersion.Current ? Mismatches(old, recording).ToList() : [];
            Assert.True(stale.Count == 0,
                $"pilot-{seed} was made under rules version {RulesVersion.Current} and no longer replays to its end ({string.Join("; ", stale)}). " +
                "Raise RulesVersion.Current first: recordings of the old rules must not pass as the new.");
        }
        Directory.CreateDirectory(SourceFolder());
        foreach (var seed in s_seeds)
        {
            using var scratch = new TempFolder();
            var visit = RecordedVisit.Make(scratch.Path, seed, RecordedVisit.Pilot(8f), runs: 2, maxFrames: 3 * 60 * 60);
            // Rewriting is on here, so GoldenPath leads into the source folder; the visit was
            // recorded in a scratch folder and only its finished bytes are kept.
            File.WriteAllBytes(GoldenPath(seed), visit.File);
        }
    }
}
