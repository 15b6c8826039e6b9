using Engine;

namespace WendlePlatform;

/// <summary>The platform, environment and variant this build is for, and the settings of its active template.</summary>
public static class PlatformUtil
{
    public static Platform ActivePlatform => Platform.GooglePlay;

    public static Environment ActiveEnvironment => Environment.Production;

    public static PlatformVariant? ActivePlatformVariant => PlatformVariantUtil.ActivePlatformVariant;

    /// <summary>The component of type T on the active settings template; none when there is no such template or component.</summary>
    public static T? GetSettings<T>() where T : class => GetSettings<T>(ActiveEnvironment, ActivePlatformVariant);

    public static T? GetSettings<T>(Environment environment, PlatformVariant? variant) where T : class
        => PlatformSettingsMultiplexer.Instance?.GetPrefabComponent<T>(environment, variant);

    public static Platform[] AllPlatforms => Enum.GetValues<Platform>();

    public static Environment[] AllEnvironments => PlatformEnvironmentUtil.AllPlatformEnvironments;

    public static Platform IntToPlatform(int value) => (Platform)value;

    public static int PlatformToInt(Platform platform) => (int)platform;

    /// <summary>"{text}-{build}" with the product's build number; the text unchanged without product info.</summary>
    public static string AppendVersion(string text)
    {
        var info = GetSettings<ProductInfo>();
        return info.Exists() ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}-{1}", text, info.Build) : text;
    }
}
