/*
 * Tests DesktopNotifications against a private dbus-daemon rather than the desktop's own bus.
 * FakeNotificationBus.Start launches the daemon, reads its address and connects a service whose
 * Handler records the Notify and CloseNotification calls. A test points
 * DesktopNotifications.BusAddress at that address, shows notifications and calls WaitForPending
 * before it reads the recorded lists. Click sends a signal the other way, and Host.Step has to run
 * before it is raised as Clicked. Without a bus, or on one where nobody owns the service name, the
 * notification must appear as an info line in the log.
 */
using System.Diagnostics;
using Engine;
using Tmds.DBus.Protocol;

namespace Engine.Tests.Platform;

/// <summary>A private session bus with a small notification service on it, both gone after the test.</summary>
sealed class FakeNotificationBus : IDisposable
{
    public readonly string Address;
    readonly Process m_Daemon;
    readonly DBusConnection m_Service;
    readonly Handler m_Handler = new();

    /// <summary>
    /// One recorded Notify call. Id is the number the handler replied with, so a test can pass it
    /// to Click and look for it in Closed.
    /// </summary>
    public sealed record Shown(uint Id, string App, string Icon, string Summary, string Body, string[] Actions);

    /// <summary>
    /// This is the handler's live list, not a copy; read it after WaitForPending has returned.
    /// </summary>
    public List<Shown> Notified => m_Handler.Notified;
    public List<uint> Closed => m_Handler.Closed;

    /// <summary>
    /// The handler is registered before the name is requested, so a client that finds the name
    /// owned can already be answered. With withService false the connection stays open but owns no
    /// name, and calls to the service find no receiver.
    /// </summary>
    FakeNotificationBus(Process daemon, string address, bool withService)
    {
        m_Daemon = daemon;
        Address = address;
        m_Service = new DBusConnection(address);
        m_Service.ConnectAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        if (!withService) return;
        m_Service.AddMethodHandler(m_Handler);
        m_Service.RequestNameAsync("org.freedesktop.Notifications").Wait(TimeSpan.FromSeconds(10));
    }

    // No service folders: the daemon must not start a real notification service on demand.
    const string Config = """
        <busconfig>
          <type>session</type>
          <listen>unix:tmpdir=/tmp</listen>
          <auth>EXTERNAL</auth>
          <policy context="default">
            <allow send_destination="*" eavesdrop="true"/>
            <allow eavesdrop="true"/>
            <allow own="*"/>
          </policy>
        </busconfig>
        """;

    /// <summary>
    /// The daemon reads the config file while starting, so the file is deleted only after the
    /// address has been printed. --nofork keeps the daemon in the process held here, which lets
    /// Dispose kill it, and --print-address=1 sends the address to standard output.
    /// </summary>
    public static FakeNotificationBus Start(bool withService = true)
    {
        string config = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"notify-bus-{Guid.NewGuid():N}.conf");
        File.WriteAllText(config, Config);
        var daemon = Process.Start(new ProcessStartInfo("dbus-daemon", $"--config-file={config} --nofork --nopidfile --print-address=1")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var line = daemon.StandardOutput.ReadLineAsync();
        // Wait gives false after ten seconds of silence, and a daemon that exits early ends the
        // stream, which reads as a null line. Both count as having no address.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrEmpty(line.Result))
        {
            daemon.Kill();
            throw new InvalidOperationException("dbus-daemon printed no address");
        }
        File.Delete(config);
        return new FakeNotificationBus(daemon, line.Result.Trim(), withService);
    }

    /// <summary>
    /// The null destination makes this a broadcast signal. The signature "us" requires the uint to
    /// be written first and the string second; "default" is the action key that the delivery test
    /// also expects in the Notify call.
    /// </summary>
    public void Click(uint id)
    {
        using var w = m_Service.GetMessageWriter();
        w.WriteSignalHeader(null, "/org/freedesktop/Notifications", "org.freedesktop.Notifications", "ActionInvoked", "us");
        w.WriteUInt32(id);
        w.WriteString("default");
        m_Service.TrySendMessage(w.CreateMessage());
    }

    /// <summary>
    /// The client connection closes before its daemon goes. An InvalidOperationException from Kill
    /// is swallowed so that the wait and the release of the process still run.
    /// </summary>
    public void Dispose()
    {
        m_Service.Dispose();
        try { m_Daemon.Kill(); } catch (InvalidOperationException) { }
        m_Daemon.WaitForExit(5000);
        m_Daemon.Dispose();
    }

    sealed class Handler : IPathMethodHandler
    {
        public readonly List<Shown> Notified = new();
        public readonly List<uint> Closed = new();
        /// <summary>
        /// Incremented before use, so the first notification gets id 41 and the second 42.
        /// </summary>
        uint m_Next = 40;

        public string Path => "/org/freedesktop/Notifications";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            // A call on another interface gets an error reply, because a caller left without any
            // reply would keep waiting.
            if (request.InterfaceAsString != "org.freedesktop.Notifications")
            {
                context.ReplyUnknownMethodError();
                return default;
            }
            switch (request.MemberAsString)
            {
                case "Notify":
                {
                    // The body can only be read in the order it was written. The uint between app
                    // and icon, the id of a notification to replace, is read and dropped just to
                    // move the reader on; what follows the actions is left unread.
                    var r = request.GetBodyReader();
                    string app = r.ReadString();
                    r.ReadUInt32();
                    string icon = r.ReadString(), summary = r.ReadString(), body = r.ReadString();
                    string[] actions = r.ReadArrayOfString();
                    uint id = ++m_Next;
                    // The entry is stored before the reply is sent, so a client that has its
                    // answer can count on the record being there.
                    lock (Notified) Notified.Add(new Shown(id, app, icon, summary, body, actions));
                    using var w = context.CreateReplyWriter("u");
                    w.WriteUInt32(id);
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "CloseNotification":
                {
                    lock (Closed) Closed.Add(request.GetBodyReader().ReadUInt32());
                    // CloseNotification returns nothing, hence a reply without a signature; it
                    // still has to be sent to complete the call.
                    using var w = context.CreateReplyWriter(null);
                    context.Reply(w.CreateMessage());
                    break;
                }
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return default;
        }
    }
}

public class DesktopNotificationsTests : WorldTest
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Filtering by level means the tests also pin the fallback line to Info, not just its text.
    /// </summary>
    string[] InfoLines() => Logged.Where(m => m.Level == LogLevel.Info).Select(m => m.Text).ToArray();

    [Fact]
    public void Without_a_bus_each_notification_is_an_info_line()
    {
        DesktopNotifications.BusAddress = "";
        DesktopNotifications.Show("Dwellton", "Time to <play> & rest");
        // The log keeps the raw < and &; they are turned into entities only on the way to the
        // service.
        Assert.Contains("[Notification] Dwellton: Time to <play> & rest", InfoLines());
    }

    [Fact]
    public void A_notification_s_terminal_escape_is_written_escaped_in_the_log()
    {
        DesktopNotifications.BusAddress = "";
        DesktopNotifications.Show("Dwellton\u001b]0;owned\u0007", "\u001b[2K\u001b[1Aplay");
        var message = Logged.Single(m => m.Text.StartsWith("[Notification]", StringComparison.Ordinal));
        var line = DefaultLogHandler.Format(message);
        Assert.EndsWith("[Notification] Dwellton\\u001B]0;owned\\u0007: \\u001B[2K\\u001B[1Aplay", line);
        Assert.DoesNotContain('\u001b', line);
    }

    [Fact]
    public void A_notification_reaches_the_service_escaped_and_its_click_and_close_come_back()
    {
        using var bus = FakeNotificationBus.Start();
        DesktopNotifications.BusAddress = bus.Address;
        var clicked = new List<int>();
        DesktopNotifications.Clicked += clicked.Add;

        int first = DesktopNotifications.Show("Dwellton", "Fish & <b>chips</b>", "/content/icon.png");
        int second = DesktopNotifications.Show("Dwellton", "Second");
        Assert.True(DesktopNotifications.WaitForPending(Wait));
        Assert.NotEqual(first, second);
        var shown = bus.Notified.ToArray();
        Assert.Equal(2, shown.Length);
        Assert.Equal(("Dwellton", "/content/icon.png", "Dwellton", "Fish &amp; &lt;b&gt;chips&lt;/b&gt;"),
            (shown[0].App, shown[0].Icon, shown[0].Summary, shown[0].Body));
        Assert.Contains("default", shown[0].Actions);
        // A notification that was delivered must not be logged as well.
        Assert.DoesNotContain(InfoLines(), l => l.StartsWith("[Notification]"));

        // Clicks arrive from the bus thread but are raised between frames, with the handle the caller holds.
        bus.Click(shown[1].Id);
        var until = DateTime.UtcNow + Wait;
        // Ends at the first click or after ten seconds; on a timeout the list is still empty and
        // the next assertion fails, so the test cannot hang.
        while (clicked.Count == 0 && DateTime.UtcNow < until)
        {
            Thread.Sleep(20);
            Host.Step();
        }
        Assert.Equal(new[] { second }, clicked);

        DesktopNotifications.Close(first);
        DesktopNotifications.Close(first); // already closed: nothing more is sent
        Assert.True(DesktopNotifications.WaitForPending(Wait));
        Assert.Equal(new[] { shown[0].Id }, bus.Closed);
    }

    [Fact]
    public void A_bus_without_the_service_falls_back_to_the_log()
    {
        using var bus = FakeNotificationBus.Start(withService: false);
        DesktopNotifications.BusAddress = bus.Address;
        DesktopNotifications.Show("Dwellton", "Nobody listens");
        Assert.True(DesktopNotifications.WaitForPending(Wait));
        Assert.Contains("[Notification] Dwellton: Nobody listens", InfoLines());
    }
}
