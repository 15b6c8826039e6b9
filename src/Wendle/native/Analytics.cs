using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using WendleBiz;

namespace Wendle.Native;

// Method names are the native ones: callers bind them by name.
#pragma warning disable IDE1006

/// <summary>
/// Desktop stand-in of the native analytics client. It batches events with the super properties and the distinct id
/// (timed events get their duration) and flushes every 15 s, at 20 events, on archive, on pause and on quit: each
/// event becomes one JSON line in "analytics/events.jsonl" of the persistent-data folder (rotated at 5 MB) and,
/// when the analytics host is configured, one track request. The token never reaches the file or the log.
/// </summary>
[NativeClass(JavaClassName)]
public sealed class Analytics
{
    public const string JavaClassName = "com.wendlewendle.wendleanalytics.Analytics";
    public const string FolderName = "analytics";
    public const string FileName = "events.jsonl";
    public const int BatchSize = 20;
    public const float FlushInterval = 15f;
    public const long RotateBytes = 5L * 1024 * 1024;
    const string EventFileWriter = "analytics/events.jsonl";

    static readonly object s_Lock = new();
    static readonly List<string> s_Pending = new();
    static readonly Dictionary<string, double> s_Timed = new(StringComparer.Ordinal);
    static JsonObject s_Super = new();
    static string? s_Token;
    static string? s_DistinctId;
    static bool s_WriteThrough;
    static AnalyticsPump? s_Pump;
    static int s_Flushes;
    static int s_MainThread = -1;

    static Analytics()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            lock (s_Lock)
            {
                s_Pending.Clear();
                s_Timed.Clear();
                s_Super = new JsonObject();
                s_Token = null;
                s_DistinctId = null;
                s_WriteThrough = false;
                s_Pump = null;
                s_Flushes = 0;
                s_MainThread = -1;
            }
        });
    }

    /// <summary>The event file of this program.</summary>
    public static string EventFilePath => Path.Combine(Application.PersistentDataPath, FolderName, FileName);

    /// <summary>Events waiting for the next flush.</summary>
    public static int PendingCount
    {
        get { lock (s_Lock) return s_Pending.Count; }
    }

    /// <summary>Flushes that wrote at least one event.</summary>
    public static int FlushCount
    {
        get { lock (s_Lock) return s_Flushes; }
    }

    public static void initializeAnalyticsWithToken(object activity, string token)
    {
        lock (s_Lock) s_Token = token;
        s_MainThread = Environment.CurrentManagedThreadId;
        EnsurePump();
    }

    public static void setDistinctID(string id)
    {
        lock (s_Lock) s_DistinctId = id;
    }

    public static string getDistinctID()
    {
        lock (s_Lock) return s_DistinctId ?? "";
    }

    public static void registerSuperProperties(string json)
    {
        var parsed = ParseObject(json);
        lock (s_Lock)
            foreach (var (key, value) in parsed) s_Super[key] = value?.DeepClone();
    }

    public static void trackEvent(string name) => Track(name, new JsonObject());

    public static void trackEventWithProperties(string name, string json) => Track(name, ParseObject(json));

    public static void timeEvent(string name)
    {
        lock (s_Lock) s_Timed[name] = Clock.RealtimeSinceStartupAsDouble;
    }

    public static void archiveEvents() => Flush();

    static void Track(string name, JsonObject given)
    {
        Log.Info(ConsoleLine(name, given));
        bool flush;
        lock (s_Lock)
        {
            var props = new JsonObject { ["distinct_id"] = s_DistinctId ?? "" };
            foreach (var (key, value) in s_Super) props[key] = value?.DeepClone();
            foreach (var (key, value) in given)
                if (key is not ("distinct_id" or "token")) props[key] = value?.DeepClone();
            props["time"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
            if (s_Timed.Remove(name, out var started))
                props["duration"] = Math.Round(Clock.RealtimeSinceStartupAsDouble - started, 3);
            s_Pending.Add(AnalyticsHttpClient.Encode(name, props));
            flush = s_WriteThrough || s_Pending.Count >= BatchSize;
        }
        EnsurePump();
        if (flush) Flush();
    }

    /// <summary>"[Analytics] App Started count=3": the event and the properties it was given.</summary>
    static string ConsoleLine(string name, JsonObject given)
    {
        var sb = new StringBuilder("[Analytics] ").Append(name);
        foreach (var (key, value) in given)
        {
            if (key is "token") continue;
            sb.Append(' ').Append(key).Append('=');
            sb.Append(value is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : value?.ToJsonString() ?? "null");
        }
        return sb.ToString();
    }

    /// <summary>Writes the batch to the event file and, with a configured host, sends each event.</summary>
    public static void Flush()
    {
        string[] batch;
        string? token;
        lock (s_Lock)
        {
            if (s_Pending.Count == 0) return;
            batch = s_Pending.ToArray();
            s_Pending.Clear();
            token = s_Token;
            s_Flushes++;
        }
        s_Pump?.Flushed();
        try
        {
            var path = EventFilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var file = new FileInfo(path);
            if (file.Exists && file.Length >= RotateBytes) File.Move(path, path + ".1", true);
            // One append for the batch, cut back when the disk is full: the file never ends in half an event.
            FileWrites.Append(path, Encoding.UTF8.GetBytes(string.Concat(batch.Select(line => line + "\n"))));
            FileWrites.Succeeded(EventFileWriter);
        }
        catch (Exception ex) when (FileWrites.IsExpected(ex))
        {
            if (FileWrites.FirstFailure(EventFileWriter))
                Log.Warning($"Analytics events could not be written to '{EventFilePath}': {ex.Message}; they are dropped until the disk can take them.");
        }
        var host = BusinessSettings.AnalyticsHost;
        if (string.IsNullOrEmpty(token) || !BusinessSettings.SendsAnalytics()) return;
        foreach (var line in batch)
        {
            var message = JsonNode.Parse(line)!.AsObject();
            var props = message["properties"]!.AsObject();
            props["token"] = token;
            var name = (string?)message["event"] ?? "";
            s_Pump?.Send(AnalyticsHttpClient.TrackAddress(host, AnalyticsHttpClient.Encode(name, props)));
        }
    }

    /// <summary>From quitting on, every event is written as soon as it is tracked.</summary>
    internal static void Quit()
    {
        lock (s_Lock) s_WriteThrough = true;
        Flush();
    }

    static JsonObject ParseObject(string json)
    {
        if (string.IsNullOrEmpty(json)) return new JsonObject();
        try { return JsonNode.Parse(json) as JsonObject ?? new JsonObject(); }
        catch (JsonException) { return new JsonObject(); }
    }

    static void EnsurePump()
    {
        if (s_Pump.Exists() || !Application.IsPlaying || Application.IsQuitting) return;
        // Only the main thread makes objects; a worker's event waits for the next flush.
        if (Environment.CurrentManagedThreadId != s_MainThread) return;
        var go = new SceneObject("AnalyticsClient");
        s_Pump = go.AddComponent<AnalyticsPump>();
        go.KeepAcrossScenes();
    }
}

/// <summary>The native analytics client's clock and its requests: flushes every 15 s, on pause and on quit.</summary>
public sealed class AnalyticsPump : Behaviour
{
    readonly List<WebRequest> m_Sending = new();
    float m_SinceFlush;

    internal void Flushed() => m_SinceFlush = 0f;

    internal void Send(string address)
    {
        var request = WebRequest.Get(address);
        request.Timeout = BusinessSettings.RequestTimeout;
        request.Send();
        m_Sending.Add(request);
    }

    protected override void OnUpdate()
    {
        m_SinceFlush += Clock.UnscaledDeltaTime;
        if (m_SinceFlush >= Analytics.FlushInterval)
        {
            m_SinceFlush = 0f;
            Analytics.Flush();
        }
        for (int i = m_Sending.Count - 1; i >= 0; i--)
        {
            var r = m_Sending[i];
            if (!r.IsDone) continue;
            if (r.Result != WebRequestResult.Success) Log.Warning("Error sending analytics event: " + r.Error);
            r.Dispose();
            m_Sending.RemoveAt(i);
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused) Analytics.Flush();
    }

    protected override void OnQuit() => Analytics.Quit();

    protected override void OnDestroy()
    {
        foreach (var r in m_Sending) r.Dispose();
        m_Sending.Clear();
    }
}
