using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Featherfall.Bench;

/// <summary>The score server as its own process (this bench's "server-host"), so its memory is its own.</summary>
public sealed partial class ServerChild : IDisposable
{
    public const string Command = "server-host";

    private readonly Process m_process;

    private ServerChild(Process process, Uri address)
    {
        m_process = process;
        Address = address;
    }

    public Uri Address { get; }

    public int Id => m_process.Id;

    public static ServerChild Start(string database, IEnumerable<string> settings)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Command);
        // Port 0 lets the system choose a free port, so the real address has to be read from the
        // output.
        start.ArgumentList.Add("--urls=http://127.0.0.1:0");
        start.Environment["FEATHERFALL_DB"] = database;
        foreach (var setting in settings) start.ArgumentList.Add(setting);
        var process = Process.Start(start)!;
        // Error output is redirected and so must be drained, or a full pipe would block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        Uri? address = null;
        // ReadLine gives null once the child closes its output, so a child that exits early leads
        // to the exception below and not to an endless wait.
        while (address is null && process.StandardOutput.ReadLine() is { } line)
            if (Listening().Match(line) is { Success: true } match) address = new Uri(match.Groups[1].Value);
        if (address is null) throw new InvalidOperationException("the server did not start");
        // Its one line per request goes on being read, as a log shipper would.
        _ = Task.Run(() => { while (process.StandardOutput.ReadLine() is not null) { } });
        return new ServerChild(process, address);
    }

    /// <summary>Resident memory now and at its peak, from the kernel's view of the process.</summary>
    public (long Current, long Peak) Memory()
    {
        long current = 0, peak = 0;
        foreach (var line in File.ReadLines($"/proc/{m_process.Id}/status"))
        {
            if (line.StartsWith("VmRSS:")) current = Kilobytes(line);
            if (line.StartsWith("VmHWM:")) peak = Kilobytes(line);
        }
        return (current, peak);
    }

    public void Dispose()
    {
        if (!m_process.HasExited)
        {
            // Disposing a Process only releases the handle, so the child has to be killed first.
            m_process.Kill();
            m_process.WaitForExit(10_000);
        }
        m_process.Dispose();
    }

    /// <summary>
    /// The kernel gives the figure in kB: 20480 becomes 20,971,520 bytes.
    /// </summary>
    private static long Kilobytes(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;

    [GeneratedRegex("Now listening on: (http://127\\.0\\.0\\.1:[0-9]+)")]
    private static partial Regex Listening();
}
