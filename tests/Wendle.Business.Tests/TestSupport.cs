using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Dwellton.TestSupport;
using WendleBiz;
using WendlePlatform;

namespace Wendle.Business.Tests;

/// <summary>
/// A headless world on the baked content with its own data folder; the business settings point at a loopback server
/// the test starts. Log lines are kept for the assertions.
/// </summary>
public abstract class BusinessTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<LogMessage> Logged = new();
    protected readonly string DataFolder = Path.Combine(Path.GetTempPath(), "wendle-business-tests", Guid.NewGuid().ToString("N"));
    LoopbackServer? m_Server;

    protected BusinessTest()
    {
        Host = NewHost();
    }

    protected HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        Application.PersistentDataPath = DataFolder;
        // a disposed host drops the log's listeners
        Log.MessageLogged -= Keep;
        Log.MessageLogged += Keep;
        return host;
    }

    void Keep(LogMessage m)
    {
        lock (Logged) Logged.Add(m);
    }

    protected LoopbackServer Server => m_Server ??= new LoopbackServer();

    /// <summary>Starts the world with no scene.</summary>
    protected void Begin() => Host.Start(null);

    protected static ServiceOptions ServiceOptions => PlatformUtil.GetSettings<ServiceOptions>()!;
    protected static AnalyticsOptions AnalyticsOptions => PlatformUtil.GetSettings<AnalyticsOptions>()!;

    protected static Controller Controller => WendleBiz.Controller.Instance!;

    protected string[] Lines(LogLevel level)
    {
        lock (Logged) return Logged.Where(m => m.Level == level).Select(m => m.Text ?? "").ToArray();
    }

    protected string[] AllLines()
    {
        lock (Logged) return Logged.Select(m => m.Text ?? "").ToArray();
    }

    protected bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
            // requests finish on worker threads; give them a moment between frames
            if (i > 5) Thread.Sleep(2);
        }
        return condition();
    }

    public virtual void Dispose()
    {
        Log.MessageLogged -= Keep;
        Host.Dispose();
        m_Server?.Dispose();
        try { Directory.Delete(DataFolder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>A request the loopback server received.</summary>
public sealed record Received(string Method, string Path, string Query, string Body, string ContentType);

/// <summary>Routes that reply with fixed texts and remember what they were asked.</summary>
public sealed class RecordingRoutes
{
    readonly List<Received> m_Received = new();

    public IReadOnlyList<Received> Received
    {
        get { lock (m_Received) return m_Received.ToArray(); }
    }

    public void Add(LoopbackServer server, string path, int status, string body, IDictionary<string, string>? headers = null)
        => server.Route(path, async ctx =>
        {
            using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
            var text = await reader.ReadToEndAsync();
            lock (m_Received)
                m_Received.Add(new Received(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, ctx.Request.Url.Query, text, ctx.Request.ContentType ?? ""));
            if (headers != null)
                foreach (var (name, value) in headers) ctx.Response.Headers[name] = value;
            await LoopbackServer.Answer(ctx, status, Encoding.UTF8.GetBytes(body), "application/json");
        });

    public JsonObject BodyOf(string path)
        => JsonNode.Parse(Received.Last(r => r.Path == path).Body)!.AsObject();
}
