/*
 * Runs a small HTTP server on the loopback address for tests that need a web service. The
 * constructor finds a port and starts the Serve loop, which queues each request, passes it to
 * Handler and writes the Reply out as given. Requests are answered one after another on a
 * background task, so handlers run off the test's thread. Dispose stops the listener, which ends
 * the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lanternfall.Game.Tests.Services;

/// <summary>
/// A web service stand-in on this machine (HttpListener on 127.0.0.1, a free port) whose answers a test writes whole:
/// status, headers and raw body bytes, so it can redirect, gzip-encode or answer with far too much.
/// </summary>
public sealed class ServiceServer : IDisposable
{
    public sealed record Request(string Method, string PathAndQuery, string? ContentType, string Body)
    {
        public string Path => PathAndQuery.Split('?')[0];
    }

    public sealed record Reply(int Status, byte[] Body, IReadOnlyDictionary<string, string>? Headers = null)
    {
        public static Reply Json(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text));
    }

    private readonly HttpListener _listener;
    private readonly Task _loop;

    public ServiceServer(Func<Request, Reply> handler)
    {
        Handler = handler;
        // A probe on port 0 lets the system pick a free port, which HttpListener then needs by
        // number. Another process may take it in between, so a failed start is retried with a new
        // port; the sixth failure is thrown.
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                _listener = listener;
                BaseUrl = $"http://127.0.0.1:{port}";
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
        // Starts only after _listener is set, because the loop reads it straight away.
        _loop = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    /// <summary>
    /// Read anew for each request, so a replacement takes effect from the next one.
    /// </summary>
    public Func<Request, Reply> Handler { get; set; }

    public ConcurrentQueue<Request> Requests { get; } = new();

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the pending wait throw, which is the normal way out
                // of the loop.
                return;
            }
            try
            {
                string body;
                using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
                var request = new Request(ctx.Request.HttpMethod, ctx.Request.Url!.PathAndQuery, ctx.Request.ContentType, body);
                // Queued before the handler runs, so a request is visible to the test even while
                // its answer is still being made.
                Requests.Enqueue(request);
                var reply = Handler(request);
                ctx.Response.StatusCode = reply.Status;
                ctx.Response.ContentType = "application/json";
                foreach (var (name, value) in reply.Headers ?? new Dictionary<string, string>()) ctx.Response.Headers[name] = value;
                // The length has to be set before the first body byte, since the headers go out
                // with it.
                ctx.Response.ContentLength64 = reply.Body.Length;
                await ctx.Response.OutputStream.WriteAsync(reply.Body);
                ctx.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                // The client hung up (a refused or capped answer): nothing to do.
            }
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        // Waits at most two seconds for the loop to end and ignores an error it ended with, so
        // that cleaning up cannot fail the test.
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
