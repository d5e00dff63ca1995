using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Featherfall.Bench;

/// <summary>
/// The game's window against an empty MonoGame window of the same size, clock and vsync, run in turn on one display
/// (start it under xvfb-run -a): start to first frame on screen, peak memory over 30 s of play, process CPU per drawn
/// frame, draw calls and texture switches per frame, the longest frame as the game scene is entered and the longest in
/// steady play. Medians.
/// Both are run from their Release builds; --game points at another build of the game (a published one).
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// Limits one whole launch, startup included, so a --seconds value near or above 120 ends in a
    /// TimeoutException.
    /// </summary>
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(120);

    public static int Run(string[] args)
    {
        var rounds = 5;
        var starts = 10;
        var playSeconds = 30;
        string? game = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--starts") starts = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--seconds") playSeconds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--game") game = Path.GetFullPath(args[i + 1]);
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is null)
        {
            Console.Error.WriteLine("window: no display; run it under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            return 2;
        }
        var root = RepositoryRoot();
        game ??= Path.Combine(root, "src", "Featherfall", "bin", "Release", "net10.0", "featherfall.dll");
        var empty = Path.Combine(root, "bench", "Featherfall.EmptyWindow", "bin", "Release", "net10.0", "empty-window.dll");
        foreach (var dll in new[] { game, empty })
            if (!File.Exists(dll)) { Console.Error.WriteLine($"window: {dll} is not built (dotnet build -c Release)"); return 2; }

        var work = Path.Combine(Path.GetTempPath(), "featherfall-windowbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            Console.WriteLine($"Window benchmark: {game}");
            Console.WriteLine($"  {starts} starts and {rounds} rounds of {playSeconds} s of play each, the game and the empty window in turn");
            var gameStarts = new List<double>();
            var emptyStarts = new List<double>();
            double? coldStart = null;
            for (var i = 0; i < starts; i++)
            {
                emptyStarts.Add(Window(Launch(empty, work, ["--seconds", "2"])).GetProperty("startupMillis").GetDouble());
                var start = Window(Launch(game, work, ["--seconds", "2"])).GetProperty("startupMillis").GetDouble();
                // The first start of the game fills its art cache; the others find it there.
                if (coldStart is null) coldStart = start; else gameStarts.Add(start);
            }
            var g = new List<JsonElement>();
            var e = new List<JsonElement>();
            for (var i = 0; i < rounds; i++)
            {
                e.Add(Launch(empty, work, ["--seconds", playSeconds.ToString(CultureInfo.InvariantCulture)]));
                g.Add(Launch(game, work, ["--autoplay", "--seed", "5", "--seconds", playSeconds.ToString(CultureInfo.InvariantCulture)]));
            }

            Console.WriteLine();
            Console.WriteLine($"  {"",-44} {"game",10} {"empty",10} {"ratio",8}");
            Row("start to first frame on screen (ms)", Median(gameStarts), Median(emptyStarts));
            Console.WriteLine($"  {"  ... first start, empty art cache (ms)",-44} {coldStart,10:F1}");
            Row("peak memory, 30 s of play (MiB)", Median(g, r => r.GetProperty("peakWorkingSetBytes").GetDouble() / (1 << 20)),
                Median(e, r => r.GetProperty("peakWorkingSetBytes").GetDouble() / (1 << 20)));
            Row("process CPU per drawn frame (ms)", Median(g, r => Window(r).GetProperty("cpuMillisPerDrawnFrame").GetDouble()),
                Median(e, r => Window(r).GetProperty("cpuMillisPerDrawnFrame").GetDouble()));
            Row("draw calls per frame", Median(g, r => Window(r).GetProperty("drawCallsPerFrame").GetDouble()),
                Median(e, r => Window(r).GetProperty("drawCallsPerFrame").GetDouble()));
            Row("texture switches per frame", Median(g, r => Window(r).GetProperty("textureSwitchesPerFrame").GetDouble()),
                Median(e, r => Window(r).GetProperty("textureSwitchesPerFrame").GetDouble()));
            Console.WriteLine($"  {"longest frame entering the game (ms)",-44} {Median(g, r => Window(r).GetProperty("longestFrameEnteringGameMillis").GetDouble()),10:F1}"
                + $"   frames lost: {string.Join(" ", g.Select(r => Window(r).GetProperty("framesLostEnteringGame").GetInt32()))}");
            // Beside the entering figure: the longest gap either program shows in steady play on this machine.
            Row("longest frame in steady play (ms)", Median(g, r => Window(r).GetProperty("longestFrameInPlayMillis").GetDouble()),
                Median(e, r => Window(r).GetProperty("longestFrameInPlayMillis").GetDouble()));
            Console.WriteLine($"  {"collections in the game's runs (gen0/1/2)",-44} {string.Join("  ", g.Select(Collections))}");
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static string Collections(JsonElement r)
    {
        var c = r.GetProperty("gcCollections");
        return $"{c.GetProperty("gen0").GetInt32()}/{c.GetProperty("gen1").GetInt32()}/{c.GetProperty("gen2").GetInt32()}";
    }

    /// <summary>
    /// An empty-window value of 0 has no ratio and shows "-"; otherwise 12 against 8 prints 1.50x.
    /// </summary>
    private static void Row(string name, double game, double empty) =>
        Console.WriteLine($"  {name,-44} {game,10:F2} {empty,10:F2} {(empty > 0 ? $"{game / empty:F2}x" : "-"),8}");

    private static JsonElement Window(JsonElement report) => report.GetProperty("window");

    private static double Median(List<JsonElement> reports, Func<JsonElement, double> pick) => Median(reports.Select(pick).ToList());

    /// <summary>
    /// Sorts the caller's list in place, so its order of measurement is lost. Nine values give the
    /// one at index 4; the four values 1, 2, 4, 10 give (2 + 4) / 2 = 3. An empty list gives 0, as
    /// the game's starts do with --starts 1.
    /// </summary>
    private static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        values.Sort();
        var n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }

    /// <summary>Runs one program to its end in the shared data folder (so the game's art cache is kept from run to run); its report.</summary>
    private static JsonElement Launch(string dll, string work, string[] args)
    {
        var run = Path.Combine(work, "data");
        Directory.CreateDirectory(run);
        // Each launch gets a new report name, so a report left by an earlier run can't be mistaken
        // for this one's.
        var report = Path.Combine(work, Guid.NewGuid().ToString("N") + ".json");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--report", report, "--data-dir", run }) start.ArgumentList.Add(a);
        // Selects OpenAL Soft's null output, so the runs need no sound device.
        start.Environment["ALSOFT_DRIVERS"] = "null";
        // The child inherits this process's environment; dropping the variable leaves --data-dir
        // as the folder it is given.
        start.Environment.Remove("FEATHERFALL_DATA_DIR");
        using var process = Process.Start(start)!;
        // Both pipes are drained while the process runs, because a full one would block it until
        // the timeout. Standard output is discarded; standard error is kept for the failure
        // message.
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            // The whole tree is killed so that no child process keeps running on the display.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(dll)} did not exit within {s_timeout.TotalSeconds} s");
        }
        process.WaitForExit();
        // A zero exit code without a report also counts as a failure, since there would be nothing
        // to measure.
        if (process.ExitCode != 0 || !File.Exists(report))
            throw new InvalidOperationException($"{Path.GetFileName(dll)} exited with {process.ExitCode}: {stderr.Result}");
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        // The clone outlives the JsonDocument, whose elements become unusable once it is disposed
        // on return.
        return json.RootElement.Clone();
    }

    internal static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Featherfall.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root (Featherfall.slnx) was not found");
    }
}
