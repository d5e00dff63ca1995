/*
 * Lets a test check metrics the way an operator would see them, through a real prometheus process.
 * StartAsync writes the configuration, launches the process and hands out an instance only once it
 * reports ready. ValueAsync then evaluates an expression at that moment, and WaitForAsync repeats
 * it until a scrape has brought the wanted value. The instance owns the process and its folder, so
 * the test must dispose it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Featherfall.Server.Tests;

/// <summary>
/// Debian's prometheus, started for one test on a free loopback port with its own storage folder, scraping the
/// given targets every second; queried through its HTTP API. A prometheus that cannot start fails the test.
/// </summary>
public sealed class PrometheusServer : IDisposable
{
    private readonly Process m_process;
    private readonly string m_folder;
    private readonly HttpClient m_http;

    private PrometheusServer(Process process, string folder, Uri address)
    {
        m_process = process;
        m_folder = folder;
        m_http = new() { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
    }

    public static async Task<PrometheusServer> StartAsync(params Uri[] targets)
    {
        var folder = Directory.CreateTempSubdirectory("featherfall-prometheus-").FullName;
        var hosts = string.Join(", ", targets.Select(t => $"'{t.Authority}'"));
        File.WriteAllText(Path.Combine(folder, "prometheus.yml"),
            "global:\n  scrape_interval: 1s\n  scrape_timeout: 1s\nscrape_configs:\n" +
            $"  - job_name: featherfall\n    static_configs:\n      - targets: [{hosts}]\n");
        // Chosen up front because both the listen address and the client's base address need it.
        var port = FreePort();
        var start = new ProcessStartInfo("prometheus") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[]
                 {
                     $"--config.file={folder}/prometheus.yml", $"--storage.tsdb.path={folder}/data",
                     $"--web.listen-address=127.0.0.1:{port}", "--log.level=warn",
                 })
        {
            start.ArgumentList.Add(arg);
        }
        Process process;
        // Process.Start throws Win32Exception when the executable is not found; it is rethrown
        // with a message that says what to install.
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("prometheus is not installed (Debian: apt-get install prometheus)", e);
        }
        // The output is discarded, but it has to be read: once a redirected pipe is full, the
        // process would block on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Created before the process is ready, so that the failure path below can clean up through
        // Dispose.
        var server = new PrometheusServer(process, folder, new Uri($"http://127.0.0.1:{port}/"));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            try
            {
                using var ready = await server.m_http.GetAsync("-/ready");
                if (ready.IsSuccessStatusCode) return server;
            }
            catch (HttpRequestException)
            {
                // not listening yet
            }
            // Looked at only after a failed probe. A process that has exited can never become
            // ready, so it ends the wait before the 30 s are over.
            if (process.HasExited || DateTime.UtcNow > deadline)
            {
                server.Dispose();
                throw new InvalidOperationException($"prometheus did not become ready on port {port}");
            }
            await Task.Delay(200);
        }
    }

    /// <summary>The instant value of a PromQL expression summed over its series; null while it has none.</summary>
    public async Task<double?> ValueAsync(string expression)
    {
        // The sum folds all matching series into one, so the result holds one element at most.
        // Escaping keeps braces, quotes and plus signs of the expression intact in the query
        // string.
        var json = await m_http.GetStringAsync($"api/v1/query?query={Uri.EscapeDataString($"sum({expression})")}");
        using var document = JsonDocument.Parse(json);
        var result = document.RootElement.GetProperty("data").GetProperty("result");
        // No series is not the same as zero, so a metric not scraped yet gives null rather than 0.
        if (result.GetArrayLength() == 0) return null;
        // A sample is a pair of time and value, the value as a string: [time, "42"] gives 42. The
        // invariant culture keeps the decimal point independent of the machine.
        return double.Parse(result[0].GetProperty("value")[1].GetString()!, CultureInfo.InvariantCulture);
    }

    /// <summary>Waits (bounded) until the expression's value passes the test; the last value seen.</summary>
    public async Task<double?> WaitForAsync(string expression, Func<double, bool> test, TimeSpan? within = null)
    {
        var deadline = DateTime.UtcNow + (within ?? TimeSpan.FromSeconds(30));
        while (true)
        {
            var value = await ValueAsync(expression);
            if (value is { } v && test(v)) return v;
            // On a timeout the last value is returned, not an exception, so the caller has to
            // assert on the result. It is null if there was no series, and the test function is
            // not called for that.
            if (DateTime.UtcNow > deadline) return value;
            await Task.Delay(250);
        }
    }

    /// <summary>
    /// The process has to be gone before the folder is deleted, because it keeps its storage there.
    /// </summary>
    public void Dispose()
    {
        m_http.Dispose();
        if (!m_process.HasExited)
        {
            m_process.Kill();
            m_process.WaitForExit(10_000);
        }
        m_process.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>
    /// Port 0 makes the system pick a free port. The listener is closed on return, which frees the
    /// port for prometheus to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
