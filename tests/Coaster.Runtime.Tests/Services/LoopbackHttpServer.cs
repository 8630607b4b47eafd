/*
 * Serves canned HTTP replies so that web client tests need no outside network. The constructor
 * starts listening and leaves a background loop accepting connections, each served on its own
 * task: read the request head, record the path, ask the handler, write its bytes and close.
 * Handlers can therefore run at the same time on several threads. Dispose ends the loop and closes
 * the connections still held open.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Coaster.Runtime.Tests.Services;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port. Each request's path goes to the handler,
/// which returns the raw response bytes, or null to keep the connection open without answering.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, byte[]?> _handler;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Filled by the accept loop and walked by Dispose on another thread, hence a concurrent
    /// collection.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> _clients = new();

    public ConcurrentQueue<string> Paths { get; } = new();
    public int Port { get; }

    public LoopbackHttpServer(Func<string, byte[]?> handler)
    {
        _handler = handler;
        _listener.Start();
        // The real port is known only after Start, because the listener was created with port 0.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public static byte[] Response(int status, string reason, byte[] body, params string[] headers)
    {
        // Content-Length counts bytes, so the overload taking text encodes it first and passes the
        // bytes on to this one.
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n");
        foreach (var h in headers) head.Append(h).Append("\r\n");
        head.Append("\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. body];
    }

    public static byte[] Response(int status, string reason, string body, params string[] headers) =>
        Response(status, reason, Encoding.UTF8.GetBytes(body), headers);

    /// <summary>A body with no length given: it ends when the server closes the connection.</summary>
    public static byte[] UnsizedResponse(byte[] body) =>
        [.. Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), .. body];

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _clients.Add(client);
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[4096];
            // A head can arrive in several pieces, so reading goes on until its closing blank
            // line. A read of 0 means the client hung up early.
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            // For "GET /doc HTTP/1.1" the second part is "/doc". It is recorded before the handler
            // runs, so unanswered requests are counted too.
            var path = head.ToString().Split(' ', 3)[1];
            Paths.Enqueue(path);
            var response = _handler(path);
            if (response == null) return; // never answer; the socket stays open until Dispose
            await stream.WriteAsync(response, _stop.Token);
            // Closing marks the end of a reply that carries no length.
            client.Close();
        }
        catch (Exception) when (_stop.IsCancellationRequested) { }
        catch (IOException) { }
    }

    public void Dispose()
    {
        // Cancelling comes first, so that errors caused by tearing down the sockets are recognised
        // as shutdown and swallowed in Serve.
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _clients) c.Dispose();
    }
}
