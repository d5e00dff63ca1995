using System.Globalization;
using Featherfall.Wire;

namespace Featherfall.Bench;

/// <summary>
/// The figures of a cluster trial, per fault (from the fault until the next one): runs answered, verified and lost,
/// the longest time no post was answered, how long the balancer took to take the instance out, and the replica's
/// largest lag seen by the instances. Exit 1 when a run was lost.
/// </summary>
public static class ClusterReport
{
    public const string Command = "cluster-report";

    public static int Run(string[] args)
    {
        var files = new ClusterFiles(ClusterFiles.Option(args, "--out") ?? throw new ArgumentException("--out is required"));
        var faults = File.ReadLines(ClusterFiles.Option(args, "--faults") ?? throw new ArgumentException("--faults is required"))
            .Select(l => l.Split(' ')).Where(p => p.Length >= 3).ToList();
        var answered = files.ReadAnswered().ToList();
        var verdicts = files.ReadVerdicts();
        var events = files.ReadEvents().ToList();
        var starts = faults.Where(f => f[1] is not ("heal" or "out")).ToList();
        var lostInAll = 0;
        Console.WriteLine($"{"fault",-24} {"answered",9} {"verified",9} {"lost",5} {"no answer for",14} {"balancer out",13} {"replica lag",12}");
        for (var i = 0; i < starts.Count; i++)
        {
            var from = Ms(starts[i][0]);
            var to = i + 1 < starts.Count ? Ms(starts[i + 1][0]) : long.MaxValue;
            var runs = answered.Where(a => a.At >= from && a.At < to).ToList();
            var verified = runs.Count(r => verdicts.GetValueOrDefault(r.Run) == RunStatuses.Verified);
            var lost = runs.Count(r => verdicts.GetValueOrDefault(r.Run) is not (RunStatuses.Verified or RunStatuses.Rejected or RunStatuses.Unverifiable));
            lostInAll += lost;
            // The longest stretch after the fault with no post answered, from the fault itself to each answer.
            var oks = events.Where(e => e.Kind == "post" && e.Outcome == "ok" && e.At >= from && e.At < to).Select(e => e.At).Prepend(from).ToList();
            var gap = oks.Zip(oks.Skip(1), (a, b) => b - a).DefaultIfEmpty(0).Max();
            var outAfter = faults.FirstOrDefault(f => f[1] == "out" && f[2] == starts[i][2] && Ms(f[0]) >= from && Ms(f[0]) < to) is { Length: >= 4 } o
                ? $"{o[3]} ms" : "-";
            var lags = events.Where(e => e.Kind == "lag" && e.At >= from && e.At < to).Select(e => e.Outcome).ToList();
            var numbers = lags.Where(l => l != "NaN").Select(l => double.Parse(l, CultureInfo.InvariantCulture)).ToList();
            var lag = (numbers.Count > 0 ? $"{numbers.Max():0.00} s" : "-") + (lags.Contains("NaN") ? " (down)" : "");
            Console.WriteLine($"{starts[i][1] + " " + starts[i][2],-24} {runs.Count,9} {verified,9} {lost,5} {gap / 1000.0,12:0.0} s {outAfter,13} {lag,12}");
        }
        return lostInAll == 0 ? 0 : 1;
    }

    private static long Ms(string text) => long.Parse(text, CultureInfo.InvariantCulture);
}
