using Featherfall.Engine;

namespace Featherfall.Tests;

/// <summary>
/// The pilot's recorded visits replay headless in the program with every maths function of the C library answering a step
/// off the true result (another system's C library, at its worst), and still reach every run's score, frames and end
/// digest. With DetMath's sincos switched back to the platform's, the same replays depart. The bench's perturbed
/// trial does the same over a hundred seeds.
/// </summary>
public sealed class PerturbedMathsTests : IDisposable
{
    private static readonly int[] s_seeds = [4, 19, 33];

    private readonly string m_folder = Directory.CreateTempSubdirectory("featherfall-nudged-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Recorded_runs_replay_equal_under_nudged_maths_and_depart_with_the_platform_sincos()
    {
        var library = NudgedMaths.Build(ProgramRun.RepositoryRoot, m_folder);
        var switched = NudgedMaths.ConfigWithSwitch(ProgramRun.ProgramDll, DetMath.PlatformSinCosSwitch, m_folder);
        foreach (var seed in s_seeds)
        {
            var recording = Record(seed);
            var nudged = NudgedMaths.Replay(ProgramRun.ProgramDll, recording, m_folder, library);
            Assert.True(nudged.Error == "", nudged.Error);
            Assert.NotEmpty(nudged.Runs);
            Assert.All(nudged.Runs, run => Assert.True(run.Equal && run.Digest is not null && run.Digest == run.RecordedDigest,
                $"seed {seed}, run {run.Index}: {run.Score} in frame {run.Frames}, digest {run.Digest}; recorded {run.RecordedScore} in {run.RecordedFrames}, {run.RecordedDigest}"));
            // Nothing in the replay, the physics library included, asks the platform for a trigonometric function.
            Assert.True(nudged.Counts.Count > 0, "the stand-in maths was not loaded");
            Assert.All(nudged.Counts.Where(c => c.Key.Contains("sin") || c.Key.Contains("cos") || c.Key.Contains("tan") || c.Key.EndsWith('f')),
                c => Assert.True(c.Value.Calls == 0, $"seed {seed}: {c.Key} was called {c.Value.Calls} times"));

            var back = NudgedMaths.Replay(ProgramRun.ProgramDll, recording, m_folder, library, switched);
            Assert.True(back.Error == "", back.Error);
            Assert.True(back.Counts["sincosf"].Nudged > 0, "the switch did not bring the platform's sincosf back");
            // The digest catches it at the end of a run even where the score has not moved yet.
            Assert.Contains(back.Runs, r => !r.Equal);
        }
    }

    // Two runs of the pilot, letting go two spells in three so that they end soon.
    private string Record(int seed) => PilotVisit.Record(Path.Combine(m_folder, $"seed-{seed}"), seed, 10 * 60 * 60, handsOff: true);
}
