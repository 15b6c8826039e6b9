/*
 * Answers real HTTP requests inside the test process. The constructor picks a free port, starts
 * the listener and launches Serve, which accepts requests in a loop and hands each to Answer on
 * its own task, so a gated reply does not hold up the rest. Answer records the request, finds the
 * route by path and writes the reply. The request list and route table are used by test and server
 * threads, so each is locked while it is touched.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Wendle.Runtime.Tests;

/// <summary>A small HTTP server on the loopback interface; each path answers as the test tells it to.</summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Reply(int Status, byte[] Body, string ContentType = "application/octet-stream")
    {
        /// <summary>When set, the reply waits until this is set.</summary>
        public ManualResetEventSlim? Gate { get; init; }

        public static Reply Json(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text), "application/json");
    }

    readonly HttpListener m_Listener = new();
    readonly Dictionary<string, Func<Reply>> m_Routes = new(StringComparer.Ordinal);
    readonly List<string> m_Requests = new();
    readonly CancellationTokenSource m_Stop = new();

    public LoopbackServer()
    {
        Port = FreePort();
        BaseUrl = $"http://127.0.0.1:{Port}";
        m_Listener.Prefixes.Add(BaseUrl + "/");
        m_Listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }
    public string BaseUrl { get; }

    /// <summary>Path and query of every request, in arrival order.</summary>
    public string[] Requests
    {
        get { lock (m_Requests) return m_Requests.ToArray(); }
    }

    public int Count(string pathPrefix) => Requests.Count(r => r.StartsWith(pathPrefix, StringComparison.Ordinal));

    public void Route(string path, Func<Reply> reply)
    {
        lock (m_Routes) m_Routes[path] = reply;
    }

    public void Route(string path, Reply reply) => Route(path, () => reply);

    public static int FreePort()
    {
        // Port 0 lets the system choose an unused port, which is released again so the listener
        // can bind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task Serve()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending call throw, and that is how the loop ends on
            // Dispose.
            try { context = await m_Listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(context));
        }
    }

    void Answer(HttpListenerContext context)
    {
        var url = context.Request.Url!;
        lock (m_Requests) m_Requests.Add(url.PathAndQuery);
        Func<Reply>? route;
        // The query is left out of the lookup: a route for "/a" also answers "/a?x=1", although
        // Requests records "/a?x=1".
        lock (m_Routes) m_Routes.TryGetValue(url.AbsolutePath, out route);
        var reply = route?.Invoke() ?? new Reply(404, Encoding.UTF8.GetBytes("not found"), "text/plain");
        try
        {
            // Only this task blocks on the gate. Cancelling the stop token throws here, and the
            // response is then aborted.
            reply.Gate?.Wait(m_Stop.Token);
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = reply.ContentType;
            context.Response.ContentLength64 = reply.Body.Length;
            context.Response.OutputStream.Write(reply.Body);
            context.Response.Close();
        }
        catch (Exception)
        {
            try { context.Response.Abort(); }
            catch (Exception) { }
        }
    }

    public void Dispose()
    {
        // Cancelling first releases replies still held at a gate before the listener closes.
        m_Stop.Cancel();
        try { m_Listener.Stop(); m_Listener.Close(); }
        catch (Exception) { }
    }
}
