/*
 * Receives the attribution SDK's callbacks on a scene object and passes them to delegates that
 * InstallAttributionWrapper hooks and unhooks. Conversion and invite-link results are forwarded;
 * app-open results are only logged.
 */
using Engine;

namespace WendleBiz;

/// <summary>The SDK's listener object ("InstallAttributionCallbacks"): the SDK calls these methods by name.</summary>
public sealed class InstallAttributionListener : Behaviour
{
    public Action<string>? OnConversionDataReceivedSuccess;
    public Action<string>? OnConversionDataReceivedFailed;
    public Action<bool, string?>? OnInviteLinkGenerated;

    static void Trace(string method, string? text) => DebugUtil.Log($"[InstallAttributionListener] {method}: {text}");

    /// <summary>
    /// The SDK finds this and the other lower-case methods by name, so renaming one breaks its
    /// callback without a compile error.
    /// </summary>
    public void onConversionDataSuccess(string conversionData)
    {
        Trace(nameof(onConversionDataSuccess), conversionData);
        OnConversionDataReceivedSuccess?.Invoke(conversionData);
    }

    public void onConversionDataFail(string error)
    {
        Trace(nameof(onConversionDataFail), error);
        OnConversionDataReceivedFailed?.Invoke(error);
    }

    public void onAppOpenAttribution(string attributionData) => Trace(nameof(onAppOpenAttribution), attributionData);

    public void onAppOpenAttributionFailure(string error) => Trace(nameof(onAppOpenAttributionFailure), error);

    public void onInviteLinkGenerated(string link) => OnInviteLinkGenerated?.Invoke(true, link);

    /// <summary>
    /// The error text is not passed on; handlers see false with a null link.
    /// </summary>
    public void onInviteLinkGeneratedFailure(string error) => OnInviteLinkGenerated?.Invoke(false, null);

    public void onOpenStoreLinkGenerated(string link) { }

    /// <summary>
    /// Drops the conversion handlers, so a destroyed listener no longer keeps their targets
    /// referenced.
    /// </summary>
    protected override void OnDestroy()
    {
        OnConversionDataReceivedSuccess = null;
        OnConversionDataReceivedFailed = null;
    }
}
