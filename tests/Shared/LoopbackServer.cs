/*
 * Runs an in-process HTTP server whose replies a test can script, hold back and count. The
 * constructor starts a background loop that records the path and query of a request and then runs
 * its handler on a separate pool task. The Route overloads all end in one table of handlers, which
 * like the request log is shared between threads under a lock. Dispose cancels replies still
 * waiting on a gate, stops the listener and gives the loop a second to end.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dwellton.TestSupport;

/// <summary>An HTTP server on 127.0.0.1 with a free port; each path answers with a handler or a reply the test gives.</summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>A canned answer.</summary>
    public sealed record Reply(int Status, byte[] Body, string ContentType = "application/octet-stream")
    {
        /// <summary>When set, the reply waits until this is set.</summary>
        public ManualResetEventSlim? Gate { get; init; }

        public static Reply Json(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text), "application/json");
    }

    readonly HttpListener m_Listener = new();
    readonly Dictionary<string, Func<HttpListenerContext, Task>> m_Routes = new(StringComparer.Ordinal);
    readonly List<string> m_Requests = new();
    /// <summary>
    /// Cancelled by Dispose to release replies that wait on a Gate nobody has set.
    /// </summary>
    readonly CancellationTokenSource m_Stop = new();
    readonly Task m_Loop;
    int m_Hits;

    public LoopbackServer()
    {
        Port = FreePort();
        BaseUrl = $"http://127.0.0.1:{Port}";
        m_Listener.Prefixes.Add(BaseUrl + "/");
        m_Listener.Start();
        m_Loop = Task.Run(LoopAsync);
    }

    public int Port { get; }
    public string BaseUrl { get; }
    public int Hits => Volatile.Read(ref m_Hits);

    public string Url(string path) => BaseUrl + path;

    /// <summary>Path and query of every request, in arrival order.</summary>
    public string[] Requests
    {
        // Returns a copy, so a caller can go through it while new requests are being logged.
        get { lock (m_Requests) return m_Requests.ToArray(); }
    }

    /// <summary>
    /// Matches the start of path and query: "/a" counts "/a?x=1" and also "/ab".
    /// </summary>
    public int Count(string pathPrefix) => Requests.Count(r => r.StartsWith(pathPrefix, StringComparison.Ordinal));

    public void Route(string path, Func<HttpListenerContext, Task> handler)
    {
        lock (m_Routes) m_Routes[path] = handler;
    }

    public void Route(string path, int status, string body, string contentType = "text/plain; charset=utf-8")
        => Route(path, ctx => Answer(ctx, status, Encoding.UTF8.GetBytes(body), contentType));

    /// <summary>
    /// The function is called anew for each request, so a route can change its answer from one
    /// request to the next.
    /// </summary>
    public void Route(string path, Func<Reply> reply) => Route(path, async ctx =>
    {
        var r = reply();
        // The gate blocks its thread, so the wait gets a pool task of its own. On Dispose it
        // throws, and the catch in LoopAsync then aborts the reply.
        if (r.Gate != null) await Task.Run(() => r.Gate.Wait(m_Stop.Token));
        await Answer(ctx, r.Status, r.Body, r.ContentType);
    });

    /// <summary>
    /// The same Reply serves all requests to the path. Its gate resets only by hand, so once set it
    /// lets later requests through as well.
    /// </summary>
    public void Route(string path, Reply reply) => Route(path, () => reply);

    public static async Task Answer(HttpListenerContext ctx, int status, byte[] body, string contentType = "application/octet-stream")
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = contentType;
        // Set before the first write, because the headers go out with it.
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
        ctx.Response.Close();
    }

    /// <summary>A port nothing listens on, for refused connections.</summary>
    public static int FreePort()
    {
        // Port 0 asks the system for any free port, which is released again before it is returned.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task LoopAsync()
    {
        while (m_Listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await m_Listener.GetContextAsync(); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            Interlocked.Increment(ref m_Hits);
            // Logged by the loop itself, before the handler's task starts, which keeps the list in
            // arrival order.
            lock (m_Requests) m_Requests.Add(ctx.Request.Url!.PathAndQuery);
            _ = Task.Run(async () =>
            {
                Func<HttpListenerContext, Task>? handler;
                // The lock covers the lookup alone, so a slow handler doesn't keep a test from
                // adding routes.
                lock (m_Routes) m_Routes.TryGetValue(ctx.Request.Url!.AbsolutePath, out handler);
                try
                {
                    if (handler != null) await handler(ctx);
                    else await Answer(ctx, 404, Encoding.UTF8.GetBytes("no route"), "text/plain");
                }
                // Any failure here is the client's to see as a dropped reply: left unobserved, it would surface in the
                // log of whichever later test is running when the finalizer finds it.
                catch (Exception)
                {
                    try { ctx.Response.Abort(); }
                    catch (Exception) { }
                }
            });
        }
    }

    public void Dispose()
    {
        // Comes first so that gated handlers let go before the listener closes.
        m_Stop.Cancel();
        try { m_Listener.Stop(); m_Listener.Close(); }
        catch (ObjectDisposedException) { }
        m_Loop.Wait(TimeSpan.FromSeconds(1));
    }
}
