using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Services;

/// <summary>
/// The game's web client: GET and POST with a content type and a text body. Requests run on the thread pool; their
/// answers (the response text, or null for any failure: no connection, timeout, a status outside 2xx) wait in a queue
/// that the tool drains in its Update, so callbacks always run on the main thread, in completion order, even while
/// the game is paused. One per host, created on first use and kept across scenes.
/// </summary>
public sealed class HttpTool : Component
{
    [ProcessConstant("one connection pool for the process, as the framework advises; it holds no game state")]
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        // Redirects are followed by the tool itself, only to safe addresses; bodies are unpacked by it, capped.
        AllowAutoRedirect = false,
        AutomaticDecompression = System.Net.DecompressionMethods.None,
        MaxResponseHeadersLength = 64,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static readonly HostLocal<HttpTool?> s_instance = new();

    private readonly ConcurrentQueue<(Action<string?>? Callback, string? Text, string? Error, bool Loud)> _answers = new();
    private int _pending;

    /// <summary>The live tool of the running host, or null.</summary>
    public static HttpTool? Instance
    {
        get
        {
            var tool = s_instance.Value;
            return tool is not null && tool ? tool : null;
        }
    }

    public static HttpTool GetOrCreate()
    {
        if (Instance is { } tool) return tool;
        return new GameObject(nameof(HttpTool)).AddComponent<HttpTool>();
    }

    /// <summary>How long a request may take, connection included, before it counts as failed.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>Largest response body accepted, after unpacking a gzip-encoded one; a larger answer is a failure.</summary>
    public int MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

    public const int DefaultMaxResponseBytes = 2 * 1024 * 1024;

    /// <summary>Redirects followed for one request at most.</summary>
    public const int MaxRedirects = 3;

    /// <summary>Longest text of an answer written to the log; the rest is counted, not written.</summary>
    public const int MaxLoggedChars = 600;

    /// <summary>The first <see cref="MaxLoggedChars"/> characters of <paramref name="text"/>, with the length of the rest.</summary>
    public static string ForLog(string? text)
    {
        if (text is null) return "";
        return text.Length <= MaxLoggedChars ? text : text[..MaxLoggedChars] + $"... ({text.Length - MaxLoggedChars} more characters)";
    }

    /// <summary>An address a redirect may lead to: https, or http on this machine.</summary>
    public static bool IsSafeRedirect(Uri uri)
    {
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) return false;
        return uri.IsLoopback || (System.Net.IPAddress.TryParse(uri.Host, out var ip) && System.Net.IPAddress.IsLoopback(ip));
    }

    /// <summary>Requests started by this tool (checks and tests).</summary>
    public int RequestsStarted { get; private set; }

    /// <summary>Requests whose callback has not run yet.</summary>
    public int PendingCount => _pending;

    protected override void Awake()
    {
        if (Instance && !ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
            return;
        }
        s_instance.Value = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    protected override void Update()
    {
        while (_answers.TryDequeue(out var answer))
        {
            _pending--;
            // A refused redirect or an oversized answer is the service misbehaving: said in every build.
            if (answer.Error is not null && answer.Loud) Lanternfall.Engine.EngineLog.Warning(answer.Error);
            else if (answer.Error is not null) Log.GameWarning(answer.Error);
            try
            {
                answer.Callback?.Invoke(answer.Text);
            }
            catch (Exception e)
            {
                Log.GameWarning($"Web callback failed: {e}");
            }
        }
    }

    /// <summary>
    /// GET of <paramref name="url"/>. A content type, when given, travels on an empty body, as the services expect
    /// it on every request.
    /// </summary>
    public void Get(string? url, Action<string?>? callback, string? contentType = null)
        => Send(HttpMethod.Get, url, null, callback, contentType);

    public void Post(string? url, string? body, Action<string?>? callback, string contentType = "application/json")
        => Send(HttpMethod.Post, url, body ?? "", callback, contentType);

    /// <summary>Queues a failure without a request (nothing to send to); delivered on the next frame like any answer.</summary>
    public void Fail(Action<string?>? callback)
    {
        _pending++;
        _answers.Enqueue((callback, null, null, false));
    }

    private void Send(HttpMethod method, string? url, string? body, Action<string?>? callback, string? contentType)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.GameWarning($"Web request to an invalid address '{ForLog(url)}' not sent");
            Fail(callback);
            return;
        }
        RequestsStarted++;
        _pending++;
        var timeout = RequestTimeout;
        int cap = Math.Max(1, MaxResponseBytes);
        _ = Task.Run(async () =>
        {
            string? text = null, error = null;
            bool loud = false;
            try
            {
                using var cts = new CancellationTokenSource(timeout);
                (text, error, loud) = await Fetch(method, uri, body, contentType, cap, cts.Token).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                error = $"Web request to {uri.GetLeftPart(UriPartial.Path)} failed: {e.Message}";
            }
            // Logging and callbacks wait for the main thread.
            _answers.Enqueue((callback, text, error, loud));
        });
    }

    private static HttpRequestMessage Build(HttpMethod method, Uri uri, string? body, string? contentType)
    {
        var request = new HttpRequestMessage(method, uri);
        if (body is not null || contentType is not null)
        {
            var content = new StringContent(body ?? "", Encoding.UTF8);
            if (contentType is not null) content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            request.Content = content;
        }
        return request;
    }

    /// <summary>Sends, following at most <see cref="MaxRedirects"/> redirects to safe addresses, and reads the body
    /// within <paramref name="cap"/> bytes (unpacked).</summary>
    private static async Task<(string? Text, string? Error, bool Loud)> Fetch(HttpMethod method, Uri uri, string? body, string? contentType, int cap, CancellationToken token)
    {
        for (int hop = 0; ; hop++)
        {
            using var request = Build(method, uri, body, contentType);
            using var response = await s_client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (!IsSafeRedirect(next)) return (null, $"Web request to {uri.GetLeftPart(UriPartial.Path)} redirected to {ForLog(next.GetLeftPart(UriPartial.Authority))}, which is not https; not followed", true);
                if (hop >= MaxRedirects) return (null, $"Web request to {uri.GetLeftPart(UriPartial.Path)}: more than {MaxRedirects} redirects", true);
                if (status is 301 or 302 or 303 && method == HttpMethod.Post)
                {
                    method = HttpMethod.Get;
                    body = null;
                    contentType = null;
                }
                uri = next;
                continue;
            }
            if (!response.IsSuccessStatusCode) return (null, $"Web request to {uri.GetLeftPart(UriPartial.Path)} answered {status}", false);
            if (response.Content.Headers.ContentLength is long length && length > cap)
                return (null, $"Web answer from {uri.GetLeftPart(UriPartial.Path)} is {length} bytes, more than {cap}; not read", true);
            await using var raw = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            bool gzip = response.Content.Headers.ContentEncoding.Any(e => e.Equals("gzip", StringComparison.OrdinalIgnoreCase));
            await using var stream = gzip ? new System.IO.Compression.GZipStream(raw, System.IO.Compression.CompressionMode.Decompress) : raw;
            var bytes = await ReadCapped(stream, cap, token).ConfigureAwait(false);
            if (bytes is null) return (null, $"Web answer from {uri.GetLeftPart(UriPartial.Path)} is larger than {cap} bytes; dropped", true);
            return (Encoding.UTF8.GetString(bytes), null, false);
        }
    }

    private static async Task<byte[]?> ReadCapped(Stream stream, int cap, CancellationToken token)
    {
        using var output = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (output.Length + read > cap) return null;
            output.Write(buffer, 0, read);
        }
        return output.ToArray();
    }
}
