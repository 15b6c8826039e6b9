using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Asks the X server for its screen before the window library tries: the window library crashes the process
/// when it cannot connect, so a missing or wrong display has to be caught here. The connection stays open until
/// the window is open, because an X server with no clients left resets itself and refuses the next client for a
/// moment (the window library's).
/// </summary>
public static partial class DisplayProbe
{
    static readonly object s_Lock = new();
    static nint s_Connection;
    static int s_ScreenWidth, s_ScreenHeight;

    public const string NoDisplayMessage = "No display: run the game on a desktop, or under xvfb-run for scripted runs";

    /// <summary>The size of the default screen, or false with the reason when no X server answers.</summary>
    public static bool TryOpen(out int screenWidth, out int screenHeight, out string reason)
    {
        screenWidth = screenHeight = 0;
        // The C environment, which the window library reads (a host may have set it there alone).
        var display = CString(getenv("DISPLAY"));
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = "DISPLAY is not set";
            return false;
        }
        lock (s_Lock)
        {
            if (s_Connection != 0)
            {
                (screenWidth, screenHeight, reason) = (s_ScreenWidth, s_ScreenHeight, "");
                return true;
            }
            return Connect(display, out screenWidth, out screenHeight, out reason);
        }
    }

    // A display name is ASCII: read as such it skips the first UTF-8 decode's set-up (milliseconds at start).
    static unsafe string? CString(nint text)
    {
        if (text == 0) return null;
        var bytes = (byte*)text;
        int length = 0;
        while (bytes[length] != 0)
            if (bytes[length++] >= 0x80) return Marshal.PtrToStringUTF8(text);
        Span<char> chars = length <= 256 ? stackalloc char[length] : new char[length];
        for (int i = 0; i < length; i++) chars[i] = (char)bytes[i];
        return new string(chars);
    }

    /// <summary>Lets go of the connection once the window library holds its own.</summary>
    public static void Release()
    {
        lock (s_Lock)
        {
            if (s_Connection == 0) return;
            XCloseDisplay(s_Connection);
            s_Connection = 0;
        }
    }

    static bool Connect(string display, out int screenWidth, out int screenHeight, out string reason)
    {
        screenWidth = screenHeight = 0;
        nint connection;
        try { connection = XOpenDisplay(null); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X client library is not installed";
            return false;
        }
        if (connection == 0)
        {
            reason = $"no X server answers at DISPLAY '{display}'";
            return false;
        }
        int screen = XDefaultScreen(connection);
        s_ScreenWidth = screenWidth = XDisplayWidth(connection, screen);
        s_ScreenHeight = screenHeight = XDisplayHeight(connection, screen);
        s_Connection = connection;
        reason = "";
        return true;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    // By its own file name: "libc" alone is first looked for under several names that are not libraries.
    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(nint display, int screen);
}
