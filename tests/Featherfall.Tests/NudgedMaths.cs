using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Featherfall.Tests;

/// <summary>
/// Replays recordings with the program's --headless --replay under Native/nudged_maths.c, a stand-in for the C
/// library's maths built here with the system C compiler and loaded through LD_PRELOAD. Shared with the bench's
/// perturbed trial, so it uses no test framework.
/// </summary>
public static class NudgedMaths
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(3);

    /// <summary>One replayed run: what it reached beside what was recorded.</summary>
    public readonly record struct Run(int Index, uint Score, int Frames, string? Digest, uint RecordedScore, int RecordedFrames, string? RecordedDigest, bool Equal);

    /// <summary>What one replay found, and how often each maths function was called and answered off by a step.</summary>
    public sealed record Replayed(IReadOnlyList<Run> Runs, IReadOnlyDictionary<string, (long Calls, long Nudged)> Counts, string Error);

    /// <summary>Builds the stand-in library into <paramref name="folder"/> from the repository's source; returns its path.</summary>
    public static string Build(string repositoryRoot, string folder)
    {
        var library = Path.Combine(folder, "libnudged_maths.so");
        var source = Path.Combine(repositoryRoot, "tests", "Featherfall.Tests", "Native", "nudged_maths.c");
        var (code, output) = Start("cc", ["-shared", "-fPIC", "-O2", "-fno-builtin", "-Wall", "-Werror", "-o", library, source, "-ldl", "-lm"], null);
        if (code != 0) throw new InvalidOperationException($"cc failed ({code}): {output}");
        return library;
    }

    /// <summary>
    /// A runtimeconfig.json beside the program's own that turns on DetMath's test-only platform sincos
    /// (<paramref name="switchName"/>), for `dotnet exec --runtimeconfig`.
    /// </summary>
    public static string ConfigWithSwitch(string programDll, string switchName, string folder)
    {
        var original = Path.ChangeExtension(programDll, null) + ".runtimeconfig.json";
        var config = JsonNode.Parse(File.ReadAllText(original))!;
        var options = config["runtimeOptions"]!.AsObject();
        if (options["configProperties"] is not JsonObject properties) options["configProperties"] = properties = new JsonObject();
        properties[switchName] = true;
        var path = Path.Combine(folder, "platform-sincos.runtimeconfig.json");
        File.WriteAllText(path, config.ToJsonString());
        return path;
    }

    /// <summary>
    /// Replays <paramref name="recording"/> headless in a child process, with the stand-in maths when
    /// <paramref name="library"/> is given, and with <paramref name="runtimeConfig"/> instead of the program's own.
    /// </summary>
    public static Replayed Replay(string programDll, string recording, string folder, string? library, string? runtimeConfig = null)
    {
        var name = Path.GetFileNameWithoutExtension(recording) + (library is null ? "" : "-nudged") + (runtimeConfig is null ? "" : "-switched");
        var report = Path.Combine(folder, name + ".json");
        var counts = Path.Combine(folder, name + ".counts");
        List<string> args = runtimeConfig is null ? [programDll]
            : ["exec", "--runtimeconfig", runtimeConfig, "--depsfile", Path.ChangeExtension(programDll, null) + ".deps.json", programDll];
        args.AddRange(["--headless", "--replay", recording, "--report", report, "--data-dir", Path.Combine(folder, name + "-data")]);
        var environment = new Dictionary<string, string>();
        if (library is not null)
        {
            environment["LD_PRELOAD"] = library;
            environment["NUDGED_MATHS_REPORT"] = counts;
        }
        var (code, output) = Start("dotnet", args, environment);
        var runs = new List<Run>();
        if (File.Exists(report))
        {
            using var json = JsonDocument.Parse(File.ReadAllText(report));
            foreach (var r in json.RootElement.GetProperty("replay").GetProperty("runs").EnumerateArray())
            {
                runs.Add(new Run(r.GetProperty("index").GetInt32(), Number(r, "score"), (int)Number(r, "frames"), Text(r, "digest"),
                    Number(r, "recordedScore"), (int)Number(r, "recordedFrames"), Text(r, "recordedDigest"), r.GetProperty("equal").GetBoolean()));
            }
        }
        var table = new Dictionary<string, (long, long)>();
        if (File.Exists(counts))
        {
            foreach (var line in File.ReadAllLines(counts))
            {
                var parts = line.Split(' ');
                table[parts[0]] = (long.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture));
            }
        }
        return new Replayed(runs, table, code == 0 || code == 1 ? "" : $"exit {code}: {output}");

        static uint Number(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetUInt32() : 0;
        static string? Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
    }

    private static (int Code, string Output) Start(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment.Remove("FEATHERFALL_DATA_DIR");
        if (environment is not null)
            foreach (var (k, v) in environment) start.Environment[k] = v;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"{file} did not exit within {s_timeout.TotalMinutes} minutes");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
