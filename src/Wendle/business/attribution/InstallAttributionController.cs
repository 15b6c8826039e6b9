/*
 * Decides whether an install promotion can be shown and tells the host through events. Initialize
 * stores the keys and feeds any cached answer to analytics. LoadInstallPromotionData then reports
 * none, waits for a running request, uses the stored answer, or asks for the parental gate. The
 * last three meet in OnAnswer, which writes the processed flag, so later loads report none.
 */
using Engine;

namespace WendleBiz;

/// <summary>The host's entry to install attribution and to the install promotion behind a parental gate.</summary>
public static class InstallAttributionController
{
    public const string InstallAttribution_InstallPromotionProcessed = "Gallimo.InstallAttribution.InstallPromotionProcessed";

    static InstallAttributionController()
    {
        EngineHost.RegisterStaticReset(static () =>
        {
            OnInstallPromotionFetchStarted = null;
            OnInstallPromotionFound = null;
            OnInstallPromotionNone = null;
            OnInstallPromotionShowParentalLock = null;
        });
    }

    public static event Action? OnInstallPromotionFetchStarted;
    public static event Action<Dictionary<string, string>>? OnInstallPromotionFound;
    public static event Action? OnInstallPromotionNone;
    public static event Action? OnInstallPromotionShowParentalLock;

    public static void Initialize(string iosApiKey, string iosAppId, string androidApiKey, string androidAppId)
    {
        InstallAttributionWrapper.SetAPIKeys(new InstallAttributionData
        {
            IosApiKey = iosApiKey, IosAppId = iosAppId, AndroidApiKey = androidApiKey, AndroidAppId = androidAppId,
        });
        InstallAttributionAnalyticsBridge.Initialize(InstallAttributionWrapper.LoadCachedConversionData());
    }

    public static void LoadInstallPromotionData()
    {
        if (Preferences.HasKey(InstallAttribution_InstallPromotionProcessed))
        {
            OnInstallPromotionNone?.Invoke();
            return;
        }
        if (InstallAttributionWrapper.RequestInProgress)
        {
            OnInstallPromotionFetchStarted?.Invoke();
            // Removing first keeps one subscription when loading is called repeatedly during a
            // request.
            InstallAttributionWrapper.OnConversionDataReceived -= OnAnswer;
            InstallAttributionWrapper.OnConversionDataReceived += OnAnswer;
            return;
        }
        if (InstallAttributionWrapper.HasReceivedDataPreviously())
        {
            // The stored answer cannot be null here, since LoadCachedConversionData tests the same
            // flag as the condition above.
            OnAnswer(false, InstallAttributionWrapper.LoadCachedConversionData()!);
            return;
        }
        // With nobody to show the gate the call ends without setting the processed flag, so a
        // later call can try again.
        if (OnInstallPromotionShowParentalLock == null)
        {
            Log.Error("[InstallAttributionController] - " + "Could not spawn parental gate.");
            return;
        }
        // Subscribed before the gate is raised, so an answer is not missed if the gate's handler
        // starts the request straight away.
        InstallAttributionWrapper.OnConversionDataReceived -= OnAnswer;
        InstallAttributionWrapper.OnConversionDataReceived += OnAnswer;
        OnInstallPromotionShowParentalLock.Invoke();
    }

    /// <summary>
    /// Only announces the fetch; it does not start the request itself.
    /// </summary>
    public static void ParentalGatePassed() => OnInstallPromotionFetchStarted?.Invoke();

    public static void ParentalGateCancelled()
    {
        // A cancelled gate counts as processed, so the next load reports none and does not ask
        // again.
        Preferences.SetInt(InstallAttribution_InstallPromotionProcessed, 1);
        InstallAttributionWrapper.OnConversionDataReceived -= OnAnswer;
        OnInstallPromotionNone?.Invoke();
    }

    static void OnAnswer(bool first, ConversionData data)
    {
        InstallAttributionWrapper.OnConversionDataReceived -= OnAnswer;
        Preferences.SetInt(InstallAttribution_InstallPromotionProcessed, 1);
        // The referrer's and install link's parameters count too, so a promotion can be found
        // without a deep link.
        var p = data.GetUrlParametersFromData(true);
        if (p.Count == 0) OnInstallPromotionNone?.Invoke();
        else OnInstallPromotionFound?.Invoke(p);
    }
}
