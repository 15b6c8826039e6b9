/*
 * Checks the value rules beneath the platform settings, without writing any content. A variant
 * derives its platform, default flag and short name from its hyphenated name, and a bad name is
 * reported as an error while still giving usable values. The other tests pin the platform and
 * environment tables of the build, the clean-up of version and build numbers, and the validation
 * of connect options.
 */
using WendlePlatform;

namespace Wendle.Localization.Tests.Runtime.Platform;

public class PlatformVariantTests : LocalizationTest
{
    /// <summary>
    /// The part before the first hyphen must match a platform name exactly, including case, and a
    /// number such as 2 is refused as well. The short name is the second part alone, so
    /// iOS-Free-Beta gives Free, and tvOS- gives an empty one without an error. A wrong platform
    /// does not spoil the rest: Banana-Default still counts as default.
    /// </summary>
    [Theory]
    [InlineData("GooglePlay-Default", WendlePlatform.Platform.GooglePlay, true, "Default", null)]
    [InlineData("GooglePlay-Desktop", WendlePlatform.Platform.GooglePlay, false, "Desktop", null)]
    [InlineData("iOS-Free-Beta", WendlePlatform.Platform.iOS, false, "Free", null)]
    [InlineData("tvOS-", WendlePlatform.Platform.tvOS, false, "", null)]
    [InlineData("Unknown-Default", WendlePlatform.Platform.Unknown, true, "Default", null)]
    [InlineData("NoHyphen", WendlePlatform.Platform.Unknown, false, "", "Platform variant NoHyphen does not have a hyphenated name!")]
    [InlineData("Banana-Default", WendlePlatform.Platform.Unknown, true, "Default", "Platform variant Banana-Default does not start with the name of a valid platform!")]
    [InlineData("2-Default", WendlePlatform.Platform.Unknown, true, "Default", "Platform variant 2-Default does not start with the name of a valid platform!")]
    [InlineData("googleplay-Default", WendlePlatform.Platform.Unknown, true, "Default", "Platform variant googleplay-Default does not start with the name of a valid platform!")]
    public void A_variant_reads_everything_from_its_name(string name, WendlePlatform.Platform platform, bool isDefault, string shortName, string? error)
    {
        var variant = new PlatformVariant(name);

        // Platform is read twice, yet one error line at most is expected below, so a repeated read
        // must not log again.
        Assert.Equal(platform, variant.Platform);
        Assert.Equal(platform, variant.Platform);
        Assert.Equal(isDefault, variant.IsDefault);
        Assert.Equal(shortName, variant.ShortName);
        Assert.Equal(name, variant.FullName);
        Assert.Equal(name, variant.ToString());
        Assert.Equal(error == null ? Array.Empty<string>() : new[] { error }, ErrorLines);
    }

    /// <summary>
    /// Platforms without a build symbol give an empty string. The unique string appends the enum
    /// name with its casing kept, as in wendletvOS, and an undefined value contributes its number,
    /// as in wendle99.
    /// </summary>
    [Theory]
    [InlineData(WendlePlatform.Platform.GooglePlay, "WENDLE_GOOGLE_PLAY", "wendleGooglePlay")]
    [InlineData(WendlePlatform.Platform.WindowsPhone, "", "wendleWindowsPhone")]
    [InlineData(WendlePlatform.Platform.Unknown, "", "wendleUnknown")]
    [InlineData(WendlePlatform.Platform.KindleFireTV, "WENDLE_KINDLE_FIRETV", "wendleKindleFireTV")]
    [InlineData(WendlePlatform.Platform.tvOS, "WENDLE_TVOS", "wendletvOS")]
    [InlineData((WendlePlatform.Platform)99, "", "wendle99")]
    public void Platforms_have_build_symbols_and_unique_strings(WendlePlatform.Platform platform, string symbol, string unique)
    {
        Assert.Equal(symbol, platform.ToDefineSymbol());
        Assert.Equal(unique, platform.ToWendleUniqueString());
    }

    [Fact]
    public void The_build_is_for_google_play_in_production()
    {
        Assert.Equal(WendlePlatform.Platform.GooglePlay, PlatformUtil.ActivePlatform);
        Assert.Equal(WendlePlatform.Environment.Production, PlatformUtil.ActiveEnvironment);
        Assert.Equal(19, PlatformUtil.AllPlatforms.Length);
        Assert.Equal(WendlePlatform.Platform.Verizon, PlatformUtil.AllPlatforms[^1]);
        Assert.Equal(new[] { WendlePlatform.Environment.Production }, PlatformUtil.AllEnvironments);
        Assert.Equal(WendlePlatform.Platform.Kindle, PlatformUtil.IntToPlatform(3));
        Assert.Equal(17, PlatformUtil.PlatformToInt(WendlePlatform.Platform.KindleFireTV));

        // The assignment must have no effect here: the target still reads as Production.
        PlatformEnvironmentUtil.TargetPlatformEnvironment = WendlePlatform.Environment.Staging;
        Assert.Equal(WendlePlatform.Environment.Production, PlatformEnvironmentUtil.TargetPlatformEnvironment);
        // Replaces the supported list through a static delegate. The check above for Production
        // alone has to run before this, since AllEnvironments then returns two entries.
        PlatformEnvironmentUtil.DefineSupportedEnvironments = () => new[] { WendlePlatform.Environment.Production, WendlePlatform.Environment.Development };
        Assert.True(PlatformEnvironmentUtil.HasDefinedSupportedEnvironments);
        Assert.Equal(2, PlatformUtil.AllEnvironments.Length);
    }

    /// <summary>
    /// The parts are read as numbers, so 10.04 loses its leading zero and becomes 10.4, and
    /// anything after the minor part is dropped. Input without both parts, including null and a
    /// lone 4, falls back to 1.0.
    /// </summary>
    [Theory]
    [InlineData("2.5.7", "2.5")]
    [InlineData("3.1", "3.1")]
    [InlineData("1.2.3.4", "1.2")]
    [InlineData("10.04", "10.4")]
    [InlineData("banana", "1.0")]
    [InlineData("", "1.0")]
    [InlineData(null, "1.0")]
    [InlineData("4", "1.0")]
    public void Versions_keep_major_and_minor(string? version, string expected)
        => Assert.Equal(expected, ProductInfo.CheckVersion(version));

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(34, 34)]
    public void Builds_are_never_negative(int build, int expected) => Assert.Equal(expected, ProductInfo.CheckBuild(build));

    /// <summary>
    /// Either empty value fails with the same reason, and a valid pair leaves the reason null.
    /// </summary>
    [Theory]
    [InlineData("id", "name", true, null)]
    [InlineData("", "name", false, "cannot be null or empty")]
    [InlineData("id", "", false, "cannot be null or empty")]
    public void Connect_options_need_an_identifier_and_a_name(string id, string name, bool valid, string? error)
    {
        Assert.Equal(valid, new KernoConnectOptions(id, name).IsValid(out var reason));
        Assert.Equal(error, reason);
    }
}
