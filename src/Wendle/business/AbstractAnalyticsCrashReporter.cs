/*
 * Reports errors to analytics, at once or at the next start. StartTracker sets the data folder,
 * sends a record left by an earlier run and then calls the platform hook, which a subclass
 * overrides. Errors are then passed to one of the Track methods, or to SaveCrashLogForNextLaunch,
 * which writes the JSON record that SendPreviousRecord reads. StartTracker must come first,
 * because the record's path is built from the folder it sets.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace WendleBiz;

/// <summary>
/// Turns unhandled errors into analytics events. When an event cannot be sent while the app goes down, the error is
/// kept in "exception.txt" and sent at the next start.
/// </summary>
public abstract class AbstractAnalyticsCrashReporter
{
    public const string RecordFileName = "exception.txt";
    /// <summary>
    /// Used for a crash tracked at once and for one sent from the record.
    /// </summary>
    public const string CrashEvent = "App Crashed";
    public const string UnhandledExceptionEvent = "App Unhandled Exception";
    public const string TypeProperty = "Exception Type";
    public const string MessageProperty = "Exception Message";
    public const string StackTraceProperty = "Exception StackTrace";

    /// <summary>A record larger than this is not a record we wrote.</summary>
    public const int MaxRecordBytes = 256 * 1024;

    public string PersistentDataPath { get; private set; } = "";

    public string RecordPath => PersistentDataPath + Path.DirectorySeparatorChar + RecordFileName;

    /// <summary>
    /// The old record goes out before the platform tracker starts, so an error saved by the new run
    /// cannot replace it unsent.
    /// </summary>
    public void StartTracker()
    {
        PersistentDataPath = Application.PersistentDataPath;
        SendPreviousRecord();
        InitializePlatformTracker();
    }

    public virtual void InitializePlatformTracker() { }

    /// <summary>Unsubscribes from everything the tracker listens to.</summary>
    public virtual void Stop() { }

    // The record is deleted before it is parsed, so a damaged one is dropped.
    void SendPreviousRecord()
    {
        // A failure here is logged and not passed on, so the rest of the start still runs.
        try
        {
            var path = RecordPath;
            if (!File.Exists(path)) return;
            string text;
            // The block closes the file before it is deleted; on Windows the open stream would
            // block the deletion.
            using (var stream = File.OpenRead(path))
            {
                // Checked before reading, so an oversized file is not loaded into memory. Exactly
                // 262144 bytes still pass.
                if (stream.Length > MaxRecordBytes)
                    throw new InvalidDataException($"The crash record is {stream.Length} bytes, more than the {MaxRecordBytes} a record may have.");
                using var reader = new StreamReader(stream, Encoding.UTF8);
                text = reader.ReadToEnd();
            }
            File.Delete(path);
            // The JSON text "null" deserializes to null without an error, so it is turned into one
            // here.
            var record = JsonSerializer.Deserialize<Dictionary<string, string>>(text)
                ?? throw new JsonException("The crash record is empty.");
            // A missing key throws while the properties are built, so no partial event is sent.
            Facade.TrackEvent(CrashEvent, new Dictionary<string, object?>
            {
                [TypeProperty] = record["type"],
                [MessageProperty] = record["message"],
                [StackTraceProperty] = record["stackTrace"],
            });
        }
        catch (Exception ex)
        {
            // Needed for failures before the deletion above, such as an oversized record, which
            // would otherwise fail again at each start. Deleting a file that is already gone is no
            // error.
            TryDelete(RecordPath);
            Log.Exception(ex);
        }
    }

    static void TryDelete(string path)
    {
        // This runs inside a catch block, where a second file error would escape and keep the
        // first from being logged.
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    public void TrackCrashEvent(string exceptionType, string exceptionMessage, string stackTrace)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[AnalyticsCrashReporter] - Unhandled crash exception occured.\nName: {0}\nMessage: {1}\nStackTrace: {2}",
            exceptionType, exceptionMessage, stackTrace));
        // The event is handed over before ArchiveEvents is called.
        Facade.TrackEvent(CrashEvent, Properties(exceptionType, exceptionMessage, stackTrace));
        Facade.ArchiveEvents();
    }

    /// <summary>
    /// Takes the same steps as TrackCrashEvent under another event name, so the two kinds stay
    /// apart in analytics.
    /// </summary>
    public void TrackUnhandledExceptionEvent(string exceptionType, string exceptionMessage, string stackTrace)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[AnalyticsCrashReporter] - Unhandled exception occured.\nName: {0}\nMessage: {1}\nStackTrace: {2}",
            exceptionType, exceptionMessage, stackTrace));
        Facade.TrackEvent(UnhandledExceptionEvent, Properties(exceptionType, exceptionMessage, stackTrace));
        Facade.ArchiveEvents();
    }

    static Dictionary<string, object?> Properties(string type, string message, string stackTrace) => new()
    {
        [TypeProperty] = type,
        [MessageProperty] = message,
        [StackTraceProperty] = stackTrace,
    };

    /// <summary>Keeps the error for the next start, replacing an earlier record; written whole or not at all.</summary>
    public void SaveCrashLogForNextLaunch(string exceptionType, string exceptionMessage, string stackTrace)
    {
        var path = RecordPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The JSON is completed in memory first, so an error while building it leaves the
            // earlier record untouched.
            var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024);
            // Disposing the writer flushes it into the buffer, so WrittenSpan must be read after
            // this block.
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                // These three keys must match the ones SendPreviousRecord looks up.
                writer.WriteString("type", exceptionType);
                writer.WriteString("message", exceptionMessage);
                writer.WriteString("stackTrace", stackTrace);
                writer.WriteEndObject();
            }
            FileWrites.WriteAllBytes(path, buffer.WrittenSpan);
        }
        catch (Exception ex) when (FileWrites.IsExpected(ex))
        {
            // Expected write errors end here, so that saving one error does not raise another;
            // other exceptions pass through.
            Console.Error.WriteLine($"The crash record could not be written: {ex.Message}");
        }
    }
}
