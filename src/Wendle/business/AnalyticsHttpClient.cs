/*
 * Sends one web request per event as the path Analytics takes without a native client; Analytics
 * fills Token, DistinctID and SuperProperties beforehand. SendEvent merges these with the event's
 * own values, encodes the result into an address and starts Send as a routine on a runner object
 * made on demand. Nothing is queued or retried: an event without a token, a permitted host or a
 * runner is dropped, and a failed request is only logged.
 */
using System.Collections;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using WendleUtils;

namespace WendleBiz;

/// <summary>
/// A small client of the analytics service's track endpoint: one GET per event with the event as Base64 JSON in the
/// address. Used when no native analytics client is there; the native stand-in sends through the same encoder.
/// </summary>
public static class AnalyticsHttpClient
{
    public const string DistinctIdKey = "analytics_distinct_id";
    public const string TrackPath = "/track/?data={0}";
    public const string RunnerName = "Analytics Coroutines";

    static AnalyticsCoroutineRunner? s_Runner;
    /// <summary>
    /// Keeps the missing-host message to one per run; the static reset clears it.
    /// </summary>
    static bool s_ToldNotConfigured;

    static AnalyticsHttpClient()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            Token = null;
            DistinctID = null;
            EnableLogging = false;
            SuperProperties = new Dictionary<string, object?>();
            s_Runner = null;
            s_ToldNotConfigured = false;
        });
    }

    public static string? Token { get; set; }

    public static string? DistinctID { get; set; }

    public static bool EnableLogging { get; set; }

    /// <summary>
    /// Analytics clears and refills this same dictionary on each configuration, so entries added
    /// from elsewhere last only until then.
    /// </summary>
    public static Dictionary<string, object?> SuperProperties { get; set; } = new();

    public static void SendEvent(string eventName) => SendEvent(eventName, null);

    public static void SendEvent(string eventName, IDictionary<string, object?>? properties)
    {
        if (string.IsNullOrEmpty(Token))
        {
            Log.Error("Attempted to send an event without setting the AnalyticsHttpClient.Token variable.");
            return;
        }
        if (string.IsNullOrEmpty(DistinctID))
        {
            // A new id is made only when none is stored, so it survives restarts. Analytics may
            // set DistinctID back to null when it configures; the next event then reads the same
            // id again.
            if (!Preferences.HasKey(DistinctIdKey)) Preferences.SetString(DistinctIdKey, Guid.NewGuid().ToString("D"));
            DistinctID = Preferences.GetString(DistinctIdKey);
        }

        var map = new JsonObject
        {
            ["distinct_id"] = DistinctID,
            ["token"] = Token,
        };
        foreach (var (key, value) in SuperProperties) Put(map, key, value);
        if (properties != null)
            foreach (var (key, value) in properties) Put(map, key, value);

        var json = Encode(eventName, map);
        // The message carries the token; the log shows it without.
        if (EnableLogging) Log.Info("Sending analytics event: " + Encode(eventName, WithoutToken(map)));

        var host = BusinessSettings.AnalyticsHost;
        if (!BusinessSettings.IsConfigured(host))
        {
            if (!s_ToldNotConfigured) DebugUtil.Log($"The analytics host '{host}' is not configured; events are not sent.");
            s_ToldNotConfigured = true;
            return;
        }
        // A second gate after the configured check: plain http to another machine is refused here,
        // with its own warning.
        if (!BusinessSettings.SendsAnalytics()) return;
        var runner = Runner;
        // The runner is null when the app is not playing or is quitting, and the event is then
        // dropped silently.
        runner?.StartRoutine(Send(TrackAddress(host, json)));
    }

    // Given values replace super properties; the identity and the token stay the client's.
    static void Put(JsonObject map, string key, object? value)
    {
        if (key is "distinct_id" or "token") return;
        map[key] = ToNode(value);
    }

    static JsonObject WithoutToken(JsonObject map)
    {
        // Works on a copy, so the caller's map keeps its token.
        var copy = (JsonObject)map.DeepClone();
        copy.Remove("token");
        return copy;
    }

    /// <summary>{"event": name, "properties": {...}} without indentation, keys as they stand.</summary>
    public static string Encode(string eventName, JsonObject properties)
    {
        // The properties are cloned because a JSON node can have only one parent; attaching the
        // caller's object itself would tie it to this message.
        var message = new JsonObject
        {
            ["event"] = eventName,
            ["properties"] = properties.DeepClone(),
        };
        return message.ToJsonString();
    }

    /// <summary>The track address for a message: its UTF-8 Base64, percent-escaped so "+" and "/" arrive as sent.</summary>
    public static string TrackAddress(string host, string json)
    {
        // For example, {"a":1} becomes eyJhIjoxfQ== in Base64 and eyJhIjoxfQ%3D%3D in the address.
        var data = Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
        return BusinessSettings.Join(host, string.Format(System.Globalization.CultureInfo.InvariantCulture, TrackPath, Uri.EscapeDataString(data)));
    }

    /// <summary>A property value as JSON; single-precision numbers are widened to double precision.</summary>
    public static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        JsonNode node => node.DeepClone(),
        float f => JsonValue.Create((double)f),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        double d => JsonValue.Create(d),
        _ => JsonNode.Parse(JsonConvert.SerializeObject(value)),
    };

    static AnalyticsCoroutineRunner? Runner
    {
        get
        {
            // Reuses the runner while it exists; if its object is gone, the steps below make
            // another.
            if (s_Runner.Exists()) return s_Runner;
            if (!Application.IsPlaying || Application.IsQuitting) return null;
            var go = new SceneObject(RunnerName);
            s_Runner = go.AddComponent<AnalyticsCoroutineRunner>();
            // Keeps the runner over a scene change, so requests under way can finish.
            go.KeepAcrossScenes();
            return s_Runner;
        }
    }

    static IEnumerator Send(string address)
    {
        // Disposed when the routine ends, on the early exit after a failure as well.
        using var request = WebRequest.Get(address);
        request.Timeout = BusinessSettings.RequestTimeout;
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            Log.Warning("Error sending analytics event: " + request.Error);
            yield break;
        }
        var text = request.Text;
        // A request can succeed and the event still be rejected: a body of "0", with or without
        // surrounding white space, is logged as an error. Other bodies, even an empty one, count
        // as processed.
        if (text.Length > 0 && text.Trim() == "0") Log.Warning("Error on analytics processing event: " + text);
        else if (EnableLogging) Log.Info("Analytics processed event: " + text);
    }
}
