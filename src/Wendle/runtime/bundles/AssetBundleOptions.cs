namespace WendleCore.AssetBundles;

/// <summary>The app always goes through bundles; the setters exist for the content tools and do nothing.</summary>
public static class AssetBundleOptions
{
    public static bool UseAssetBundlesInEditor
    {
        get => true;
        set { }
    }

    public static bool UseAssetDatabaseInEditor
    {
        get => false;
        set { }
    }
}
