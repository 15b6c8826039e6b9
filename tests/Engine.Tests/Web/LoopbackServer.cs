/*
 * Serves canned HTTP replies to tests from inside the test process. The constructor starts the
 * listener and a background loop, which counts a request and hands it to its own pool task, where
 * the handler is looked up by path. Tests add routes from their own thread, so the route table is
 * shared under a lock. Dispose stops the listener, which in turn ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>An HTTP server on 127.0.0.1 with a free port, answering each path with a handler the test gives.</summary>
public sealed class LoopbackServer : IDisposable
{
    readonly HttpListener m_Listener = new();
    /// <summary>
    /// Locked on itself for reads and writes. Ordinal keys make paths case-sensitive.
    /// </summary>
    readonly Dictionary<string, Func<HttpListenerContext, Task>> m_Routes = new(StringComparer.Ordinal);
    readonly Task m_Loop;
    int m_Hits;

    public LoopbackServer()
    {
        // The prefix needs a concrete number, so the port is picked before the listener starts.
        Port = FreePort();
        m_Listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        m_Listener.Start();
        m_Loop = Task.Run(LoopAsync);
    }

    public int Port { get; }
    public int Hits => Volatile.Read(ref m_Hits);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Route(string path, Func<HttpListenerContext, Task> handler)
    {
        // Routing a path again replaces its handler for later requests.
        lock (m_Routes) m_Routes[path] = handler;
    }

    public void Route(string path, int status, string body, string contentType = "text/plain; charset=utf-8")
        => Route(path, ctx => Reply(ctx, status, Encoding.UTF8.GetBytes(body), contentType));

    public static async Task Reply(HttpListenerContext ctx, int status, byte[] body, string contentType = "application/octet-stream")
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = contentType;
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
        ctx.Response.Close();
    }

    /// <summary>A port nothing listens on, for refused connections.</summary>
    public static int FreePort()
    {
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
            // Stopping the listener makes this pending call throw, which is how the loop normally
            // ends.
            try { ctx = await m_Listener.GetContextAsync(); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Counted before the handler runs, so a test can see a hit while the reply is still
            // held back.
            Interlocked.Increment(ref m_Hits);
            _ = Task.Run(async () =>
            {
                Func<HttpListenerContext, Task>? handler;
                // AbsolutePath leaves out the query: "/a?x=1" finds the route "/a".
                lock (m_Routes) m_Routes.TryGetValue(ctx.Request.Url!.AbsolutePath, out handler);
                try
                {
                    if (handler != null) await handler(ctx);
                    else await Reply(ctx, 404, Encoding.UTF8.GetBytes("no route"), "text/plain");
                }
                catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException) { }
            });
        }
    }

    public void Dispose()
    {
        try { m_Listener.Stop(); m_Listener.Close(); }
        catch (ObjectDisposedException) { }
        m_Loop.Wait(TimeSpan.FromSeconds(1));
    }
}
