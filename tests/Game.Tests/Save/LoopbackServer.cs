/*
 * Lets a test talk HTTP without leaving the machine. The constructor finds a port, starts the
 * listener and then runs the serving loop in the background. The loop takes one request at a time:
 * it reads the body, queues the request, calls the handler and sends its answer as JSON. Dispose
 * stops the listener, which ends the pending wait and so the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lanternfall.Game.Tests.Save;

/// <summary>A real HTTP service on 127.0.0.1 at a free port; records every request and answers through a handler.</summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Request(string Method, string Path, string? ContentType, string Body);

    private readonly HttpListener _listener;
    private readonly Task _loop;

    public LoopbackServer(Func<Request, (int Status, string Body)> handler)
    {
        Handler = handler;
        for (int attempt = 0; ; attempt++)
        {
            // Port 0 lets the system pick a free port, which is released again before the listener
            // takes it. Another process may grab it in between, hence up to five retries; the
            // sixth failure is thrown.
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
        // Started last, because Serve reads _listener.
        _loop = Task.Run(Serve);
    }

    public string BaseUrl { get; }

    /// <summary>
    /// Read anew for each request, so a test can change the answers while the server runs.
    /// </summary>
    public Func<Request, (int Status, string Body)> Handler { get; set; }

    public ConcurrentQueue<Request> Requests { get; } = new();

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                // Stopping the listener makes this wait throw, which is the normal way out.
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            string body;
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            var request = new Request(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, ctx.Request.ContentType, body);
            // Queued before the answer is sent, so a client that has its answer finds the request
            // recorded.
            Requests.Enqueue(request);
            var (status, answer) = Handler(request);
            var bytes = Encoding.UTF8.GetBytes(answer);
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "application/json";
            // Counted in bytes, which exceeds the character count for non-ASCII text.
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        // The wait is bounded so that a stuck handler cannot hang the test run.
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
