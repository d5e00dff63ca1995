using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Featherfall.Online.Tests;

/// <summary>
/// A small HTTP server of the test's own on 127.0.0.1 that answers every request the same chosen wrong way: a status
/// and body, after a delay, or never. A peer that misbehaves, not a stand-in for the real server's logic.
/// </summary>
public sealed class MisbehavingServer : IDisposable
{
    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_stop = new();
    private readonly Func<string, (int Status, byte[] Body)> m_answer;
    private readonly TimeSpan? m_delay;
    private readonly string m_headers;
    private readonly System.Collections.Concurrent.ConcurrentQueue<(DateTime At, string Line)> m_log = new();
    private int m_requests;

    /// <param name="answer">The status and body for a request line ("POST /v1/players HTTP/1.1").</param>
    /// <param name="delay">How long to wait before answering; null never answers.</param>
    /// <param name="headers">Header lines added to every answer, each ending in CRLF.</param>
    public MisbehavingServer(Func<string, (int, byte[])> answer, TimeSpan? delay, string headers = "")
    {
        m_answer = answer;
        m_delay = delay;
        m_headers = headers;
        m_listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)m_listener.LocalEndpoint).Port}/");
        _ = AcceptAsync();
    }

    public static MisbehavingServer Always(int status, string body, TimeSpan delay = default) =>
        new(_ => (status, Encoding.UTF8.GetBytes(body)), delay);

    /// <summary>Takes every request and never answers.</summary>
    public static MisbehavingServer Silent() => new(_ => (0, []), null);

    public Uri Address { get; }

    public int Requests => Volatile.Read(ref m_requests);

    /// <summary>Every request line taken, with when it came.</summary>
    public IReadOnlyList<(DateTime At, string Line)> Log => m_log.ToArray();

    private async Task AcceptAsync()
    {
        try
        {
            while (!m_stop.IsCancellationRequested)
            {
                var client = await m_listener.AcceptTcpClientAsync(m_stop.Token);
                _ = ServeAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // stopped
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                while (await ReadRequestAsync(stream) is { } requestLine)
                {
                    Interlocked.Increment(ref m_requests);
                    m_log.Enqueue((DateTime.UtcNow, requestLine));
                    if (m_delay is not { } delay)
                    {
                        await Task.Delay(Timeout.Infinite, m_stop.Token);
                        return;
                    }
                    await Task.Delay(delay, m_stop.Token);
                    var (status, body) = m_answer(requestLine);
                    var head = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n{m_headers}\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head), m_stop.Token);
                    await stream.WriteAsync(body, m_stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // the client went away, or the test is over
            }
        }
    }

    /// <summary>Reads one request (headers and a Content-Length body); its first line, or null at the end of the stream.</summary>
    private static async Task<string?> ReadRequestAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            head.Append((char)one[0]);
            if (head.Length > 64 * 1024) return null;
        }
        var lines = head.ToString().Split("\r\n");
        var length = 0;
        foreach (var line in lines)
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            var n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) return null;
            read += n;
        }
        return lines[0];
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
    }
}
