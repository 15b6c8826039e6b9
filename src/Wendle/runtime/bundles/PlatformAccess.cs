using System.Runtime.InteropServices;

namespace WendleCore.AssetBundles;

internal static class PlatformAccess
{
    public static string PlatformName => RuntimeInformation.OSDescription;
}
