/*
 * Runs the attribution request and stores its outcome in preferences. LoadConversionData sets up
 * the SDK and its listener on first use and starts a timer; then OnSuccess, OnFailure or the
 * Fallback timer ends the request, anonymises the user, clears RequestInProgress and raises an
 * event. The stored flag and JSON let later runs rebuild the answer through
 * LoadCachedConversionData. SetAPIKeys has to come first.
 */
using System.Collections;
using Engine;

namespace WendleBiz;

/// <summary>
/// Asks the attribution SDK once per install where the app came from and keeps the answer. Within 60 s of every
/// request the user is anonymised, answer or not.
/// </summary>
public static class InstallAttributionWrapper
{
    public const string InstallAttributionCallbacksObjectName = "InstallAttributionCallbacks";
    public const string HasReceivedConversionDataKey = "Gallimo.InstallAttribution.HasReceivedConversionData";
    public const string ConversionJsonPrefKey = "Gallimo.InstallAttribution.ConversionDataJson";
    public const string EmptyJson = "{}";
    public const float CoppaDelayDurationSeconds = 60f;
    public const string RawDataEvent = "Install Attribution Raw Data";
    public const string RawDataProperty = "InstallAttribution-Json";

    /// <summary>Stored answers larger than this are not read.</summary>
    public const int MaxStoredChars = 64 * 1024;

    /// <summary>
    /// The running Fallback timer, kept so that an answer or a new request can stop it.
    /// </summary>
    static Routine? s_Delay;

    static InstallAttributionWrapper()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            OnConversionDataReceived = null;
            OnConversionDataError = null;
            RequestInProgress = false;
            Platform = null;
            InstallAttributionData = null;
            InstallAttributionSDKListener = null;
            s_Delay = null;
            IsSDKInitialized = false;
        });
    }

    public static event Action<bool, ConversionData>? OnConversionDataReceived;
    public static event Action<string>? OnConversionDataError;

    public static bool RequestInProgress { get; private set; }
    public static IInstallAttributionPlatform? Platform { get; private set; }
    public static InstallAttributionData? InstallAttributionData { get; private set; }
    public static InstallAttributionListener? InstallAttributionSDKListener { get; private set; }
    public static bool IsSDKInitialized { get; private set; }

    public static bool HasHandlers => OnConversionDataReceived != null;

    public static void SetAPIKeys(InstallAttributionData data) => InstallAttributionData = data;

    /// <summary>
    /// Does nothing, and raises no event, while a request runs or before the keys are set. The
    /// stored flag is not consulted, so a caller wanting one request per install checks
    /// HasReceivedDataPreviously first.
    /// </summary>
    public static void LoadConversionData()
    {
        var keys = InstallAttributionData;
        if (RequestInProgress || keys == null) return;
        RequestInProgress = true;
        if (!IsSDKInitialized)
        {
            IsSDKInitialized = true;
            var go = new SceneObject(InstallAttributionCallbacksObjectName);
            go.KeepAcrossScenes();
            InstallAttributionSDKListener = go.AddComponent<InstallAttributionListener>();
            // Hooked before the platform starts, so an answer that arrives during Initialize still
            // reaches OnSuccess or OnFailure.
            Hook();
            Platform = new InstallAttributionAndroidPlatform();
            Platform.Initialize(keys.AndroidApiKey, keys.AndroidAppId, InstallAttributionSDKListener);
        }
        var listener = InstallAttributionSDKListener;
        if (!listener.Exists()) return;
        // A new request gets the full 60 s instead of what was left of an older timer.
        if (s_Delay != null) listener.StopRoutine(s_Delay);
        s_Delay = listener.StartRoutine(Fallback());
    }

    static void Hook()
    {
        var l = InstallAttributionSDKListener;
        if (l == null) return;
        l.OnConversionDataReceivedSuccess += OnSuccess;
        l.OnConversionDataReceivedFailed += OnFailure;
    }

    static void Unhook()
    {
        var l = InstallAttributionSDKListener;
        if (l == null) return;
        l.OnConversionDataReceivedSuccess -= OnSuccess;
        l.OnConversionDataReceivedFailed -= OnFailure;
    }

    static void OnSuccess(string json)
    {
        AnalyticsController.TrackEvent(RawDataEvent, new Dictionary<string, object?> { [RawDataProperty] = json });
        // Must be read before the flag is written below; afterwards it would be false for the
        // first answer as well.
        bool first = !HasReceivedDataPreviously();
        Unhook();
        if (s_Delay != null && InstallAttributionSDKListener.Exists()) InstallAttributionSDKListener.StopRoutine(s_Delay);
        s_Delay = null;
        Preferences.SetInt(HasReceivedConversionDataKey, 1);
        Preferences.SetString(ConversionJsonPrefKey, json ?? EmptyJson);
        // The answer is saved and the request closed before handlers run, so a handler that checks
        // the cache or RequestInProgress sees the finished state.
        Preferences.Save();
        Platform?.EnableCoppaCompliance();
        RequestInProgress = false;
        OnConversionDataReceived?.Invoke(first, new ConversionData(json));
    }

    /// <summary>
    /// Stores nothing and leaves the timer running, so Fallback can still write the flag and raise
    /// OnConversionDataReceived with an empty answer.
    /// </summary>
    static void OnFailure(string error)
    {
        Unhook();
        Platform?.EnableCoppaCompliance();
        RequestInProgress = false;
        OnConversionDataError?.Invoke(error);
    }

    static IEnumerator Fallback()
    {
        yield return Wait.Seconds(CoppaDelayDurationSeconds);
        // The timer is ending by itself, so the handle is cleared rather than stopped.
        s_Delay = null;
        bool first = !HasReceivedDataPreviously();
        // An SDK answer that comes after the timeout no longer reaches OnSuccess, so it cannot
        // replace what was reported.
        Unhook();
        Platform?.EnableCoppaCompliance();
        // Sets the flag but writes no JSON, so on an install with none stored the cache later
        // reads "{}", which ConversionData treats as organic.
        Preferences.SetInt(HasReceivedConversionDataKey, 1);
        Preferences.Save();
        RequestInProgress = false;
        OnConversionDataReceived?.Invoke(first, new ConversionData(EmptyJson));
    }

    public static bool HasCachedConversionData() => HasReceivedDataPreviously();

    public static bool HasReceivedDataPreviously() => Preferences.HasKey(HasReceivedConversionDataKey);

    public static string LoadPreviousConversionData()
    {
        if (!Preferences.HasKey(ConversionJsonPrefKey)) return EmptyJson;
        var text = Preferences.GetString(ConversionJsonPrefKey);
        // More than 65,536 characters reads as "{}", so an oversized entry turns into an organic
        // answer instead of being parsed.
        return text.Length > MaxStoredChars ? EmptyJson : text;
    }

    /// <summary>
    /// Null means no outcome has been stored yet; after a timeout this gives an object, not null.
    /// </summary>
    public static ConversionData? LoadCachedConversionData()
        => HasReceivedDataPreviously() ? new ConversionData(LoadPreviousConversionData()) : null;
}
