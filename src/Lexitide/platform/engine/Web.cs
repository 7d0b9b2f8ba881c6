using System.Net;

namespace Lexitide.Platform.Engine;

/// <summary>What the game needs of HTTP: a GET that answers later with status, body and headers.</summary>
public interface IHttpBackend
{
    Task<HttpAnswer> GetAsync(string url, CancellationToken cancel);
}

public sealed record HttpAnswer(int Status, byte[] Body, IReadOnlyDictionary<string, string> Headers, string? Error = null);

public sealed class HttpClientBackend : IHttpBackend
{
    static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(20) };

    public async Task<HttpAnswer> GetAsync(string url, CancellationToken cancel)
    {
        try
        {
            using var resp = await Client.GetAsync(url, cancel).ConfigureAwait(false);
            var body = await resp.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
            var headers = new Dictionary<string, string>();
            foreach (var h in resp.Headers.Concat(resp.Content.Headers))
                headers[h.Key.ToUpperInvariant()] = string.Join(",", h.Value);
            if (resp.Headers.Date is { } d) headers["DATE"] = d.ToString("R");
            return new HttpAnswer((int)resp.StatusCode, body, headers);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            return new HttpAnswer(0, Array.Empty<byte>(), new Dictionary<string, string>(), e.Message);
        }
    }
}

/// <summary>
/// A web request a timed step waits on (yield return it); the answer is read on the main thread
/// in the frame after it arrives, never blocking one.
/// </summary>
public sealed class WebRequest : YieldInstruction
{
    public static IHttpBackend Backend { get; set; } = new HttpClientBackend();

    readonly Task<HttpAnswer> _task;
    readonly CancellationTokenSource _cancel = new();
    public string url { get; }

    WebRequest(string url)
    {
        this.url = url;
        _task = string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https")
            ? Task.FromResult(new HttpAnswer(0, Array.Empty<byte>(), new Dictionary<string, string>(), $"not a web address: {url}"))
            : Backend.GetAsync(url, _cancel.Token);
    }

    public static WebRequest Get(string url) => new(url);

    /// <summary>
    /// Null when the text is a root that file names are put after: an https:// address, or an
    /// http:// one on this machine, ending in its path. Else why it is not one. The address
    /// parser forgives what a root must not carry (a trailing line break from a settings file
    /// is trimmed, a "?" or "#" would swallow every name put after it), so the raw text is checked first.
    /// </summary>
    public static string? RootProblem(string? root)
    {
        if (string.IsNullOrEmpty(root)) return "no address";
        foreach (var c in root)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return "the address holds a space or a control character";
        if (root.Contains('?') || root.Contains('#')) return "the address goes on past its path";
        if (!Uri.TryCreate(root, UriKind.Absolute, out var uri)) return "not a web address";
        if (uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || (IPAddress.TryParse(uri.Host, out var ip) && IPAddress.IsLoopback(ip)))) return null;
        return $"{uri.Scheme}:// is neither https:// nor the loopback host";
    }

    public override bool KeepWaiting => !_task.IsCompleted;
    public bool isDone => _task.IsCompleted;
    HttpAnswer Answer => _task.IsCompletedSuccessfully ? _task.Result : new HttpAnswer(0, Array.Empty<byte>(), new Dictionary<string, string>(), _task.Exception?.GetBaseException().Message ?? "cancelled");

    public int responseCode => isDone ? Answer.Status : 0;
    /// <summary>A transport error, or null for any answer of the server (whatever its status).</summary>
    public string? error => !isDone ? null : Answer.Error ?? (Answer.Status is >= 200 and < 300 ? null : $"HTTP {Answer.Status}");
    public bool succeeded => isDone && error is null;
    public string text => isDone ? System.Text.Encoding.UTF8.GetString(Answer.Body) : "";
    public byte[] bytes => isDone ? Answer.Body : Array.Empty<byte>();
    public IReadOnlyDictionary<string, string> responseHeaders => isDone ? Answer.Headers : new Dictionary<string, string>();
    public string? GetResponseHeader(string name) => responseHeaders.TryGetValue(name.ToUpperInvariant(), out var v) ? v : null;
    public void Abort() => _cancel.Cancel();
}

/// <summary>Templates of objects by path ("DecorationsPrefabs/Shell"): a builder that makes a fresh copy.</summary>
public static class Prefabs
{
    static readonly Dictionary<string, Func<GameObject?, GameObject>> Builders = new();

    public static void Register(string path, Func<GameObject?, GameObject> builder) => Builders[path] = builder;
    public static bool Exists(string path) => Builders.ContainsKey(path);

    /// <summary>A new object from the template, under the parent; null (and a log line) for an unknown path.</summary>
    public static GameObject? Instantiate(string path, GameObject? parent = null)
    {
        if (Builders.TryGetValue(path, out var b)) return b(parent);
        Log.Error($"[Prefabs] no template at {path}");
        return null;
    }
}
