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
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static readonly HostLocal<HttpTool?> s_instance = new();

    private readonly ConcurrentQueue<(Action<string?>? Callback, string? Text, string? Error)> _answers = new();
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
            if (answer.Error is not null) Log.GameWarning(answer.Error);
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
        _answers.Enqueue((callback, null, null));
    }

    private void Send(HttpMethod method, string? url, string? body, Action<string?>? callback, string? contentType)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.GameWarning($"Web request to an invalid address '{url}' not sent");
            Fail(callback);
            return;
        }
        var request = new HttpRequestMessage(method, uri);
        if (body is not null || contentType is not null)
        {
            var content = new StringContent(body ?? "", Encoding.UTF8);
            if (contentType is not null) content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            request.Content = content;
        }
        RequestsStarted++;
        _pending++;
        var timeout = RequestTimeout;
        _ = Task.Run(async () =>
        {
            string? text = null, error = null;
            try
            {
                using var cts = new CancellationTokenSource(timeout);
                using (request)
                using (var response = await s_client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false))
                {
                    if (response.IsSuccessStatusCode) text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
                    else error = $"Web request to {uri.GetLeftPart(UriPartial.Path)} answered {(int)response.StatusCode}";
                }
            }
            catch (Exception e)
            {
                error = $"Web request to {uri.GetLeftPart(UriPartial.Path)} failed: {e.Message}";
            }
            // Logging and callbacks wait for the main thread.
            _answers.Enqueue((callback, text, error));
        });
    }
}
