namespace Coaster.Runtime.Services;

/// <summary>Result of a download: either bytes and a status, or an error text.</summary>
public sealed record WebResult(bool IsNetworkError, bool IsHttpError, int StatusCode, string Error, byte[] Body)
{
    public string Text => System.Text.Encoding.UTF8.GetString(Body);
    public bool Ok => !IsNetworkError && !IsHttpError;
}

/// <summary>Fetches documents and pictures off the main thread and delivers results on it (from <see cref="Update"/>).</summary>
public interface IWebClient
{
    void Get(string url, long maxBytes, Action<WebResult> onDone);

    /// <summary>Delivers finished requests; called once per frame on the main thread.</summary>
    void Update();

    int InFlight { get; }
}

/// <summary>No network: every request fails at once with a network error.</summary>
public sealed class OfflineWebClient : IWebClient
{
    private readonly Queue<(Action<WebResult>, WebResult)> _done = new();
    public int InFlight => _done.Count;

    public void Get(string url, long maxBytes, Action<WebResult> onDone) =>
        _done.Enqueue((onDone, new WebResult(true, false, 0, "Cannot connect to destination host", Array.Empty<byte>())));

    public void Update()
    {
        while (_done.Count > 0)
        {
            var (cb, r) = _done.Dequeue();
            cb(r);
        }
    }
}
