using Engine;

namespace WendlePlatform;

public static class PlatformVariantUtil
{
    static PlatformVariantManager? s_PrefabInstance;

    static PlatformVariantUtil()
    {
        EngineHost.RegisterStaticReset(static () => s_PrefabInstance = null);
    }

    /// <summary>The component on the built-in template "PlatformVariantManager" (not copied), kept once loaded.</summary>
    public static PlatformVariantManager? PrefabInstance
    {
        get
        {
            if (!s_PrefabInstance.Exists()) s_PrefabInstance = BuiltInResources.Load<PlatformVariantManager>(PlatformVariantManager.ResourceName);
            return s_PrefabInstance;
        }
    }

    /// <summary>The variant recorded when the build was prepared; none when the template is missing.</summary>
    public static PlatformVariant? ActivePlatformVariant => PrefabInstance?.ActivePlatformVariant;
}
