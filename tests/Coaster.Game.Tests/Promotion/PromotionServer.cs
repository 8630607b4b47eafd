/*
 * Answers HTTP by hand over a TCP listener, so tests can get broken replies that an ordinary web
 * server would not send. The constructor opens the port, fills the route table and then starts the
 * accept loop. Each connection gets its own task, which reads one request head, records the path
 * in Paths and lets the matching route write the reply. Documents are filled with the server's own
 * address when they are asked for. Dispose cancels the shared token, which ends the loop and the
 * routes that are still waiting.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Coaster.Runtime.Rendering;

namespace Coaster.Game.Tests.Promotion;

/// <summary>
/// The maker's web host as the tests need it: an HTTP/1.1 server on 127.0.0.1 and a free port that
/// serves good promotion documents and pictures and every way a network can go wrong (refusals,
/// error pages, silence, resets, floods, redirect loops, hostile XML, pictures that are not).
/// Documents name pictures on this server through "{base}".
/// </summary>
public sealed class PromotionServer : IDisposable
{
    public const string PortraitPath = "/pics/p3.png";
    public const string LandscapePath = "/pics/l3.png";
    public const string SmallPath = "/pics/small3.png";
    public const string SlowPath = "/pics/slow.png";
    public const string SecretPath = "/secret";
    /// <summary>
    /// 50 MiB, or 52,428,800 bytes.
    /// </summary>
    public const int FloodBytes = 50 * 1024 * 1024;

    // Sizes tell the pictures apart once decoded.
    public static readonly (int W, int H) PortraitSize = (4, 8);
    public static readonly (int W, int H) LandscapeSize = (8, 4);
    public static readonly (int W, int H) SmallSize = (2, 2);

    /// <summary>
    /// Port 0 lets the system choose a free port, so several servers can run side by side.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Kept so that Dispose can close connections a route still holds open.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> _clients = new();
    /// <summary>
    /// Filled before the accept loop starts and just read after that, so requests can share it
    /// without a lock. A path must match exactly, including case.
    /// </summary>
    private readonly Dictionary<string, Func<NetworkStream, TcpClient, Task>> _routes = new(StringComparer.Ordinal);
    private TaskCompletionSource _slowGate = NewGate();

    public PromotionServer()
    {
        // The real port is known once the listener has started, so Port and BaseUrl come after
        // this line.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        BaseUrl = $"http://127.0.0.1:{Port}";
        AddRoutes();
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseUrl { get; }
    /// <summary>
    /// Requested paths in order of arrival, unknown ones included. The queue is concurrent because
    /// each connection adds to it from its own task.
    /// </summary>
    public ConcurrentQueue<string> Paths { get; } = new();

    public string Url(string path) => BaseUrl + path;

    public int Requests(string path) => Paths.Count(p => p == path);

    /// <summary>The slow picture answers once this is called (and a new gate closes for the next test).</summary>
    public void ReleaseSlowPicture()
    {
        // The new gate is in place before the old one opens, so a request that comes later waits
        // again. A release made before the request arrives does not let that request through.
        var gate = _slowGate;
        _slowGate = NewGate();
        gate.TrySetResult();
    }

    /// <summary>An address on this machine where nothing listens.</summary>
    public static string RefusingUrl(string path)
    {
        // Listens for a moment to get a free port from the system, then stops, so a connection to
        // it is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}{path}";
    }

    /// <summary>
    /// Entry 3 gets the named picture paths and the given link; other numbers get paths made from
    /// the number, and the link argument is ignored for them. The leave argument drops the
    /// attribute of that name, as in the document without ratetext. "{base}" stays in the text
    /// until Fill replaces it.
    /// </summary>
    public static string Entry(int n, string? leave = null, string unlockMode = "0", string link = "https://store.example/promoted")
    {
        var attributes = new List<(string Name, string Value)>
        {
            ("imagep", n == 3 ? "{base}" + PortraitPath : $"{{base}}/pics/p{n}.png"),
            ("imagel", n == 3 ? "{base}" + LandscapePath : $"{{base}}/pics/l{n}.png"),
            ("linkto", n == 3 ? link : $"https://store.example/g{n}"),
            ("ratetext", $"Rate game {n}"),
            ("unlockmode", unlockMode),
            ("downloadnow", n == 3 ? "{base}" + SmallPath : $"{{base}}/pics/small{n}.png"),
            ("downloadnow_goto", $"https://store.example/download{n}"),
        };
        var text = string.Join(" ", attributes.Where(a => a.Name != leave).Select(a => $"{a.Name}=\"{a.Value}\""));
        return $"<g{n} {text}/>";
    }

    public static string Document(params string[] entries) =>
        $"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<morvun promo=\"SPRING24\">\n  {string.Join("\n  ", entries)}\n</morvun>\n";

    public static readonly string Good = Document(Entry(1), Entry(2), Entry(3));

    public static byte[] Png(int width, int height, Color color)
    {
        var t = new Texture2D("p", width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) t.SetPixel(x, y, color);
        return Coaster.TestSupport.TestPictures.Png(t);
    }

    /// <summary>A valid PNG start that claims 20,000 x 20,000 pixels.</summary>
    public static byte[] HugePngHeader()
    {
        // In a PNG, 8 bytes of signature and 8 of chunk length and type come before the width at
        // byte 16 and the height at byte 20, both big-endian. The claimed size is 400 million
        // pixels, 1.6 GB at four bytes each, from a file of a few dozen bytes.
        var png = Png(1, 1, Color.White);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 20_000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 20_000);
        return png;
    }

    private void AddRoutes()
    {
        Doc("/morvun/morvun.xml", Good);
        Doc("/docs/unlock1.xml", Document(Entry(1), Entry(3, unlockMode: "1")));
        Doc("/docs/only3.xml", Document(Entry(3)));
        // The first line of Good, its XML declaration, is cut off, because the new text brings its
        // own and a second one would make the document malformed.
        Doc("/docs/dtd.xml", "<?xml version=\"1.0\"?>\n<!DOCTYPE morvun [ <!ELEMENT morvun ANY> ]>\n" + Good[(Good.IndexOf('\n') + 1)..]);
        Doc("/docs/external.xml",
            $"<?xml version=\"1.0\"?>\n<!DOCTYPE morvun [ <!ENTITY ext SYSTEM \"{{base}}{SecretPath}\"> ]>\n<morvun promo=\"&ext;\">{Entry(3)}</morvun>");
        Doc("/docs/laughs.xml", BillionLaughs());
        // Entry 3 is complete before the text breaks off, so a reader could find what it wants and
        // still has to cope with a document that does not parse.
        Doc("/docs/malformed.xml", $"<morvun promo=\"SPRING24\">{Entry(3)}<g4 imagep=\"x");
        // Well formed, but without the entry that a reader with the default id looks for.
        Doc("/docs/noentry.xml", Document(Entry(1), Entry(2)));
        Doc("/docs/noattr.xml", Document(Entry(3, leave: "ratetext")));
        // Just the portrait path is swapped here and in the next three documents, so the other
        // pictures of the entry stay good.
        Doc("/docs/notimage.xml", Document(Entry(3)).Replace(PortraitPath, "/pics/text.png", StringComparison.Ordinal));
        Doc("/docs/hugeheader.xml", Document(Entry(3)).Replace(PortraitPath, "/pics/huge.png", StringComparison.Ordinal));
        Doc("/docs/pic404.xml", Document(Entry(3)).Replace(PortraitPath, "/pics/missing.png", StringComparison.Ordinal));
        Doc("/docs/slow.xml", Document(Entry(3)).Replace(PortraitPath, SlowPath, StringComparison.Ordinal));
        // Replaced before Fill sees it, so the document comes from this server while its pictures
        // point to another host.
        Doc("/docs/remote-http.xml", Document(Entry(3)).Replace("{base}", "http://pictures.example", StringComparison.Ordinal));
        Doc("/docs/badlink.xml", Document(Entry(3, link: "file:///etc/passwd")));
        // The body is a good document under an error status, so a reader that looks at the content
        // alone would accept it.
        _routes["/docs/xmlerror404.xml"] = (s, _) => Write(s, Response(404, "Not Found", Fill(Document(Entry(3)))));

        Raw("/docs/404", Response(404, "Not Found", "<html><body>No such page</body></html>"u8.ToArray()));
        Raw("/docs/500", Response(500, "Internal Server Error", "server broke\nat line 2"u8.ToArray()));
        // Redirects to itself, so each hop that is followed adds one more request to Paths.
        Raw("/docs/loop", Response(302, "Found", [], "Location: /docs/loop"));
        // The request is read but no byte is sent back, until Dispose cancels the token.
        _routes["/docs/hang"] = (_, _) => Task.Delay(Timeout.Infinite, _stop.Token);
        _routes["/docs/reset"] = Reset;
        _routes["/docs/flood"] = (s, _) => Flood(s, sized: true);
        _routes["/docs/flood-unsized"] = (s, _) => Flood(s, sized: false);

        Raw(PortraitPath, Response(200, "OK", Png(PortraitSize.W, PortraitSize.H, Color.Red)));
        Raw(LandscapePath, Response(200, "OK", Png(LandscapeSize.W, LandscapeSize.H, Color.Green)));
        Raw(SmallPath, Response(200, "OK", Png(SmallSize.W, SmallSize.H, Color.Blue)));
        Raw("/pics/text.png", Response(200, "OK", "<html>this is not a picture</html>"u8.ToArray()));
        Raw("/pics/huge.png", Response(200, "OK", HugePngHeader()));
        Raw("/pics/missing.png", Response(404, "Not Found", "no picture here"u8.ToArray()));
        // Reads the gate when the request arrives, not when the route is added, so each request
        // waits on the gate current at that time. The token ends the wait on Dispose.
        _routes[SlowPath] = async (s, _) =>
        {
            await _slowGate.Task.WaitAsync(_stop.Token);
            await Write(s, Response(200, "OK", Png(PortraitSize.W, PortraitSize.H, Color.Red)));
        };
    }

    /// <summary>
    /// The reply is built anew for each request, while Raw sends bytes that were prepared once.
    /// </summary>
    private void Doc(string path, string text) => _routes[path] = (s, _) => Write(s, Response(200, "OK", Fill(text)));

    private void Raw(string path, byte[] response) => _routes[path] = (s, _) => Write(s, response);

    private byte[] Fill(string text) => Encoding.UTF8.GetBytes(text.Replace("{base}", BaseUrl, StringComparison.Ordinal));

    private static string BillionLaughs()
    {
        // The first entity is 3 characters long and each of the nine that follow repeats the one
        // before ten times: 30, 300 and so on, up to 3 billion characters for the last. A reader
        // that expands entities would run out of memory on a short document.
        var sb = new StringBuilder("<?xml version=\"1.0\"?>\n<!DOCTYPE morvun [\n <!ENTITY lol0 \"lol\">\n");
        for (var i = 1; i <= 9; i++)
            sb.Append($" <!ENTITY lol{i} \"{string.Concat(Enumerable.Repeat($"&lol{i - 1};", 10))}\">\n");
        sb.Append("]>\n<morvun promo=\"&lol9;\">").Append(Entry(3)).Append("</morvun>");
        return sb.ToString();
    }

    private async Task Reset(NetworkStream stream, TcpClient client)
    {
        // Promises 5000 bytes and sends 100, so the client is in the middle of the body when the
        // connection breaks.
        var head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 5000\r\n\r\n");
        await stream.WriteAsync(head, _stop.Token);
        await stream.WriteAsync(Encoding.UTF8.GetBytes(Good[..100]), _stop.Token);
        await stream.FlushAsync(_stop.Token);
        // Linger zero: closing sends a reset instead of an orderly end.
        client.Client.LingerState = new LingerOption(true, 0);
        client.Client.Close();
    }

    private async Task Flood(NetworkStream stream, bool sized)
    {
        // With a length the client can refuse from the header alone; without one it has to count
        // the bytes as they come in.
        var head = sized ? $"HTTP/1.1 200 OK\r\nContent-Length: {FloodBytes}\r\n\r\n" : "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
        // One chunk is 18 characters times 4096, or 73,728 bytes, so a full flood takes 712 of
        // them. The repeated opening tags never close.
        var chunk = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("<morvun promo=\"x\">", 4096)));
        for (long sent = 0; sent < FloodBytes; sent += chunk.Length)
            await stream.WriteAsync(chunk, _stop.Token); // stops with an error once the client hangs up
    }

    private Task Write(NetworkStream stream, byte[] response) => stream.WriteAsync(response, _stop.Token).AsTask();

    /// <summary>
    /// The length is counted in bytes of the body, after encoding. Each connection serves one
    /// request, which the Connection header tells the client.
    /// </summary>
    public static byte[] Response(int status, string reason, byte[] body, params string[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n");
        foreach (var h in headers) head.Append(h).Append("\r\n");
        head.Append("\r\n");
        return [.. Encoding.ASCII.GetBytes(head.ToString()), .. body];
    }

    /// <summary>
    /// Without this option the waiting route could continue inside ReleaseSlowPicture, on the
    /// test's own thread.
    /// </summary>
    private static TaskCompletionSource NewGate() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, and that is
            // how the loop ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _clients.Add(client);
            // Not awaited, so a route that hangs does not hold up other connections.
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
            // The head may arrive in several pieces, so reading goes on until the blank line that
            // ends it. Zero bytes means the client hung up first.
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            // The request line is split at its spaces: "GET /docs/404 HTTP/1.1" gives "/docs/404".
            var path = head.ToString().Split(' ', 3)[1];
            // Recorded before the route runs, so requests that hang or are cut off are counted
            // too.
            Paths.Enqueue(path);
            if (_routes.TryGetValue(path, out var route)) await route(stream, client);
            else await Write(stream, Response(404, "Not Found", "unknown"u8.ToArray()));
            // The reset route has already closed its socket, so there is nothing left to close in
            // that case.
            if (client.Connected) client.Close();
        }
        catch (Exception) when (_stop.IsCancellationRequested) { }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
    }

    public void Dispose()
    {
        // Cancelled first, so that errors from the closing sockets are seen as part of the
        // shutdown. The token source is disposed of last, after the listener and the clients.
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _clients) c.Dispose();
        _stop.Dispose();
    }
}
