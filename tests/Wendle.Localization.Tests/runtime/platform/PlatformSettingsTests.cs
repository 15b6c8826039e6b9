/*
 * Checks how the active platform variant leads to product settings, and from there to version
 * strings, app names and connect options. UsePlatformContent puts the variants, two settings
 * templates, the multiplexer and the variant manager into the test content. A test then calls
 * Content.Write and reads the outcome through static entry points such as PlatformUtil and
 * LocalizedAppName, so the content has to be complete before the write. Tests that skip the helper
 * show what the same lookups give when nothing is there.
 */
using Engine;
using WendleApp;
using WendleLocalization;
using WendlePlatform;
using static Wendle.Localization.Tests.TestContent;

namespace Wendle.Localization.Tests.Runtime.Platform;

public class PlatformSettingsTests : LocalizationTest
{
    const string Default = "GooglePlay-Default";
    const string Desktop = "GooglePlay-Desktop";
    const string Unlisted = "iOS-Default";

    /// <summary>
    /// Keyed by full name. The multiplexer and the manager are given these same instances, since
    /// variants are matched by identity and an equal name is not enough.
    /// </summary>
    readonly Dictionary<string, PlatformVariant> m_Variants = new();

    /// <summary>Variants, one settings template each, the multiplexer and the manager, as the content ships them.</summary>
    void UsePlatformContent(string active, bool withMultiplexer = true, string connectId = "project-1")
    {
        // All three names become variants, but templates are built below for Default and Desktop
        // alone. Unlisted can therefore be active while having no settings.
        foreach (var name in new[] { Default, Desktop, Unlisted })
        {
            m_Variants[name] = new PlatformVariant(name);
            Content.Add($"Assets/Tests/Variants/{name}.asset", m_Variants[name]);
        }
        var connect = new KernoConnectOptions(connectId, "Dwellton");
        Content.Add("Assets/Tests/Connect.asset", connect);
        var templates = new Dictionary<string, ObjectTemplate>();
        // App code and build differ per template, so an assertion can tell which one was picked:
        // build 7 turns version 1.2 into 1.2-7.
        foreach (var (name, appCode, build) in new[] { (Default, "dwl", 7), (Desktop, "dwd", 34) })
        {
            templates[name] = ObjectTemplate.Build(name, root =>
            {
                // The enum needs its namespace here, because the plain name Platform would bind to
                // the enclosing namespace that ends in Platform.
                root.AddComponent<PlatformSettingsPrefab>().Platform = WendlePlatform.Platform.GooglePlay;
                var info = root.AddComponent<ProductInfo>();
                info.AppCode = appCode;
                info.DisplayName = name;
                info.Build = build;
                info.SetKernoConnectOptions(connect);
            });
            Content.Add($"Assets/Tests/Settings/{name}.prefab", templates[name]);
        }
        if (withMultiplexer)
            Content.Add("Assets/Tests/Resources/PlatformSettingsMultiplexer.prefab", ObjectTemplate.Build("PlatformSettingsMultiplexer", root =>
            {
                var m = root.AddComponent<PlatformSettingsMultiplexer>();
                var production = m.EnvironmentForAuthoring(WendlePlatform.Environment.Production);
                // The order counts: Desktop becomes the second key, and the replacement test
                // fetches its template through Keys[1].
                foreach (var name in new[] { Default, Desktop })
                    production.Set(m_Variants[name], templates[name].Root.GetComponent<PlatformSettingsPrefab>());
                // Staging pairs the Default variant with the Desktop template. A lookup that gives
                // dwd for Default thus proves that the environment was respected, as Production
                // would give dwl.
                m.EnvironmentForAuthoring(WendlePlatform.Environment.Staging).Set(m_Variants[Default], templates[Desktop].Root.GetComponent<PlatformSettingsPrefab>());
            }), PlatformSettingsMultiplexer.ResourceName);
        Content.Add("Assets/Tests/Resources/PlatformVariantManager.prefab", ObjectTemplate.Build("PlatformVariantManager", root =>
        {
            var manager = root.AddComponent<PlatformVariantManager>();
            manager.AllPlatformVariants.AddRange(m_Variants.Values);
            manager.ActivePlatformVariant = m_Variants[active];
        }), PlatformVariantManager.ResourceName);
    }

    /// <summary>
    /// The third row is the miss: without a template the settings are null, the version gets no
    /// suffix and the app code reads as an empty string, all without an error being logged.
    /// </summary>
    [Theory]
    [InlineData(Default, "dwl", "1.2-7")]
    [InlineData(Desktop, "dwd", "1.2-34")]
    [InlineData(Unlisted, null, "1.2")]
    public void The_active_variant_picks_its_settings_template(string active, string? appCode, string version)
    {
        UsePlatformContent(active);
        Content.Write();

        Assert.Equal(active, PlatformUtil.ActivePlatformVariant?.FullName);
        Assert.Equal(appCode, PlatformUtil.GetSettings<ProductInfo>()?.AppCode);
        Assert.Equal(version, PlatformUtil.AppendVersion("1.2"));
        Assert.Equal(appCode ?? "", LocalizedAppName.AppCode);
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void Variants_are_matched_by_identity_not_by_name()
    {
        UsePlatformContent(Desktop);
        Content.Write();
        var multiplexer = PlatformSettingsMultiplexer.Instance!;
        var active = PlatformUtil.ActivePlatformVariant!;

        Assert.Same(multiplexer, PlatformSettingsMultiplexer.Instance);
        Assert.NotNull(multiplexer.GetPrefab(WendlePlatform.Environment.Production, active));
        // This variant has the same full name as the active one but is another object, so it finds
        // nothing. A null variant gives null too instead of throwing.
        Assert.Null(multiplexer.GetPrefab(WendlePlatform.Environment.Production, new PlatformVariant(Desktop)));
        Assert.Null(multiplexer.GetPrefab(WendlePlatform.Environment.Production, null));
        // Without arguments the lookup uses the active environment and variant, here Production
        // and Desktop, hence dwd.
        Assert.Equal("dwd", multiplexer.GetPrefab()!.GetComponent<ProductInfo>()!.AppCode);
        Assert.Equal("dwd", multiplexer.GetPrefabComponent<ProductInfo>()!.AppCode);
    }

    [Fact]
    public void Environments_outside_the_list_give_nothing()
    {
        UsePlatformContent(Default);
        Content.Write();
        var multiplexer = PlatformSettingsMultiplexer.Instance!;
        var variant = PlatformUtil.ActivePlatformVariant;

        Assert.Equal(2, multiplexer.Environments.Count);
        Assert.Equal("dwd", PlatformUtil.GetSettings<ProductInfo>(WendlePlatform.Environment.Staging, variant)!.AppCode);
        // Production and Staging are the two authored environments. One without an entry and a
        // negative value must both give null, not an index error.
        Assert.Null(multiplexer.GetPrefab(WendlePlatform.Environment.Development, variant));
        Assert.Null(multiplexer.GetPrefab((WendlePlatform.Environment)(-1), variant));
        Assert.Null(PlatformUtil.GetSettings<AndroidProductInfo>());
    }

    [Fact]
    public void Setting_a_template_replaces_a_listed_variant_or_appends_one()
    {
        UsePlatformContent(Default);
        Content.Write();
        var multiplexer = PlatformSettingsMultiplexer.Instance!;
        var production = WendlePlatform.Environment.Production;
        var active = PlatformUtil.ActivePlatformVariant!;
        var desktopTemplate = multiplexer.GetPrefab(production, multiplexer.Environments[0].Keys[1])!;
        var other = new PlatformVariant(Unlisted);

        // Four writes with different outcomes: the listed variant has its template replaced, the
        // unlisted one is appended, and both the null variant and the environment without an entry
        // are ignored. Production's keys go from two to three.
        multiplexer.SetPrefab(production, active, desktopTemplate);
        multiplexer.SetPrefab(production, other, desktopTemplate);
        multiplexer.SetPrefab(production, null, desktopTemplate);
        multiplexer.SetPrefab(WendlePlatform.Environment.Development, other, desktopTemplate);

        Assert.Equal("dwd", PlatformUtil.GetSettings<ProductInfo>()!.AppCode);
        Assert.Same(desktopTemplate, multiplexer.GetPrefab(production, other));
        Assert.Equal(3, multiplexer.Environments[0].Keys.Count);
        Assert.Null(multiplexer.GetPrefab(WendlePlatform.Environment.Development, other));
    }

    [Fact]
    public void Without_the_templates_every_setting_is_none()
    {
        Content.Write();
        Assert.Null(PlatformSettingsMultiplexer.Instance);
        Assert.Null(PlatformUtil.ActivePlatformVariant);
        Assert.Null(PlatformUtil.GetSettings<ProductInfo>());
        Assert.Equal("1.2", PlatformUtil.AppendVersion("1.2"));
        Assert.Equal("", LocalizedAppName.AppCode);
        Assert.Equal("", LocalizedAppName.AppName);
        Assert.False(KernoConnectOptions.Validate());
        // Comparing the whole list also shows that the failed lookups above logged no warning; the
        // single line comes from Validate.
        Assert.Equal(new[] { "[KernoConnectOptions] Validate failed: No Kerno Connect is set." }, Warnings);
    }

    /// <summary>
    /// The identifier travels through the connect object that the active template's ProductInfo
    /// refers to, so validation depends on the variant lookup working first.
    /// </summary>
    [Theory]
    [InlineData("project-1", true, "[KernoConnectOptions] Project: Dwellton - project-1")]
    [InlineData("", false, "[KernoConnectOptions] Validate failed: cannot be null or empty.")]
    public void Connect_options_are_validated_from_the_active_product_info(string id, bool valid, string line)
    {
        UsePlatformContent(Default, connectId: id);
        Content.Write();

        Assert.Equal(valid, KernoConnectOptions.Validate());
        Assert.Contains(line, Logged.Select(m => m.Text));
    }

    [Fact]
    public void App_names_follow_the_locale_they_are_asked_for()
    {
        UsePlatformContent(Default);
        Content.AddStringTable(WendleApp.LocalizationUtil.ResourcePath, new[]
        {
            ("en", Table(("Dwellton.AppName.Text", new[] { "Dwellton" }), ("WendleZoo.AppName.Text", new[] { "Wendle Zoo" }))),
            ("fr", Table(("Dwellton.AppName.Text", new[] { "Dwellville" }))),
        });
        Content.Write();
        // No table is named fr-FR, so the lookup falls back to fr. The zoo name is missing there
        // and comes from the English table, without a warning. The bakery name is in neither
        // table, so a built-in name is given with a warning.
        Locale.Current = new Locale("fr-FR", new[] { new Language("fr-FR") });

        Assert.Equal("Dwellville", LocalizedAppName.AppName);
        Assert.Equal("Dwellton", LocalizedAppName.EnglishAppName);
        Assert.Equal("Wendle Zoo", LocalizedAppName.GetLocalizedAppNameByAppCode("zoo"));
        Assert.Empty(Warnings);

        Assert.Equal("Wendle Bakery", LocalizedAppName.GetLocalizedAppNameByAppCode("bak"));
        Assert.Equal(new[] { "Could not get string for key: WendleBakery.AppName.Text" }, Warnings);

        // An unknown code logs an error and gives an empty string. The empty code gives the same
        // result silently, as the single expected error line shows.
        Assert.Equal("", LocalizedAppName.GetLocalizedAppNameByAppCode("nope"));
        Assert.Equal("", LocalizedAppName.GetLocalizedAppNameByAppCode(""));
        Assert.Equal(new[] { "LocalizedAppName does not contain a translation for the appCode provided (nope)" }, ErrorLines);
    }

    [Fact]
    public void Without_the_app_string_table_lookups_warn_and_give_the_default()
    {
        Content.Write();
        Assert.Equal("Start", WendleApp.LocalizationUtil.GetString("Title.Start", "Start"));
        Assert.Equal("Go 3", WendleApp.LocalizationUtil.GetStringFormat("Title.Go", "Go {0}", 3));
        Assert.Null(WendleApp.LocalizationUtil.LocalizedStringReference);
        Assert.All(Warnings, w => Assert.StartsWith("[LocalizationUtil] The string table \"WendleApp/Strings\" is missing", w));
        // Assert.All also passes on an empty list, so this count is what proves that warnings were
        // logged.
        Assert.Equal(2, Warnings.Length);
    }

    [Fact]
    public void Amazon_url_schemes_are_kept_in_lower_case()
    {
        var template = ObjectTemplate.Build("Amazon", root => root.AddComponent<AmazonProductInfo>().UrlScheme = "DwellTon");
        var info = template.Root.GetComponent<AmazonProductInfo>()!;
        Assert.Equal("dwellton", info.UrlScheme);
        // The JSON addresses the stored field by name, not the property, so this checks the
        // deserialization hook, called explicitly next, rather than the setter.
        JsonUtility.FromJsonOverwrite("""{ "m_UrlScheme": "MiXeD" }""", info);
        ((ISerializationHooks)info).OnAfterDeserialize();
        Assert.Equal("mixed", info.UrlScheme);
    }
}
