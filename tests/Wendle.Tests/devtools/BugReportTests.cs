/*
 * Tests the bug report from its text form to its upload. A BugReport collects named sections as
 * JSON, the console adds its own section with device data and messages, and BugReporter posts the
 * text to SupportServiceUrl. Each upload ends by clearing IsSendingBugReport and logging an
 * [Export] line, which the tests read back from the console. Upload tests use a local server, set
 * the address before sending, and step the host until the sender is done.
 */
using System.Net;
using System.Text;
using Dwellton.TestSupport;
using Engine;
using WendleDebug;

namespace Wendle.Tests.Devtools;

public class BugReportTests : ConsoleTest
{
    /// <summary>
    /// The JSON takes its keys from these field names in declared order, so renaming or reordering
    /// them changes the expected text.
    /// </summary>
    sealed class Section
    {
        public string a = "x";
        public int n = 2;
    }

    [Fact]
    public void A_report_is_one_line_per_section_each_later_one_opened_by_a_comma()
    {
        var report = new BugReport();
        // The braces have lines of their own even when there are no sections.
        Assert.Equal("{\n}\n", report.ToJsonString());
        report.Add("first", new Section());
        Assert.Equal("{\n\"first\" : {\"a\":\"x\",\"n\":2}\n}\n", report.ToJsonString());
        report.Add("second", new Section { a = "y" });
        // Adding a name again replaces that section in its old place: "first" stays first, now
        // with n = 3, and no third section appears.
        report.Add("first", new Section { n = 3 });
        Assert.Equal("{\n\"first\" : {\"a\":\"x\",\"n\":3}\n,\"second\" : {\"a\":\"y\",\"n\":2}\n}\n", report.ToJsonString());
    }

    [Fact]
    public void The_console_section_carries_product_time_build_device_and_every_message_by_type_name()
    {
        var console = Console;
        // 498 info lines, a warning and an error make exactly 500, the limit set here, so the last
        // two entries are the warning and the error.
        console.MaxConsoleMessages = 500;
        for (int i = 0; i < 498; i++) Log.Info($"line {i}");
        Log.Warning("careful");
        Log.Error("broken");
        Host.Step(2);

        var reporter = BugReporter.Instance;
        var report = reporter.CreateBugReport();
        var section = report.Sections[DevUI.AppInfoBugReportKey];
        var data = JsonUtility.FromJson<WendleDebug.Json.DevUI>(section);
        Assert.Equal(500, data.consoleMessages.Length);
        Assert.Equal(("broken", "Error"), (data.consoleMessages[^1].message, data.consoleMessages[^1].logType));
        Assert.Equal("Warning", data.consoleMessages[^2].logType);
        // An info line is reported under the type name "Log".
        Assert.Equal("Log", data.consoleMessages[0].logType);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ$", data.dateTime);
        Assert.Equal(Application.ProductName, data.productInfo.productName);
        Assert.Equal(DeviceInfo.DeviceUniqueIdentifier, data.systemInfo.deviceUniqueIdentifier);
        Assert.True(data.systemInfo.supportsImageEffects && data.systemInfo.supportsRenderToCubemap);
        // Field order as declared, strings never missing.
        Assert.StartsWith("{\"productInfo\":{\"productName\":", section);
        // Strings with no value are written as empty strings and not as null, so a reader finds
        // each key with a string.
        Assert.Contains("\"cloudBuildManifest\":{\"projectId\":\"\",\"bundleId\":\"\",\"cloudBuildTargetName\":\"\",\"buildNumber\":\"\"", section);
        Assert.DoesNotContain("null", section);
    }

    [Fact]
    public void The_system_info_dump_lists_every_field_with_its_value()
    {
        // Three fields are set and the rest keep their defaults; the dump must list those too,
        // such as supportsImageEffects with True.
        var dump = new WendleDebug.Json.SystemInfo { deviceName = "box", graphicsMemorySize = 512, supportsVibration = false }.GetFields();
        Assert.StartsWith("System Info:\n\ndeviceType:\n\t", dump);
        Assert.Contains("\ndeviceName:\n\tbox", dump);
        Assert.Contains("\ngraphicsMemorySize:\n\t512", dump);
        Assert.Contains("\nsupportsImageEffects:\n\tTrue", dump);
        Assert.EndsWith("\nsupportsVibration:\n\tFalse", dump);
        // Each field adds one separator, so the number of pieces less one is the number of fields.
        // Adding a field to SystemInfo means changing this 31.
        Assert.Equal(31, dump.Split(":\n\t").Length - 1);
    }

    /// <summary>
    /// Success needs both HTTP status 200 and a status of 1 in the body. Otherwise the line shows
    /// the error title and description if the body has a title, or else the raw reply. The last
    /// column is only the message shown when a case times out.
    /// </summary>
    public static TheoryData<int, string, string, string> Replies => new()
    {
        { 200, "{\"status\":1}", "[Export] Upload complete", "complete" },
        { 201, "{\"status\":1}", "[Export] Request failed: data = {\"status\":1}", "only 200 counts" },
        { 200, "{\"status\":0,\"errorTitle\":\"Full\",\"errorDescription\":\"try later\"}", "[Export] Request failed: error = Full: try later", "service error with a title" },
        { 200, "{\"status\":0}", "[Export] Request failed: data = {\"status\":0}", "no title: the raw reply" },
        { 200, "<html>oops", "[Export] Request failed: data = <html>oops", "not JSON" },
        { 500, "{\"status\":0,\"errorTitle\":\"Down\",\"errorDescription\":\"d\"}", "[Export] Request failed: error = Down: d", "an error status still reads the body" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void An_upload_ends_in_one_line_about_the_reply(int status, string body, string line, string reason)
    {
        using var server = new LoopbackServer();
        string? posted = null, contentType = null;
        server.Route("/api/1.0/support/uploadConsoleLog", async ctx =>
        {
            contentType = ctx.Request.ContentType;
            // The whole body is read before the answer goes out, so posted is set by the time the
            // sender has its reply.
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) posted = await reader.ReadToEndAsync();
            await LoopbackServer.Answer(ctx, status, Encoding.UTF8.GetBytes(body), "application/json");
        });
        // The address ends in a slash here, yet the expected line has only one slash before the
        // path, so the join must not double it.
        BugReporter.SupportServiceUrl = server.BaseUrl + "/";
        var console = Console;
        Host.Step();
        var reporter = BugReporter.Instance;

        reporter.SendBugReport();
        Assert.True(reporter.IsSendingBugReport);
        // A second call while the first is under way must be ignored; the server's count of 1
        // below confirms it.
        reporter.SendBugReport();
        Assert.True(StepUntilReal(() => !reporter.IsSendingBugReport), reason);
        // One more frame lets the final line reach the console before it is read.
        Host.Step();

        var export = console.ConsoleMessages.Where(m => m.Message.StartsWith("[Export]", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { $"[Export] Starting upload to {server.BaseUrl}/api/1.0/support/uploadConsoleLog...", line }, export.Select(m => m.Message));
        Assert.All(export, m => Assert.Same(reporter, m.Context));
        Assert.Equal(1, server.Count("/api/1.0/support/uploadConsoleLog"));
        Assert.StartsWith("application/json", contentType);
        Assert.StartsWith("{\n\"appInfo\" : {", posted);
    }

    /// <summary>
    /// Plain http is refused for a remote host, although the other tests use it with 127.0.0.1. An
    /// ftp address is refused even on this machine, and blanks count as no address.
    /// </summary>
    public static TheoryData<string, string> RefusedAddresses => new()
    {
        { "", "no support service address is set" },
        { "   ", "no support service address is set" },
        { "http://support.example.org", "not https" },
        { "ftp://127.0.0.1", "not an absolute http or https address" },
        { "support/path", "not an absolute http or https address" },
    };

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public void An_unusable_address_sends_nothing_and_says_why(string address, string reason)
    {
        BugReporter.SupportServiceUrl = address;
        var console = Console;
        Host.Step();
        BugReporter.Instance.SendBugReport();
        // No reply is awaited here, so a few frames are enough for the sender to give up.
        Host.Step(3);
        Assert.False(BugReporter.Instance.IsSendingBugReport);
        var line = console.ConsoleMessages.Last(m => m.Message.StartsWith("[Export]", StringComparison.Ordinal));
        Assert.Equal(LogType.Warning, line.LogType);
        Assert.StartsWith("[Export] Upload failed: status = ", line.Message);
        Assert.Contains(reason, line.Message);
    }

    [Fact]
    public void A_refused_connection_is_the_network_warning()
    {
        // Nothing listens on this port, so the connection itself fails. That gives the "Upload
        // failed" warning, unlike "Request failed", which is logged when a server has replied.
        BugReporter.SupportServiceUrl = $"http://127.0.0.1:{LoopbackServer.FreePort()}";
        var console = Console;
        Host.Step();
        BugReporter.Instance.SendBugReport();
        Assert.True(StepUntilReal(() => !BugReporter.Instance.IsSendingBugReport));
        Host.Step();
        var line = console.ConsoleMessages.Last(m => m.Message.StartsWith("[Export]", StringComparison.Ordinal));
        Assert.Equal(LogType.Warning, line.LogType);
        Assert.StartsWith("[Export] Upload failed: status = ", line.Message);
    }

    [Theory]
    // Another host name for this machine, and another port on the same address: the body goes to neither.
    [InlineData("http://localhost:{trap}/api/1.0/support/uploadConsoleLog", 307, "was refused: an upload is not sent on to another host")]
    [InlineData("http://127.0.0.1:{trap}/api/1.0/support/uploadConsoleLog", 308, "was refused: an upload is not sent on to another port")]
    // On its own service a redirect is followed, and a 307 sends the report again to the new path.
    [InlineData("/api/1.0/support/moved", 307, "[Export] Upload complete")]
    public void An_upload_follows_a_redirect_only_on_its_own_service(string location, int status, string expected)
    {
        // Port 0 lets the system pick a free port. The trap counts bare connections, so it notices
        // an attempt even if no request is sent.
        using var trap = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        trap.Start();
        int connections = 0;
        // Runs beside the test and is not awaited; the loop ends when the listener is disposed and
        // the pending accept throws.
        _ = Task.Run(async () =>
        {
            while (true)
            {
                using var client = await trap.AcceptTcpClientAsync();
                Interlocked.Increment(ref connections);
            }
        });
        using var server = new LoopbackServer();
        string? moved = null;
        server.Route("/api/1.0/support/uploadConsoleLog", ctx =>
        {
            ctx.Response.StatusCode = status;
            // The port is known only once the trap has started, so it is filled in here. The
            // relative path has no {trap} and passes through unchanged.
            ctx.Response.RedirectLocation = location.Replace("{trap}", ((System.Net.IPEndPoint)trap.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ctx.Response.Close();
            return Task.CompletedTask;
        });
        server.Route("/api/1.0/support/moved", async ctx =>
        {
            // A 307 keeps the method and the body, so the full report should arrive here a second
            // time.
            using (var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8)) moved = await reader.ReadToEndAsync();
            await LoopbackServer.Answer(ctx, 200, Encoding.UTF8.GetBytes("{\"status\":1}"), "application/json");
        });
        BugReporter.SupportServiceUrl = server.BaseUrl;
        var console = Console;
        Host.Step();
        BugReporter.Instance.SendBugReport();
        Assert.True(StepUntilReal(() => !BugReporter.Instance.IsSendingBugReport));
        Host.Step();

        var line = console.ConsoleMessages.Last(m => m.Message.StartsWith("[Export]", StringComparison.Ordinal));
        Assert.Contains(expected, line.Message);
        // The count is written on another thread, hence the volatile read. Zero means that the
        // refused target was not even connected to.
        Assert.Equal(0, Volatile.Read(ref connections));
        // A relative location stays on the same service and must deliver the report. The others
        // must end in a warning that gives the redirect's status and target.
        if (location.StartsWith('/')) Assert.StartsWith("{\n\"appInfo\" : {", moved);
        else
        {
            Assert.Equal(LogType.Warning, line.LogType);
            Assert.StartsWith($"[Export] Upload failed: status = HTTP/1.1 {status}: the redirect to 'http://", line.Message);
        }
    }

    [Fact]
    public void A_long_reply_is_cut_to_its_first_thousand_characters()
    {
        using var server = new LoopbackServer();
        // 5000 letters are not JSON, so the raw reply goes into the log line, and only its first
        // 1000 characters may appear there.
        server.Route("/api/1.0/support/uploadConsoleLog", 200, new string('x', 5000));
        BugReporter.SupportServiceUrl = server.BaseUrl;
        var console = Console;
        Host.Step();
        BugReporter.Instance.SendBugReport();
        Assert.True(StepUntilReal(() => !BugReporter.Instance.IsSendingBugReport));
        Host.Step();
        Assert.Equal("[Export] Request failed: data = " + new string('x', 1000), console.ConsoleMessages.Last().Message);
    }
}
