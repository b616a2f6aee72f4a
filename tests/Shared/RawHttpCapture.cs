using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wrenmark.Testing;

/// <summary>
/// Takes one request on 127.0.0.1 and keeps its head byte for byte, as no HTTP server would (they
/// trim and fold header values); answers it with an empty JSON object.
/// </summary>
public sealed class RawHttpCapture : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Task<string> _head;

    public RawHttpCapture()
    {
        _listener.Start();
        _head = Task.Run(AcceptAsync);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>The request line and headers, once the request has come.</summary>
    public string Head() => _head.Wait(TimeSpan.FromSeconds(60)) ? _head.Result : throw new TimeoutException("No request came");

    private async Task<string> AcceptAsync()
    {
        using var client = await _listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var head = new StringBuilder();
        var buffer = new byte[4096];
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer);
            if (read == 0) break;
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}"u8.ToArray());
        return head.ToString();
    }

    public void Dispose() => _listener.Stop();
}
