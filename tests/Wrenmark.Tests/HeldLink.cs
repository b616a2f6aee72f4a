using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wrenmark.Tests;

/// <summary>
/// A slow link in front of a server, for requests that must survive what the game does meanwhile: each
/// request is held until <see cref="Release"/>, and one whose sender hung up before then is lost, as on
/// a real link where it had not got through yet.
/// </summary>
public sealed class HeldLink : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Uri _target;
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _delivered;
    private int _lost;

    /// <param name="target">The server's address (scheme, host and port are used; the path is the request's).</param>
    public HeldLink(string target)
    {
        _target = new Uri(target);
        _listener.Start();
        _ = AcceptAll();
    }

    /// <summary>The target address with the host and port of this link.</summary>
    public string Url => new UriBuilder(_target) { Host = "127.0.0.1", Port = ((IPEndPoint)_listener.LocalEndpoint).Port }.Uri.ToString();

    public int Delivered => Volatile.Read(ref _delivered);
    public int Lost => Volatile.Read(ref _lost);

    public void Release() => _released.TrySetResult();

    private async Task AcceptAll()
    {
        while (true)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { return; }
            _ = Exchange(client);
        }
    }

    private async Task Exchange(TcpClient client)
    {
        using var _ = client;
        var request = await ReadRequest(client.GetStream());
        await _released.Task;
        var socket = client.Client;
        if (request is null || socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0)
        {
            Interlocked.Increment(ref _lost);
            return;
        }
        using var server = new TcpClient();
        await server.ConnectAsync(_target.Host, _target.Port);
        var toServer = server.GetStream();
        await toServer.WriteAsync(request);
        Interlocked.Increment(ref _delivered);
        // The request asked the server to close after answering, so the answer ends where the stream does.
        await toServer.CopyToAsync(client.GetStream());
    }

    /// <summary>The request's bytes with "Connection: close" in its head; null when the sender hung up first.</summary>
    private static async Task<byte[]?> ReadRequest(NetworkStream stream)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int headEnd;
        while ((headEnd = IndexOf(buffer, "\r\n\r\n"u8)) < 0)
        {
            var read = await stream.ReadAsync(chunk);
            if (read == 0) return null;
            buffer.Write(chunk, 0, read);
        }
        var head = Encoding.ASCII.GetString(buffer.GetBuffer(), 0, headEnd).Split("\r\n");
        var length = head.Select(h => h.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(p => int.Parse(p[1].Trim())).FirstOrDefault();
        while (buffer.Length < headEnd + 4 + length)
        {
            var read = await stream.ReadAsync(chunk);
            if (read == 0) return null;
            buffer.Write(chunk, 0, read);
        }
        var kept = head.Where(h => !h.StartsWith("Connection:", StringComparison.OrdinalIgnoreCase)).Append("Connection: close");
        var body = buffer.GetBuffer().AsSpan(headEnd + 4, length);
        return [.. Encoding.ASCII.GetBytes(string.Join("\r\n", kept) + "\r\n\r\n"), .. body];
    }

    private static int IndexOf(MemoryStream buffer, ReadOnlySpan<byte> what) =>
        buffer.GetBuffer().AsSpan(0, (int)buffer.Length).IndexOf(what);

    public void Dispose()
    {
        _released.TrySetResult();
        _listener.Stop();
    }
}
