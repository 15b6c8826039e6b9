/*
 * Drives the attribution SDK for InstallAttributionWrapper, which creates it once and calls
 * Initialize before switching anonymising on.
 */
using System.Globalization;
using Engine;
using Wendle.Native;

namespace WendleBiz;

/// <summary>The attribution platform in use: it starts the SDK and switches its anonymised-user mode.</summary>
public sealed class InstallAttributionAndroidPlatform : IInstallAttributionPlatform
{
    public void Initialize(string apiKey, string appId, InstallAttributionListener listener)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[InstallAttributionAndroidPlatform] Init InstallAttribution {0}", InstallAttributionSdk.getSdkVersion()));
        // The SDK gets the listener's object name because it calls back by name, so the object
        // must exist under that name before this call.
        InstallAttributionSdk.initSDK(apiKey, appId, listener.SceneObject.Name);
        InstallAttributionSdk.startSDK();
    }

    public void EnableCoppaCompliance() => InstallAttributionSdk.anonymizeUser(true);

    public void DisableCoppaCompliance() => InstallAttributionSdk.anonymizeUser(false);
}
