using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Featherfall.Online.Tests;

/// <summary>
/// A loopback TCP relay in front of the real server. While <see cref="HoldPosts"/> is set, a connection that carries
/// a run post passes it on to the server but never passes the answer back: the run is stored, the game still waits.
/// </summary>
public sealed class HoldingProxy : IDisposable
{
    private static readonly byte[] s_post = Encoding.ASCII.GetBytes("POST /v1/leaderboards/");

    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_stop = new();
    private readonly Uri m_upstream;
    private volatile bool m_hold;

    public HoldingProxy(Uri upstream)
    {
        m_upstream = upstream;
        m_listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)m_listener.LocalEndpoint).Port}/");
        _ = AcceptAsync();
    }

    public Uri Address { get; }

    public bool HoldPosts
    {
        get => m_hold;
        set => m_hold = value;
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await m_listener.AcceptTcpClientAsync(m_stop.Token);
                _ = RelayAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // stopped
        }
    }

    private async Task RelayAsync(TcpClient client)
    {
        using (client)
        using (var server = new TcpClient())
        {
            try
            {
                await server.ConnectAsync(m_upstream.Host, m_upstream.Port, m_stop.Token);
                var holding = false;
                var up = Pump(client.GetStream(), server.GetStream(), chunk =>
                {
                    if (m_hold && chunk.AsSpan().IndexOf(s_post) >= 0) holding = true;
                });
                var down = Pump(server.GetStream(), client.GetStream(), _ => { }, () => holding);
                await Task.WhenAny(up, down);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // one side went away
            }
        }
    }

    private async Task Pump(NetworkStream from, NetworkStream to, Action<byte[]> seen, Func<bool>? hold = null)
    {
        var buffer = new byte[65536];
        int n;
        while ((n = await from.ReadAsync(buffer, m_stop.Token)) > 0)
        {
            var chunk = buffer[..n];
            seen(chunk);
            // A held answer is swallowed: the client waits until it gives up or is killed.
            if (hold?.Invoke() == true) continue;
            await to.WriteAsync(chunk, m_stop.Token);
        }
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
    }
}
