/*
 * Turns the engine's platform value into text for error messages.
 */
using Engine;

namespace WendleCore.AssetBundles;

internal static class PlatformAccess
{
    public static string PlatformName => Application.Platform.ToString();
}
