namespace WendleCore.AssetBundles;

/// <summary>Error texts that callers compare against to choose their message.</summary>
public static class AssetBundleAdaptorError
{
    public const string NoInternet = "WendleCore.AssetBundles.AssetBundleAdaptorError.NoInternet";
}
