/*
 * Checks when the desktop analytics client writes its event file and what reaches the server.
 * Events go in through Facade, and the tests read back the file, the flush count, the log and the
 * recorded requests. Engine time moves only by Host.Step, at the quarter second per step set in
 * the constructor, while the sends run in real time and need a real wait. Tests that call
 * AnalyticsController.Init also find an "App Started" event in the file; the others see just what
 * they track.
 */
using System.Text.Json.Nodes;
using Dwellton.Content.Business;
using Engine;
using WendleBiz;
using WendleCore.Resources;
using NativeAnalytics = Wendle.Native.Analytics;

namespace Wendle.Business.Tests.Business;

/// <summary>The desktop analytics client: when it flushes, what the event file holds, what it sends.</summary>
public sealed class NativeAnalyticsClientTests : BusinessTest
{
    public NativeAnalyticsClientTests()
    {
        // Four steps make one second, so the step counts below read as seconds times four.
        Host.DeltaTime = 0.25f;
        Begin();
    }

    /// <summary>
    /// The file holds one event per line. A missing file counts as zero, because before the first
    /// flush there may be none.
    /// </summary>
    static int FileLines() => File.Exists(NativeAnalytics.EventFilePath) ? File.ReadAllLines(NativeAnalytics.EventFilePath).Length : 0;

    [Fact]
    public void Twenty_events_flush_as_one_batch_and_fewer_wait_for_the_clock()
    {
        // One short of a full batch, so nothing may be written yet.
        for (int i = 0; i < 19; i++) Facade.TrackEvent("Tap", new Dictionary<string, object?> { ["n"] = i });
        Assert.Equal(0, FileLines());
        // The twentieth event fills the batch. One flush for twenty lines shows they were written
        // together.
        Facade.TrackEvent("Tap");
        Assert.Equal(20, FileLines());
        Assert.Equal(1, NativeAnalytics.FlushCount);

        Facade.TrackEvent("Late");
        // 56 steps of 0.25 s are 14 s, still too early for the clock flush; the two further
        // seconds below take it to 16 s, so the interval must end between the two.
        Host.Step(4 * 14);
        Assert.Equal(20, FileLines());
        Host.Step(4 * 2);
        Assert.Equal(21, FileLines());
        // The loop logs n from 0, so the element at index 3 is the event with n=3.
        Assert.Equal("[Analytics] Tap n=3", Lines(LogLevel.Info).Where(l => l.StartsWith("[Analytics] Tap", StringComparison.Ordinal)).ElementAt(3));
    }

    [Fact]
    public void Quitting_flushes_and_the_token_goes_nowhere_but_the_request()
    {
        var routes = new RecordingRoutes();
        routes.Add(Server, "/track/", 200, "1");
        BusinessSettings.AnalyticsHost = Server.Url("");
        AnalyticsController.Init(new ResourceReference(BusinessContent.AnalyticsTemplateId));
        // The timer starts here and the matching TrackEvent ends it. Eight steps are 2 s, which
        // the range 1.9 to 2.5 below allows for with some slack.
        Facade.TimeEvent("Level");
        Host.Step(8);
        Facade.TrackEvent("Level", new Dictionary<string, object?> { ["stars"] = 3 });
        // Two events in two seconds reach neither the batch size nor the clock, so the lines read
        // below come from the shutdown.
        Assert.Equal(0, FileLines());
        Host.Shutdown();

        var lines = File.ReadAllLines(NativeAnalytics.EventFilePath);
        Assert.Equal(new[] { "App Started", "Level", "App Exit" }, lines.Select(l => (string?)JsonNode.Parse(l)!["event"]));
        var level = JsonNode.Parse(lines[1])!["properties"]!.AsObject();
        Assert.InRange((double)level["duration"]!, 1.9, 2.5);
        Assert.Equal(3, (int?)level["stars"]);
        Assert.Equal(Engine.DeviceInfo.DeviceUniqueIdentifier, (string?)level["distinct_id"]);

        var token = BusinessSettings.AnalyticsTokenDebug;
        // The token belongs to the request alone: neither the event file nor the log may hold it.
        Assert.DoesNotContain(token, File.ReadAllText(NativeAnalytics.EventFilePath));
        Assert.DoesNotContain(AllLines(), l => l.Contains(token, StringComparison.Ordinal));

        // the sends already started go out with the token
        Assert.True(SpinWait.SpinUntil(() => routes.Received.Count == 3, TimeSpan.FromSeconds(5)));
        // Undoes the request encoding from the outside in: cut the "?data=" prefix, unescape the
        // URL text, decode the Base64, then read the bytes as UTF-8 JSON.
        var sent = routes.Received.Select(r => System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(Uri.UnescapeDataString(r.Query["?data=".Length..])))).ToArray();
        Assert.All(sent, s => Assert.Equal(token, (string?)JsonNode.Parse(s)!["properties"]!["token"]));
    }

    [Fact]
    public void A_plain_http_host_on_another_machine_is_refused_once_and_the_events_stay_here()
    {
        // A listener on every address of this machine, asked for through one that is not loopback.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Any, 0);
        // Port 0 lets the system pick a free port, so the number can be read only after the start.
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        // Takes the first IPv4 address that is not loopback. Without one it falls back to an
        // address from a range reserved for documentation.
        var address = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
            .SelectMany(n => n.GetIPProperties().UnicastAddresses).Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && !System.Net.IPAddress.IsLoopback(a))
            ?? System.Net.IPAddress.Parse("192.0.2.1");
        BusinessSettings.AnalyticsHost = $"http://{address}:{port}";
        AnalyticsController.Init(new ResourceReference(BusinessContent.AnalyticsTemplateId));
        // Three separate flushes give the client three chances to warn, so the single warning
        // below proves it is not repeated.
        for (int i = 0; i < 3; i++)
        {
            Facade.TrackEvent("Tap");
            Facade.ArchiveEvents();
        }
        Host.Step(8);

        Assert.Single(Lines(LogLevel.Warning), l => l.StartsWith($"The analytics host 'http://{address}:{port}' is plain http on another machine;", StringComparison.Ordinal));
        // "App Started" from Init plus the three taps: a refused host does not cost the events
        // their place in the file.
        Assert.Equal(4, FileLines());
        // A send would run outside the engine steps, so real time has to pass before an empty
        // connection queue means anything.
        Thread.Sleep(200);
        Assert.False(listener.Pending(), "An event was sent over plain http to another machine.");
    }

    [Fact]
    public void A_full_event_file_is_rotated()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(NativeAnalytics.EventFilePath)!);
        // A file of exactly RotateBytes already counts as full. The next flush moves it to the
        // name ending in ".1" and starts a new file, which then holds the one new event.
        File.WriteAllBytes(NativeAnalytics.EventFilePath, new byte[NativeAnalytics.RotateBytes]);
        Facade.TrackEvent("Tap");
        Facade.ArchiveEvents();
        Assert.Equal(1, FileLines());
        Assert.Equal(NativeAnalytics.RotateBytes, new FileInfo(NativeAnalytics.EventFilePath + ".1").Length);
    }
}
