/*
 * Exercises the game's web client against a small HTTP server running in the same process. A
 * request is started with Get and its work goes on in the background, but the callback runs only
 * when Update is called, so most tests go through a helper that keeps calling Update until a
 * result arrives. The server picks a canned reply by path: documents, error pages, oversized
 * bodies, redirects, or silence. The remaining tests look at the counters between Get and Update,
 * or at the redirect rule alone without any network.
 */
using Coaster.Runtime.Services;

namespace Coaster.Runtime.Tests.Services;

public sealed class HttpWebClientTests : IDisposable
{
    private readonly LoopbackHttpServer _server;
    /// <summary>
    /// Ten seconds is well inside the 20 seconds Fetch waits, so a stalled request comes back as a
    /// result instead of a TimeoutException.
    /// </summary>
    private readonly HttpWebClient _client = new(TimeSpan.FromSeconds(10));

    public HttpWebClientTests()
    {
        // Two replies break the cap of 100 in different ways: "/big" announces 1000 bytes up
        // front, while "/big-unsized" gives no length, so the excess shows only while reading. The
        // null for "/hang" leaves the connection open with no answer.
        _server = new LoopbackHttpServer(path => path switch
        {
            "/doc" => LoopbackHttpServer.Response(200, "OK", "<morvun promo=\"x\"/>"),
            "/missing" => LoopbackHttpServer.Response(404, "Not Found", "no such page"),
            "/big" => LoopbackHttpServer.Response(200, "OK", new byte[1000]),
            "/big-unsized" => LoopbackHttpServer.UnsizedResponse(new byte[100_000]),
            "/exact" => LoopbackHttpServer.Response(200, "OK", new byte[100]),
            "/big-error" => LoopbackHttpServer.Response(500, "Internal Server Error", new string('e', 1000)),
            "/hang" => null,
            "/hop" => LoopbackHttpServer.Response(302, "Found", "", "Location: /doc"),
            "/loop" => LoopbackHttpServer.Response(302, "Found", "", "Location: /loop"),
            "/to-file" => LoopbackHttpServer.Response(302, "Found", "", "Location: file:///etc/passwd"),
            _ => LoopbackHttpServer.Response(400, "Bad Request", ""),
        });
    }

    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
    }

    /// <summary>Runs frames until the result arrives (at most ~20 s), as the game's loop would.</summary>
    private static WebResult Fetch(HttpWebClient client, string url, long maxBytes = 1 << 20)
    {
        WebResult? result = null;
        // The callback fills the local variable from inside Update on this same thread, so the
        // loop needs no locking.
        client.Get(url, maxBytes, r => result = r);
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (result == null && DateTime.UtcNow < deadline)
        {
            client.Update();
            // Sleeps only while nothing has come, giving the background request time without
            // spinning.
            if (result == null) Thread.Sleep(5);
        }
        return result ?? throw new TimeoutException("no result delivered");
    }

    [Fact]
    public void A_document_arrives_with_its_body()
    {
        var r = Fetch(_client, _server.Url("/doc"));
        Assert.True(r.Ok);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal("<morvun promo=\"x\"/>", r.Text);
        Assert.Equal(0, _client.InFlight);
    }

    [Fact]
    public void A_404_is_an_http_error_with_its_body()
    {
        var r = Fetch(_client, _server.Url("/missing"));
        Assert.True(r.IsHttpError);
        Assert.False(r.IsNetworkError);
        Assert.Equal(404, r.StatusCode);
        // The body stays available on an HTTP error, and the error text carries the status code.
        Assert.Contains("404", r.Error);
        Assert.Equal("no such page", r.Text);
    }

    /// <summary>
    /// An error page over the cap is shortened and still reported as an HTTP error, unlike a
    /// successful body over the cap, which is refused whole. Here 1000 bytes become the first 100.
    /// </summary>
    [Fact]
    public void An_error_page_is_cut_to_the_cap()
    {
        var r = Fetch(_client, _server.Url("/big-error"), maxBytes: 100);
        Assert.True(r.IsHttpError);
        Assert.Equal(500, r.StatusCode);
        Assert.Equal(new string('e', 100), r.Text);
    }

    [Theory]
    [InlineData("/big")]
    [InlineData("/big-unsized")]
    public void A_body_beyond_the_cap_is_refused(string path)
    {
        var r = Fetch(_client, _server.Url(path), maxBytes: 100);
        Assert.True(r.IsNetworkError);
        Assert.Equal("Body too large", r.Error);
        // Nothing of a refused body is handed over, not even the part that would have fitted.
        Assert.Empty(r.Body);
    }

    /// <summary>
    /// The cap is inclusive: 100 bytes pass with a cap of 100.
    /// </summary>
    [Fact]
    public void A_body_of_exactly_the_cap_is_accepted()
    {
        var r = Fetch(_client, _server.Url("/exact"), maxBytes: 100);
        Assert.True(r.Ok);
        Assert.Equal(100, r.Body.Length);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        // Uses its own client with a short limit, so the test does not have to sit through the
        // shared client's ten seconds.
        using var client = new HttpWebClient(TimeSpan.FromMilliseconds(300));
        var r = Fetch(client, _server.Url("/hang"));
        Assert.True(r.IsNetworkError);
        Assert.Equal("Request timeout", r.Error);
    }

    [Fact]
    public void A_redirect_is_followed()
    {
        var r = Fetch(_client, _server.Url("/hop"));
        Assert.True(r.Ok);
        Assert.Equal("<morvun promo=\"x\"/>", r.Text);
    }

    [Fact]
    public void A_redirect_loop_stops_after_five_hops()
    {
        var r = Fetch(_client, _server.Url("/loop"));
        Assert.True(r.IsNetworkError);
        Assert.Equal("Too many redirects", r.Error);
        // The server records each request it reads, so the first request plus MaxRedirects
        // followed ones must appear; the redirect after that is not requested.
        Assert.Equal(1 + HttpWebClient.MaxRedirects, _server.Paths.Count(p => p == "/loop"));
    }

    [Fact]
    public void A_redirect_to_a_local_file_is_refused()
    {
        var r = Fetch(_client, _server.Url("/to-file"));
        Assert.True(r.IsNetworkError);
        Assert.Equal("Redirect refused", r.Error);
    }

    /// <summary>
    /// Only http and https targets pass, and a step down from https to http is refused unless the
    /// target is the local machine, by name or by IPv4 or IPv6 loopback address. Changing host is
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData("https://a.example/x", "https://b.example/y", true)]
    [InlineData("http://a.example/x", "https://a.example/x", true)]
    [InlineData("http://a.example/x", "http://b.example/x", true)]
    [InlineData("https://a.example/x", "http://a.example/x", false)]
    [InlineData("https://a.example/x", "http://127.0.0.1:8080/x", true)]
    [InlineData("https://a.example/x", "http://localhost/x", true)]
    [InlineData("https://a.example/x", "http://[::1]/x", true)]
    [InlineData("https://a.example/x", "ftp://a.example/x", false)]
    [InlineData("https://a.example/x", "file:///etc/passwd", false)]
    [InlineData("https://a.example/x", "javascript:alert(1)", false)]
    public void Which_redirects_may_be_followed(string from, string to, bool allowed) =>
        Assert.Equal(allowed, HttpWebClient.RedirectAllowed(new Uri(from), new Uri(to)));

    [Fact]
    public void A_closed_port_is_a_network_error_with_a_text()
    {
        int port;
        // Port 0 lets the system choose a free port; disposing the probe before the request leaves
        // that port with no listener, so the connection is refused.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        var r = Fetch(_client, $"http://127.0.0.1:{port}/doc");
        Assert.True(r.IsNetworkError);
        Assert.False(r.IsHttpError);
        Assert.NotEmpty(r.Error);
    }

    /// <summary>
    /// Even an address that can be rejected straight away must not call back from inside Get. The
    /// failure is queued, counts as in flight, and is delivered by the next Update, so callers see
    /// one order of events for good and bad addresses.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("doc.xml")]
    [InlineData("ftp://a.example/doc.xml")]
    public void An_address_that_is_not_http_fails_on_the_next_update_not_at_once(string url)
    {
        WebResult? result = null;
        _client.Get(url, 100, r => result = r);
        Assert.Null(result);
        Assert.Equal(1, _client.InFlight);
        _client.Update();
        Assert.NotNull(result);
        Assert.True(result.IsNetworkError);
        Assert.Equal(0, _client.InFlight);
    }

    [Fact]
    public void Results_are_delivered_only_from_update_on_its_thread()
    {
        WebResult? result = null;
        var deliveredOn = -1;
        _client.Get(_server.Url("/doc"), 1000, r => { result = r; deliveredOn = Environment.CurrentManagedThreadId; });
        // Waits for the reply to be ready without calling Update, so that the null check after it
        // proves that arrival alone does not run the callback.
        Assert.True(SpinWait.SpinUntil(() => _client.ReadyCount == 1, TimeSpan.FromSeconds(20)));
        Assert.Null(result);
        // A request stays in flight until its callback has been delivered, so one that is ready
        // but undelivered still counts.
        Assert.Equal(1, _client.InFlight);

        _client.Update();
        Assert.NotNull(result);
        Assert.Equal(Environment.CurrentManagedThreadId, deliveredOn);
        Assert.Equal(0, _client.InFlight);
    }

    [Fact]
    public void Get_does_not_wait_for_the_server()
    {
        // The server answers only once Get has returned; a Get that waited would run into the
        // time limit and find its failure already queued.
        using var gate = new ManualResetEventSlim();
        using var server = new LoopbackHttpServer(_ =>
        {
            // Waiting here blocks only the task serving this connection. The limit of 30 seconds
            // is longer than the client's 5, so a Get that waited would time out first, and it
            // still frees the thread if the test fails before opening the gate.
            gate.Wait(TimeSpan.FromSeconds(30));
            return LoopbackHttpServer.Response(200, "OK", "late");
        });
        using var client = new HttpWebClient(TimeSpan.FromSeconds(5));
        WebResult? result = null;
        client.Get(server.Url("/slow"), 100, r => result = r);
        // Must be checked before the gate opens; afterwards a ready reply would be legitimate.
        Assert.Equal(0, client.ReadyCount);
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => client.ReadyCount == 1, TimeSpan.FromSeconds(20)));
        client.Update();
        Assert.Equal("late", result?.Text);
    }
}
