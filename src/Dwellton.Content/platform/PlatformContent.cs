/*
 * Declares the platform content in the catalog: a variant option per name, the shared connect
 * options, a settings template per variant, and the multiplexer and manager templates that tie
 * them together. The pieces refer to each other by path: the template callbacks fetch assets from
 * the bake context with the same path helpers and constants used to declare them, so a path must
 * change in both places at once.
 */
using Dwellton.Content.Build;
using Engine;
using WendlePlatform;

namespace Dwellton.Content.Platform;

/// <summary>
/// The platform variants of the app, their settings templates and the two built-in templates that pick
/// the active one. The desktop program has a variant of its own; this bake is the desktop build, so that
/// variant is the one recorded as active.
/// </summary>
public static class PlatformContent
{
    public const string AndroidVariant = "GooglePlay-Default";
    public const string DesktopVariant = "GooglePlay-Desktop";
    /// <summary>
    /// Has to be one of s_Variants, because the manager template looks this variant up by path and
    /// only those are declared.
    /// </summary>
    public const string ActiveVariant = DesktopVariant;

    public const string AppCode = "dwl";
    public const string Version = "1.0";
    public const int Build = 1;

    public const string ManagerPath = "Assets/Wendle/Platform/Resources/PlatformVariantManager.prefab";
    public const string MultiplexerPath = "Assets/Wendle/Platform/Resources/PlatformSettingsMultiplexer.prefab";
    public const string ConnectOptionsPath = "Assets/Wendle/Platform/Settings/KernoConnectOptions.asset";

    /// <summary>
    /// Drives the variant options, the multiplexer's entries and the manager's list. A name added
    /// here also needs its own Production settings template in Declare, since the multiplexer looks
    /// one up for each name.
    /// </summary>
    static readonly string[] s_Variants = { AndroidVariant, DesktopVariant };

    public static string VariantPath(string variant) => $"Assets/Wendle/Platform/Variants/{variant}.asset";

    /// <summary>
    /// The environment's enum name becomes part of the path: the desktop variant in Production
    /// gives GooglePlay-Desktop-Production.prefab.
    /// </summary>
    public static string SettingsPath(string variant, WendlePlatform.Environment environment) => $"Assets/Wendle/Platform/Settings/{variant}-{environment}.prefab";

    [ContentDeclarations]
    static void Declare(ContentCatalog c)
    {
        foreach (var v in s_Variants) c.Option<PlatformVariant>(VariantPath(v), _ => { });
        c.Option<KernoConnectOptions>(ConnectOptionsPath, o =>
        {
            o.ProjectId = "5d1c0a9e-3b7f-4c2a-9e61-0d2f7a4b8c13";
            o.ProjectName = "Dwellton";
        });

        c.Template(SettingsPath(AndroidVariant, WendlePlatform.Environment.Production), root =>
        {
            root.AddComponent<PlatformSettingsPrefab>().Platform = WendlePlatform.Platform.GooglePlay;
            var info = root.AddComponent<GooglePlayProductInfo>();
            Fill(info, "Dwellton", "com.wendlewendle.dwellton");
            info.TargetSdkVersion = 35;
            info.MinSdkVersion = 24;
            info.UrlScheme = "dwellton";
        });
        c.Template(SettingsPath(DesktopVariant, WendlePlatform.Environment.Production), root =>
        {
            // The desktop variant also counts as GooglePlay, but carries a plain ProductInfo, so
            // it sets no SDK versions or URL scheme.
            root.AddComponent<PlatformSettingsPrefab>().Platform = WendlePlatform.Platform.GooglePlay;
            Fill(root.AddComponent<ProductInfo>(), "Dwellton Desktop", "com.wendlewendle.dwellton.desktop");
            Business.BusinessContent.AddDesktopOptions(root);
        });

        c.Template(MultiplexerPath, root =>
        {
            // Read inside the callback rather than in Declare, so a bake context has to be current
            // when the template is built.
            var ctx = BakeContext.Current!;
            var multiplexer = root.AddComponent<PlatformSettingsMultiplexer>();
            var production = multiplexer.EnvironmentForAuthoring(WendlePlatform.Environment.Production);
            foreach (var v in s_Variants)
                production.Set(ctx.Get<PlatformVariant>(VariantPath(v)), ctx.Get<PlatformSettingsPrefab>(SettingsPath(v, WendlePlatform.Environment.Production)));
        });
        c.Template(ManagerPath, root =>
        {
            var ctx = BakeContext.Current!;
            var manager = root.AddComponent<PlatformVariantManager>();
            foreach (var v in s_Variants) manager.AllPlatformVariants.Add(ctx.Get<PlatformVariant>(VariantPath(v)));
            manager.ActivePlatformVariant = ctx.Get<PlatformVariant>(VariantPath(ActiveVariant));
        });
    }

    /// <summary>
    /// Sets what both variants share, so they differ here only in analytics name and identifier. It
    /// reads the current bake context, so call it only from within a template callback.
    /// </summary>
    static void Fill(ProductInfo info, string analyticsName, string identifier)
    {
        var ctx = BakeContext.Current!;
        info.DisplayName = "Dwellton";
        info.AnalyticsName = analyticsName;
        info.AppCode = AppCode;
        info.Identifier = identifier;
        info.Version = Version;
        info.Build = Build;
        info.SetKernoConnectOptions(ctx.Get<KernoConnectOptions>(ConnectOptionsPath));
    }
}
