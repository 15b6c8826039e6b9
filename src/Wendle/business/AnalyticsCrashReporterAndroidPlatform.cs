using Engine;

namespace WendleBiz;

/// <summary>
/// The crash reporter in use: the runtime's unhandled errors and the engine's exception log lines become events.
/// An error on another thread than the one that started the tracker only writes the record, sent at the next start.
/// </summary>
public sealed class AnalyticsCrashReporterAndroidPlatform : AbstractAnalyticsCrashReporter
{
    int m_MainThread;
    bool m_Subscribed;

    public override void InitializePlatformTracker()
    {
        m_MainThread = Environment.CurrentManagedThreadId;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        Log.MessageLogged += OnMessageLogged;
        m_Subscribed = true;
    }

    public override void Stop()
    {
        if (!m_Subscribed) return;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        Log.MessageLogged -= OnMessageLogged;
        m_Subscribed = false;
    }

    void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is not Exception ex) return;
        HandleUnhandled(ex, Environment.CurrentManagedThreadId);
    }

    /// <summary>What the handler does with an unhandled error that arose on the given thread.</summary>
    public void HandleUnhandled(Exception ex, int threadId)
    {
        var type = ex.GetType().Name;
        var message = ex.Message;
        var stack = ex.StackTrace ?? "";
        if (threadId != m_MainThread)
        {
            SaveCrashLogForNextLaunch(type, message, stack);
            return;
        }
        try { TrackCrashEvent(type, message, stack); }
        catch (Exception)
        {
            SaveCrashLogForNextLaunch(type, message, stack);
        }
    }

    void OnMessageLogged(LogMessage message)
    {
        if (message.Level != LogLevel.Exception) return;
        // The tracker's own lines must not report themselves.
        if (message.ThreadId != m_MainThread || s_Reporting) return;
        s_Reporting = true;
        try { TrackUnhandledExceptionEvent(message.Text, nameof(LogLevel.Exception), message.StackTrace); }
        finally { s_Reporting = false; }
    }

    [ThreadStatic] static bool s_Reporting;
}
