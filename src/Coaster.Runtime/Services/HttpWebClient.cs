using System.Collections.Concurrent;
using System.Net;

namespace Coaster.Runtime.Services;

/// <summary>
/// Downloads over HTTP(S) on worker threads and hands results to the main thread in <see cref="Update"/>.
/// Each request has one time limit for everything (connecting, redirects, body) and a size cap on its
/// body. Redirects are followed here rather than by the handler, so each hop can be checked: at most
/// <see cref="MaxRedirects"/>, http(s) only, and never from https down to http except on this machine.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    public const int MaxRedirects = 5;
    public const string BodyTooLarge = "Body too large";
    public const string RequestTimeout = "Request timeout";
    public const string TooManyRedirects = "Too many redirects";

    private const int ChunkBytes = 16 * 1024;

    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;
    private readonly CancellationTokenSource _shutdown = new();
    private readonly ConcurrentQueue<(Action<WebResult> OnDone, WebResult Result)> _done = new();
    private int _inFlight;
    private bool _disposed;

    /// <param name="userAgent">The product name and version the requests carry ("Name/1.0"), or none.</param>
    public HttpWebClient(TimeSpan timeout, string? userAgent = null) : this(timeout, CreateHandler(timeout), userAgent) { }

    internal HttpWebClient(TimeSpan timeout, HttpMessageHandler handler, string? userAgent = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(timeout, TimeSpan.Zero);
        _timeout = timeout;
        _http = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        if (!string.IsNullOrEmpty(userAgent)) _http.DefaultRequestHeaders.UserAgent.ParseAdd(userAgent);
    }

    public static HttpWebClient FromSettings(ServiceSettings settings, string? userAgent = null) =>
        // Settings made in code skip the file's checks; the range still holds.
        new(TimeSpan.FromSeconds(double.IsFinite(settings.WebTimeoutSeconds) ? Math.Clamp(settings.WebTimeoutSeconds, 0.5, 300) : 10), userAgent);

    /// <summary>Requests started and not yet delivered.</summary>
    public int InFlight => _inFlight;

    /// <summary>Results waiting for the next <see cref="Update"/>.</summary>
    internal int ReadyCount => _done.Count;

    public void Get(string url, long maxBytes, Action<WebResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _inFlight++;
        if (!IsFetchable(url, out var uri))
        {
            _done.Enqueue((onDone, NetworkError("Unsupported address")));
            return;
        }
        // Even name lookup can take a while: nothing of the request runs on the caller's thread.
#pragma warning disable RS0030 // the web service's own worker; its result comes back through Update on the main thread
        _ = Task.Run(() => FetchAndQueueAsync(uri, maxBytes, onDone));
#pragma warning restore RS0030
    }

    public void Update()
    {
        // Only what is ready now: a callback that starts a request that fails at once waits a frame.
        for (var n = _done.Count; n > 0 && _done.TryDequeue(out var item); n--)
        {
            _inFlight--;
            item.OnDone(item.Result);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _shutdown.Cancel();
        _http.Dispose();
        _shutdown.Dispose();
    }

    /// <summary>Whether a redirect from <paramref name="from"/> may be followed to <paramref name="to"/>.</summary>
    internal static bool RedirectAllowed(Uri from, Uri to)
    {
        if (!to.IsAbsoluteUri || (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps)) return false;
        if (string.IsNullOrEmpty(to.Host)) return false;
        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp) return to.IsLoopback;
        return true;
    }

    private static bool IsFetchable(string? url, out Uri uri)
    {
        uri = null!;
        if (!OutsideAddress.IsOpenable(url)) return false;
        uri = new Uri(url!, UriKind.Absolute);
        return true;
    }

    private static SocketsHttpHandler CreateHandler(TimeSpan timeout) => new()
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        ConnectTimeout = timeout,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    };

    private async Task FetchAndQueueAsync(Uri uri, long maxBytes, Action<WebResult> onDone)
    {
        WebResult result;
        try
        {
            result = await FetchAsync(uri, maxBytes).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            // The worker is the boundary: whatever went wrong, the caller still gets its one result.
            result = NetworkError(ex.Message);
        }
        if (!_shutdown.IsCancellationRequested) _done.Enqueue((onDone, result));
    }

    private async Task<WebResult> FetchAsync(Uri uri, long maxBytes)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
        limit.CancelAfter(_timeout);
        var token = limit.Token;
        try
        {
            for (var redirects = 0; ; redirects++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                var status = (int)response.StatusCode;

                if (IsRedirect(response.StatusCode) && response.Headers.Location is { } location)
                {
                    if (redirects >= MaxRedirects) return NetworkError(TooManyRedirects);
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (!RedirectAllowed(uri, next)) return NetworkError("Redirect refused");
                    uri = next;
                    continue;
                }

                if (status >= 400)
                {
                    // An error page is only shown in the log: keep the start of it rather than failing.
                    var (page, _) = await ReadBodyAsync(response, maxBytes, token).ConfigureAwait(false);
                    return new WebResult(false, true, status, $"HTTP/{response.Version} {status} {response.ReasonPhrase}", page);
                }

                if (response.Content.Headers.ContentLength > maxBytes) return NetworkError(BodyTooLarge);
                var (body, complete) = await ReadBodyAsync(response, maxBytes, token).ConfigureAwait(false);
                return complete ? new WebResult(false, false, status, "", body) : NetworkError(BodyTooLarge);
            }
        }
        catch (OperationCanceledException) when (!_shutdown.IsCancellationRequested)
        {
            return NetworkError(RequestTimeout);
        }
    }

    /// <summary>Reads at most <paramref name="maxBytes"/>; complete is false when more was on its way.</summary>
    private static async Task<(byte[] Body, bool Complete)> ReadBodyAsync(HttpResponseMessage response, long maxBytes, CancellationToken token)
    {
        using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var chunk = new byte[ChunkBytes];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (read == 0) return (body.ToArray(), true);
            var room = maxBytes - body.Length;
            if (read > room)
            {
                body.Write(chunk, 0, (int)room);
                return (body.ToArray(), false);
            }
            body.Write(chunk, 0, read);
        }
    }

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static WebResult NetworkError(string error) => new(true, false, 0, error, []);
}
