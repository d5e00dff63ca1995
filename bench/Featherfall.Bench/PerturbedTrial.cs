/*
 * Records one visit per seed, counting from seed 1, replays it twice and turns the tallies into an
 * exit code. Run first builds the nudged library and the switched config in a temporary folder,
 * because both replays take the library and the second takes the config as well. Both read the
 * same recording, so the switched config is the one thing that differs between them. The folder is
 * deleted on the way out, even after an exception.
 */
using System.Globalization;
using Featherfall.Engine;
using Featherfall.Tests;

namespace Featherfall.Bench;

/// <summary>
/// The perturbed-maths figure: the pilot's ten-minute visits over many seeds, each replayed by the program (Release)
/// under the nudged C maths, then again with DetMath's sincos switched back to the platform's. Every run should still
/// match its score, frames and digest the first time, and depart the second.
/// </summary>
public static class PerturbedTrial
{
    /// <summary>
    /// Counted in frames: 36,000, which is ten minutes at 60 frames a second.
    /// </summary>
    private const int TenMinutes = 10 * 60 * 60;

    public static int Run(string[] args)
    {
        var seeds = args.Length > 1 && args[0] == "--seeds" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100;
        var root = WindowBench.RepositoryRoot();
        var program = Path.Combine(root, "src", "Featherfall", "bin", "Release", "net10.0", "featherfall.dll");
        if (!File.Exists(program))
        {
            Console.Error.WriteLine($"perturbed: {program} is not built (dotnet build -c Release)");
            return 2;
        }
        var folder = Directory.CreateTempSubdirectory("featherfall-perturbed-").FullName;
        try
        {
            var library = NudgedMaths.Build(root, folder);
            var switched = NudgedMaths.ConfigWithSwitch(program, DetMath.PlatformSinCosSwitch, folder);
            int matched = 0, departed = 0, runs = 0, runsMatched = 0, runsDeparted = 0;
            long platformCalls = 0;
            for (var seed = 1; seed <= seeds; seed++)
            {
                var recording = PilotVisit.Record(Path.Combine(folder, $"seed{seed}"), seed, TenMinutes, handsOff: true);
                var nudged = NudgedMaths.Replay(program, recording, folder, library);
                var back = NudgedMaths.Replay(program, recording, folder, library, switched);
                // Takes the first replay's counts alone. The sum is printed and has no part in the
                // exit code.
                platformCalls += nudged.Counts.Where(c => c.Key is not ("exp" or "log" or "pow")).Sum(c => c.Value.Calls);
                // A run without a digest counts as unequal here, even when its Equal flag is set.
                var equal = nudged.Runs.Count(r => r.Equal && r.Digest is not null);
                runs += nudged.Runs.Count;
                runsMatched += equal;
                runsDeparted += back.Runs.Count(r => !r.Equal);
                // The count must be above zero, or a visit with no runs would pass as 0 == 0.
                if (nudged.Error == "" && nudged.Runs.Count > 0 && equal == nudged.Runs.Count) matched++;
                else Console.WriteLine($"  seed {seed}: {equal} of {nudged.Runs.Count} runs equal {nudged.Error}");
                if (back.Runs.Any(r => !r.Equal)) departed++;
                else Console.WriteLine($"  seed {seed}: no run departed with the platform's sincos");
            }
            Console.WriteLine($"Under nudged maths: {matched} of {seeds} seeds replayed equal ({runsMatched} of {runs} runs: score, frames and digest)  target {seeds} of {seeds}");
            Console.WriteLine($"Calls to the C library's trigonometric and float functions in those replays: {platformCalls}  target 0");
            Console.WriteLine($"With DetMath.SinCos switched back to the platform's: {departed} of {seeds} seeds departed ({runsDeparted} of {runs} runs)");
            return matched == seeds ? 0 : 1;
        }
        finally
        {
            // An IOException is swallowed so that a failed clean-up does not replace the trial's
            // result.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
