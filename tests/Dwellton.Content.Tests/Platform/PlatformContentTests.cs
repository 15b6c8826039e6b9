/*
 * Boots the engine headlessly on the baked content folder and reads back the platform variants and
 * their settings. The constructor starts the host and Dispose stops it; xUnit builds a new
 * instance for each test, so each one gets its own start and its own data folder. One test looks
 * at the variant active after start-up, the other walks the whole variant list.
 */
using Dwellton.Content.Platform;
using Engine;
using WendlePlatform;

namespace Dwellton.Content.Tests.Platform;

/// <summary>The baked platform templates: the desktop build runs with the desktop variant's settings.</summary>
public sealed class PlatformContentTests : IDisposable
{
    readonly HeadlessHost m_Host;
    /// <summary>
    /// The GUID gives each test instance its own folder, so data saved by one test cannot be read
    /// by the next.
    /// </summary>
    readonly string m_Data = Path.Combine(Path.GetTempPath(), "dwellton-platform-tests", Guid.NewGuid().ToString("N"));

    public PlatformContentTests()
    {
        m_Host = new HeadlessHost();
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        Application.PersistentDataPath = m_Data;
        m_Host.Start(null);
    }

    public void Dispose()
    {
        m_Host.Dispose();
        // A folder that was never created throws DirectoryNotFoundException, which is an
        // IOException, so that case also ends quietly.
        try { Directory.Delete(m_Data, true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_desktop_variant_is_active_and_its_settings_are_used()
    {
        var active = PlatformUtil.ActivePlatformVariant;
        Assert.Equal(PlatformContent.DesktopVariant, active?.FullName);
        Assert.Equal(WendlePlatform.Platform.GooglePlay, active!.Platform);
        Assert.Equal("Desktop", active.ShortName);
        Assert.False(active.IsDefault);

        var info = PlatformUtil.GetSettings<ProductInfo>();
        Assert.NotNull(info);
        // The variant's platform is GooglePlay, yet its product info must not be of the Google
        // Play type.
        Assert.IsNotType<GooglePlayProductInfo>(info);
        Assert.Equal("Dwellton", info!.DisplayName);
        Assert.Equal(PlatformContent.AppCode, info.AppCode);
        Assert.Equal("com.wendlewendle.dwellton.desktop", info.Identifier);
        Assert.Equal("1.0-1", PlatformUtil.AppendVersion(info.Version));
        Assert.True(KernoConnectOptions.Validate());
    }

    [Fact]
    public void Every_variant_has_a_production_template_and_the_android_one_is_the_default()
    {
        var manager = PlatformVariantUtil.PrefabInstance!;
        // The comparison includes order: Android first, then desktop.
        Assert.Equal(new[] { PlatformContent.AndroidVariant, PlatformContent.DesktopVariant }, manager.AllPlatformVariants.Select(v => v.FullName));
        foreach (var variant in manager.AllPlatformVariants)
        {
            var prefab = PlatformSettingsMultiplexer.Instance!.GetPrefab(WendlePlatform.Environment.Production, variant);
            Assert.NotNull(prefab);
            Assert.Equal(WendlePlatform.Platform.GooglePlay, prefab!.Platform);
        }
        // Single throws on none or several, so this also checks that exactly one variant is the
        // default.
        var android = manager.AllPlatformVariants.Single(v => v.IsDefault);
        var androidInfo = PlatformUtil.GetSettings<GooglePlayProductInfo>(WendlePlatform.Environment.Production, android);
        Assert.Equal(24, androidInfo!.MinSdkVersion);
        Assert.Equal("com.wendlewendle.dwellton", androidInfo.Identifier);
    }
}
