using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Featherfall.Server.Tests;

/// <summary>The server as a process of its own (this test assembly's "serve" entry point), so it can be killed.</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process m_process;

    private ServerProcess(Process process, Uri address, ConcurrentQueue<string> lines)
    {
        m_process = process;
        Address = address;
        Lines = lines;
    }

    public Uri Address { get; }

    public int Id => m_process.Id;

    /// <summary>Every line the server wrote to its standard output (its JSON log).</summary>
    public ConcurrentQueue<string> Lines { get; }

    /// <summary>Starts it; <paramref name="settings"/> ("--Key=Value") come after the test settings and win over them.</summary>
    public static ServerProcess Start(string database, params string[] settings) => Start(database, null, settings);

    /// <summary>Starts a build whose checker has rules version <paramref name="rules"/> only.</summary>
    public static ServerProcess WithRules(string database, int rules, params string[] settings) => Start(database, (int?)rules, settings);

    private static ServerProcess Start(string database, int? rules, string[] settings)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(EntryPoint).Assembly.Location);
        start.ArgumentList.Add(EntryPoint.Command);
        if (rules is { } n) start.ArgumentList.Add(EntryPoint.RulesOption + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add("--urls=http://127.0.0.1:0");
        foreach (var (key, value) in RunningServer.Settings(database)) start.ArgumentList.Add($"--{key}={value}");
        start.ArgumentList.Add("--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information");
        foreach (var setting in settings) start.ArgumentList.Add(setting);
        var lines = new ConcurrentQueue<string>();
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var listening = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lines.Enqueue(line);
                if (Listening().Match(line) is { Success: true } match) return new Uri(match.Groups[1].Value);
            }
            return null;
        });
        if (!listening.Wait(TimeSpan.FromSeconds(60)) || listening.Result is not { } address)
        {
            process.Kill();
            throw new InvalidOperationException("the server process did not start listening");
        }
        // Keep draining its log so it never blocks on a full pipe.
        _ = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line) lines.Enqueue(line);
        });
        return new ServerProcess(process, address, lines);
    }

    /// <summary>SIGKILL: no shutdown, no flush, nothing the process could still do.</summary>
    public void KillHard()
    {
        m_process.Kill();
        m_process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        if (!m_process.HasExited) KillHard();
        m_process.Dispose();
    }

    /// <summary>
    /// Group 1 is the address with the port really bound, since port 0 was asked for.
    /// </summary>
    [GeneratedRegex("Now listening on: (http://127\\.0\\.0\\.1:[0-9]+)")]
    private static partial Regex Listening();
}
