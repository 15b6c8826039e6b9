/*
 * Queues desktop notifications as background tasks that call the session bus's notification
 * service, with the log as fallback. Show hands out a handle at once and chains its bus call onto
 * s_Pending, so calls go out in the order made. The first queued show opens the connection that
 * later work shares, and the service's id for each shown notification is kept for Close and for
 * matching clicks. Clicks arrive in the background and wait in s_Clicks until DeliverClicks raises
 * them. Changing the address or resetting raises s_Generation, which makes work of the older
 * generation give up.
 */
using System.Collections.Concurrent;
using System.Text;
using Tmds.DBus.Protocol;

namespace Engine;

/// <summary>
/// Notifications on the desktop, through the notification service on the session bus. Without a bus, or when
/// no service answers, each notification is one info line in the log instead. Calls return at once: the bus
/// work runs in order in the background, and clicks are raised on the main thread between frames.
/// </summary>
public static class DesktopNotifications
{
    const string ServiceName = "org.freedesktop.Notifications";
    const string ObjectPath = "/org/freedesktop/Notifications";
    const string InterfaceName = "org.freedesktop.Notifications";
    static readonly TimeSpan s_CallTimeout = TimeSpan.FromSeconds(5);

    static readonly object s_Lock = new();
    static readonly ConcurrentQueue<int> s_Clicks = new();
    /// <summary>
    /// Maps our handle to the id the service chose. An entry exists only once the service has
    /// answered the show call; guarded by s_Lock.
    /// </summary>
    static readonly Dictionary<int, uint> s_BusIds = new();
    static Task s_Pending = Task.CompletedTask;
    /// <summary>
    /// The shared connection attempt; null until the first work needs it. A failed attempt stays
    /// here with a null result, so later shows go straight to the log until DropConnection clears
    /// it.
    /// </summary>
    static Task<DBusConnection?>? s_Connection;
    static string? s_BusAddress;
    /// <summary>
    /// Tells an address set to null, which means no bus, from one never set, which falls back to
    /// the environment.
    /// </summary>
    static bool s_BusAddressSet;
    static int s_LastHandle;
    /// <summary>
    /// Only ever counts up, even in Reset, so work that captured an older value cannot match again.
    /// </summary>
    static int s_Generation;

    /// <summary>Called with a notification's handle when the user clicks it; on the main thread.</summary>
    public static event Action<int>? Clicked;

    /// <summary>The session bus's address; by default the environment's. Empty means no bus.</summary>
    public static string? BusAddress
    {
        get
        {
            lock (s_Lock) return s_BusAddressSet ? s_BusAddress : Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        }
        set
        {
            lock (s_Lock)
            {
                // Queued work and known ids belong to the old bus: shows still waiting are dropped
                // without a log line, and notifications already shown can no longer be closed or
                // clicked through.
                DropConnection();
                s_BusAddress = value;
                s_BusAddressSet = true;
            }
        }
    }

    /// <summary>Shows a notification and returns its handle for <see cref="Close"/> and <see cref="Clicked"/>.</summary>
    /// <param name="iconPath">A PNG on disk, or null for none.</param>
    public static int Show(string summary, string body, string? iconPath = null)
    {
        summary ??= "";
        body ??= "";
        string? address = BusAddress;
        lock (s_Lock)
        {
            int handle = ++s_LastHandle;
            if (string.IsNullOrEmpty(address))
            {
                LogInstead(summary, body);
                return handle;
            }
            int generation = s_Generation;
            // The generation is captured now, not when the work runs, so a bus change in between
            // is noticed.
            Then(() => SendShowAsync(generation, handle, summary, body, iconPath));
            return handle;
        }
    }

    /// <summary>Takes a shown notification off the desktop; unknown handles are ignored.</summary>
    public static void Close(int handle)
    {
        lock (s_Lock)
        {
            int generation = s_Generation;
            Then(() => SendCloseAsync(generation, handle));
        }
    }

    /// <summary>Waits until everything asked so far has reached the service (or the log); false on timeout.</summary>
    public static bool WaitForPending(TimeSpan timeout)
    {
        Task pending;
        // Only the reference is read under the lock. Waiting while holding it would block the
        // queued work, which takes s_Lock itself, until the timeout ran out. Work queued after
        // this point is not waited for.
        lock (s_Lock) pending = s_Pending;
        return pending.Wait(timeout);
    }

    /// <summary>The text with the service's markup characters escaped, so a body shows as written.</summary>
    public static string EscapeMarkup(string text)
    {
        // Text with nothing to escape is returned as the same string, without a copy.
        if (text.AsSpan().IndexOfAny('&', '<', '>') < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            switch (c)
            {
                case '&': sb.Append("&amp;"); break;
                case '<': sb.Append("&lt;"); break;
                case '>': sb.Append("&gt;"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Drains the queue on the calling thread, so the host must call it from the main thread. An
    /// exception from a handler is logged and the next click is still delivered.
    /// </summary>
    internal static void DeliverClicks()
    {
        while (s_Clicks.TryDequeue(out int handle))
        {
            try { Clicked?.Invoke(handle); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    internal static void Reset()
    {
        lock (s_Lock)
        {
            DropConnection();
            s_BusAddress = null;
            s_BusAddressSet = false;
            s_LastHandle = 0;
            // Later work no longer waits for the old chain; what is still queued there stops at
            // its generation check.
            s_Pending = Task.CompletedTask;
        }
        s_Clicks.Clear();
        Clicked = null;
    }

    static void LogInstead(string summary, string body) => Log.Info($"[Notification] {summary}: {body}");

    // Under s_Lock: drops the bus, so work queued for the old one finds a new generation and stops.
    static void DropConnection()
    {
        s_Generation++;
        s_BusIds.Clear();
        var old = s_Connection;
        s_Connection = null;
        // The old attempt may still be connecting, so disposal waits for it to finish instead of
        // blocking here. The result is null when connecting failed.
        old?.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) t.Result?.Dispose();
        }, TaskScheduler.Default);
    }

    // Under s_Lock.
    static void Then(Func<Task> work)
        => s_Pending = s_Pending.ContinueWith(_ => work(), TaskScheduler.Default).Unwrap();

    static Task<DBusConnection?> ConnectionFor(int generation)
    {
        lock (s_Lock)
        {
            // Stale work gets null, as after a failed connection; callers use IsCurrent to tell
            // the two apart.
            if (generation != s_Generation) return Task.FromResult<DBusConnection?>(null);
            string? address = s_BusAddressSet ? s_BusAddress : Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
            return s_Connection ??= ConnectAsync(address!, generation);
        }
    }

    static async Task<DBusConnection?> ConnectAsync(string address, int generation)
    {
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(s_CallTimeout).ConfigureAwait(false);
            // The signal is watched before the connection is handed out, so a click on the very
            // first notification is not missed. Only the leading id is read from the signal, since
            // a show offers just one action.
            await connection.WatchSignalAsync(null, ObjectPath, InterfaceName, "ActionInvoked",
                static (Message m, object? _) =>
                {
                    var r = m.GetBodyReader();
                    return r.ReadUInt32();
                },
                (Notification<uint> n) => { if (n.HasValue) OnActionInvoked(generation, n.Value); },
                ObserverFlags.None, false, null).ConfigureAwait(false);
            return connection;
        }
        catch (Exception ex)
        {
            connection.Dispose();
            Log.Warning($"[Notification] No session bus ({ex.Message}); notifications go to the log.");
            return null;
        }
    }

    static void OnActionInvoked(int generation, uint busId)
    {
        lock (s_Lock)
        {
            // Ids from another bus could equal a current one and report the wrong handle.
            if (generation != s_Generation) return;
            foreach (var (handle, id) in s_BusIds)
            {
                if (id != busId) continue;
                s_Clicks.Enqueue(handle);
                return;
            }
        }
    }

    static async Task SendShowAsync(int generation, int handle, string summary, string body, string? iconPath)
    {
        var connection = await ConnectionFor(generation).ConfigureAwait(false);
        if (connection == null)
        {
            if (IsCurrent(generation)) LogInstead(summary, body);
            return;
        }
        try
        {
            MessageBuffer message;
            using (var w = connection.GetMessageWriter())
            {
                // The writes below must follow this signature in order and type, or the service
                // cannot read the message.
                w.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "Notify", "susssasa{sv}i", MessageFlags.None);
                w.WriteString(Application.ProductName);
                // Zero asks for a new notification instead of replacing an existing one.
                w.WriteUInt32(0);
                w.WriteString(iconPath ?? "");
                w.WriteString(summary);
                w.WriteString(EscapeMarkup(body));
                var actions = w.WriteArrayStart(DBusType.String);
                // Actions are pairs of key and label; this key is the one a click on the
                // notification itself invokes.
                w.WriteString("default");
                w.WriteString("");
                w.WriteArrayEnd(actions);
                var hints = w.WriteDictionaryStart();
                w.WriteDictionaryEnd(hints);
                // Leaves the display time to the service.
                w.WriteInt32(-1);
                message = w.CreateMessage();
            }
            uint busId = await connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null)
                .WaitAsync(s_CallTimeout).ConfigureAwait(false);
            // The bus may have changed while the reply was on its way; storing the id then could
            // tie a handle reused after Reset to the wrong notification.
            lock (s_Lock)
                if (generation == s_Generation) s_BusIds[handle] = busId;
        }
        catch (Exception ex)
        {
            if (!IsCurrent(generation)) return;
            Log.Warning($"[Notification] The notification service did not answer ({ex.Message}).");
            LogInstead(summary, body);
        }
    }

    static async Task SendCloseAsync(int generation, int handle)
    {
        uint busId;
        lock (s_Lock)
        {
            // Close is queued behind its Show, so the id is known here if the service accepted it.
            // Removing it first makes a second Close do nothing, and a failed call is not tried
            // again.
            if (generation != s_Generation || !s_BusIds.Remove(handle, out busId)) return;
        }
        var connection = await ConnectionFor(generation).ConfigureAwait(false);
        if (connection == null) return;
        try
        {
            MessageBuffer message;
            using (var w = connection.GetMessageWriter())
            {
                w.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "CloseNotification", "u", MessageFlags.None);
                w.WriteUInt32(busId);
                message = w.CreateMessage();
            }
            await connection.CallMethodAsync(message).WaitAsync(s_CallTimeout).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            if (IsCurrent(generation)) Log.Warning($"[Notification] Could not close a notification ({ex.Message}).");
        }
    }

    static bool IsCurrent(int generation)
    {
        lock (s_Lock) return generation == s_Generation;
    }
}
