using System.Diagnostics;
using System.Globalization;
using Featherfall.WindowPlay;

namespace Featherfall.Bench;

/// <summary>
/// The long form of the real-play test: sessions of the real window played through the X server's keyboard and mouse
/// (each on a display of its own, with a seeded player), then every run they recorded replayed headless. Prints the
/// sessions, the minutes of play, the runs and whether every one replayed to the same end, and for a visit that
/// departs the first frame where it does. Runs the Release build of the game, or --game PATH.
/// </summary>
public static class RealPlayTrial
{
    public static int Run(string[] args)
    {
        var minutes = 30.0;
        var sessions = 3;
        var seed = 1;
        string? game = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--minutes") minutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--sessions") sessions = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--game") game = Path.GetFullPath(args[i + 1]);
        }
        game ??= Path.Combine(WindowBench.RepositoryRoot(), "src", "Featherfall", "bin", "Release", "net10.0", "featherfall.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"realplay: {game} is not built (dotnet build -c Release)");
            return 2;
        }
        Console.WriteLine($"Real play: {game}");
        Console.WriteLine($"  {sessions} sessions, {minutes:0.#} minutes of play in all, seeds from {seed}");
        var clock = Stopwatch.StartNew();
        var (runs, equal, frames, signalled) = (0, 0, 0L, 0);
        var done = new Dictionary<string, int>();
        var departures = new List<string>();
        for (var s = 0; s < sessions; s++)
        {
            using var session = new PlaySession(game);
            var player = session.Play(seed + s, TimeSpan.FromMinutes(minutes / sessions));
            var check = session.Check();
            foreach (var (kind, count) in player.Done) done[kind] = done.GetValueOrDefault(kind) + count;
            runs += check.Runs.Count;
            equal += check.Runs.Count(static r => r.Equal);
            frames += check.Frames;
            departures.AddRange(check.Departures);
            if (session.EndedBySignal) signalled++;
            foreach (var run in check.Runs.Where(static r => !r.Equal)) Console.WriteLine("  DIFFERS: " + run);
            Console.WriteLine($"  session {s + 1} (seed {seed + s}): {check.Runs.Count} runs in {check.Frames / 3600.0:0.0} minutes of recorded frames, " +
                $"{check.Runs.Count(static r => r.Equal)} equal, {player.KeysAnswered} keys answered" + (session.EndedBySignal ? ", quit only by SIGTERM" : ""));
        }
        Console.WriteLine($"  what the player did: {string.Join(", ", done.OrderByDescending(static d => d.Value).Select(static d => $"{d.Key} {d.Value}"))}");
        foreach (var d in departures) Console.WriteLine("  " + d);
        Console.WriteLine($"  {runs} runs, {frames / 3600.0:0.0} minutes recorded ({clock.Elapsed.TotalMinutes:0.0} wall minutes): " +
            (runs == 0 ? "no run was played" : equal == runs ? "every run replayed to the same end" : $"{runs - equal} replayed to another end"));
        if (signalled > 0) Console.WriteLine($"  {signalled} sessions took neither Quit nor the window's close");
        return runs > 0 && equal == runs && signalled == 0 ? 0 : 1;
    }
}
