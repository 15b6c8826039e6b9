/*
 * Checks AnalyticsHttpClient against a loopback server: the request it builds, its reaction to
 * replies, and the cases where it must send nothing. The constructor starts the world, points the
 * analytics host at the server and sets a token and identity; a test that needs one of them
 * missing clears it itself. Sending does not wait for the reply, so tests step frames until a
 * request or log line appears. Sent undoes the encoding to reach the JSON message, and the log
 * lines kept by the base class show how a reply was judged.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using WendleBiz;

namespace Wendle.Business.Tests.Business;

/// <summary>The track endpoint client: what arrives at "/track/", and what the log says about the replies.</summary>
public sealed class AnalyticsHttpClientTests : BusinessTest
{
    readonly RecordingRoutes m_Routes = new();

    public AnalyticsHttpClientTests()
    {
        Begin();
        BusinessSettings.AnalyticsHost = Server.Url("");
        AnalyticsHttpClient.Token = "tok123";
        AnalyticsHttpClient.DistinctID = "user-1";
    }

    /// <summary>
    /// Waits for the first request and peels it in reverse order: percent-escapes, Base64, UTF-8,
    /// JSON. Unescaping must come first, because "+", "/" and "=" of Base64 travel escaped. It
    /// reads request 0, so a test should send its event of interest first.
    /// </summary>
    JsonObject Sent()
    {
        Assert.True(StepUntil(() => m_Routes.Received.Count > 0), "nothing arrived");
        var query = m_Routes.Received[0].Query;
        Assert.StartsWith("?data=", query);
        var data = Uri.UnescapeDataString(query["?data=".Length..]);
        return JsonNode.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(data)))!.AsObject();
    }

    [Fact]
    public void An_event_arrives_with_identity_token_super_then_given_properties()
    {
        m_Routes.Add(Server, "/track/", 200, "1");
        AnalyticsHttpClient.SuperProperties["App Name"] = "Dwellton";
        AnalyticsHttpClient.SuperProperties["Level"] = 1;
        AnalyticsHttpClient.SendEvent("Tap", new Dictionary<string, object?>
        {
            ["Level"] = 2,                   // replaces the super property
            ["token"] = "forged",            // the client's own stays
            ["Ratio"] = 0.1f,                // widened to double precision
            ["Text"] = "a+b/c?",             // Base64 of this has "+" and "/"
        });
        var message = Sent();
        Assert.Equal("Tap", (string?)message["event"]);
        var props = message["properties"]!.AsObject();
        // The key order is part of the check. "Level" keeps the place it had as a super property
        // although its value is now the given 2.
        Assert.Equal(new[] { "distinct_id", "token", "App Name", "Level", "Ratio", "Text" }, props.Select(p => p.Key));
        Assert.Equal("user-1", (string?)props["distinct_id"]);
        Assert.Equal("tok123", (string?)props["token"]);
        Assert.Equal(2, (int?)props["Level"]);
        // Widening the float keeps its rounding, about 0.10000000149, so a comparison with the
        // literal 0.1 would fail.
        Assert.Equal((double)0.1f, (double)props["Ratio"]!);
        Assert.Equal("a+b/c?", (string?)props["Text"]);
        Assert.Equal("GET", m_Routes.Received[0].Method);
    }

    [Theory]
    [InlineData("0", "Error on analytics processing event: 0", "the service refused it")]
    [InlineData(" 0 \n", "Error on analytics processing event:  0 \n", "blanks are trimmed before the check")]
    [InlineData("", null, "an empty body is no error")]
    [InlineData("1", null, "accepted")]
    public void The_reply_body_decides_whether_a_warning_is_logged(string body, string? warning, string why)
    {
        // Set by the server's handler once the reply is written and polled between frames.
        bool done = false;
        Server.Route("/track/", async ctx =>
        {
            await Dwellton.TestSupport.LoopbackServer.Answer(ctx, 200, Encoding.UTF8.GetBytes(body), "text/plain");
            done = true;
        });
        AnalyticsHttpClient.SendEvent("Tap");
        Assert.True(StepUntil(() => done));
        // The condition is false on purpose: this spends 40 frames so that the client can read the
        // reply and log. Without it the cases expecting no warning could pass too early.
        StepUntil(() => false, 40);
        // The expected warning holds the body as received, so " 0 \n" is trimmed for the
        // comparison with "0" but logged untrimmed.
        var warnings = Lines(LogLevel.Warning);
        if (warning == null) Assert.True(warnings.Length == 0, why);
        else Assert.Equal(new[] { warning }, warnings);
    }

    [Fact]
    public void A_failed_send_is_a_warning_and_no_token_sends_nothing()
    {
        m_Routes.Add(Server, "/track/", 500, "down");
        AnalyticsHttpClient.SendEvent("Tap");
        Assert.True(StepUntil(() => Lines(LogLevel.Warning).Length > 0));
        Assert.StartsWith("Error sending analytics event: ", Lines(LogLevel.Warning)[0]);

        // With an empty token each call logs its own error and nothing goes out, so the server
        // still counts just the first request.
        AnalyticsHttpClient.Token = "";
        AnalyticsHttpClient.SendEvent("Tap");
        AnalyticsHttpClient.SendEvent("Tap");
        Host.Step(5);
        Assert.Single(m_Routes.Received);
        Assert.Equal(2, Lines(LogLevel.Error).Count(l => l == "Attempted to send an event without setting the AnalyticsHttpClient.Token variable."));
    }

    [Fact]
    public void Without_a_distinct_id_one_is_made_once_and_kept()
    {
        Server.Route("/track/", 200, "1");
        AnalyticsHttpClient.DistinctID = null;
        AnalyticsHttpClient.SendEvent("Tap");
        // The new identity is already in the preferences when SendEvent returns, before a frame
        // has run.
        var made = Preferences.GetString(AnalyticsHttpClient.DistinctIdKey);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", made);
        // Clearing the property leaves the stored value, and the next send takes that up again
        // instead of making another.
        AnalyticsHttpClient.DistinctID = null;
        AnalyticsHttpClient.SendEvent("Tap");
        Assert.Equal(made, AnalyticsHttpClient.DistinctID);
    }

    [Fact]
    public void The_placeholder_host_sends_nothing_and_says_so_once()
    {
        BusinessSettings.AnalyticsHost = BusinessSettings.PlaceholderAnalyticsHost;
        // With logging on, each event is still written to the log though none is sent, which makes
        // both messages countable.
        AnalyticsHttpClient.EnableLogging = true;
        AnalyticsHttpClient.SendEvent("Tap");
        AnalyticsHttpClient.SendEvent("Tap");
        Host.Step(5);
        Assert.Equal(0, Server.Hits);
        Assert.Single(Lines(LogLevel.Info), l => l.Contains("is not configured", StringComparison.Ordinal));
        Assert.Equal(2, Lines(LogLevel.Info).Count(l => l.StartsWith("Sending analytics event: ", StringComparison.Ordinal)));
        // The logged events must not reveal the token set in the constructor.
        Assert.DoesNotContain(AllLines(), l => l.Contains("tok123", StringComparison.Ordinal));
    }
}
