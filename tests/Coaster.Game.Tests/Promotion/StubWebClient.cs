using System.Text;
using Coaster.Runtime.Services;

namespace Coaster.Game.Tests.Promotion;

/// <summary>
/// Answers from a table in memory, delivered on the next <see cref="Update"/> as the real client does;
/// addresses the table does not know go to <see cref="Fallback"/>, or fail as unknown.
/// </summary>
public sealed class StubWebClient(Func<string, WebResult?> answer) : IWebClient
{
    private readonly Queue<(Action<WebResult> OnDone, WebResult Result)> _ready = new();

    public IWebClient? Fallback { get; set; }
    public List<string> Requested { get; } = new();

    public int InFlight => _ready.Count + (Fallback?.InFlight ?? 0);

    public static WebResult Ok(string body) => Ok(Encoding.UTF8.GetBytes(body));
    public static WebResult Ok(byte[] body) => new(false, false, 200, "", body);
    public static WebResult NotFound { get; } = new(false, true, 404, "HTTP/1.1 404 Not Found", "gone"u8.ToArray());

    public void Get(string url, long maxBytes, Action<WebResult> onDone)
    {
        Requested.Add(url);
        var result = answer(url);
        if (result == null && Fallback != null)
        {
            Fallback.Get(url, maxBytes, onDone);
            return;
        }
        result ??= NotFound;
        if (result.Body.Length > maxBytes) result = new WebResult(true, false, 0, "Body too large", []);
        _ready.Enqueue((onDone, result));
    }

    public void Update()
    {
        for (var n = _ready.Count; n > 0; n--)
        {
            var (onDone, result) = _ready.Dequeue();
            onDone(result);
        }
        Fallback?.Update();
    }
}
