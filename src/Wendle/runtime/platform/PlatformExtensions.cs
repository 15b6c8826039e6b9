/*
 * Derives two kinds of string from a Platform value, and the two can diverge. ToDefineSymbol uses
 * a hand-written table, so renaming an enumeration member leaves its symbol as it was, and a value
 * without an arm, such as Platform.Unknown, falls through to the last one. ToWendleUniqueString
 * builds on the member name itself, so a rename changes its result: KindleFireTV gives
 * "wendleKindleFireTV" there but "WENDLE_KINDLE_FIRETV" from the table.
 */
namespace WendlePlatform;

public static class PlatformExtensions
{
    /// <summary>The platform's build symbol ("WENDLE_GOOGLE_PLAY"); the empty symbol for platforms without one.</summary>
    public static string ToDefineSymbol(this Platform platform) => platform switch
    {
        Platform.iOS => "WENDLE_IOS",
        Platform.GooglePlay => "WENDLE_GOOGLE_PLAY",
        Platform.Kindle => "WENDLE_KINDLE",
        Platform.KindleFreeTime => "WENDLE_KINDLE_FREE_TIME",
        Platform.WindowsStore => "WENDLE_WINDOWS_STORE",
        Platform.Nabi => "WENDLE_NABI",
        Platform.AmazonTeal => "WENDLE_AMAZON_TEAL",
        Platform.SamsungMilk => "WENDLE_SAMSUNG_MILK",
        Platform.GooglePlayFree => "WENDLE_GOOGLE_PLAY_FREE",
        Platform.SmartEducation => "WENDLE_SMART_EDUCATION",
        Platform.tvOS => "WENDLE_TVOS",
        Platform.Bemobi => "WENDLE_BEMOBI",
        Platform.Thales => "WENDLE_THALES",
        Platform.PanasonicEx => "WENDLE_PANASONIC_EX",
        Platform.Hatch => "WENDLE_HATCH",
        Platform.KindleFireTV => "WENDLE_KINDLE_FIRETV",
        Platform.Verizon => "WENDLE_VERIZON",
        _ => "",
    };

    /// <summary>"wendle" followed by the enumeration name ("wendleGooglePlay").</summary>
    public static string ToWendleUniqueString(this Platform platform) => "wendle" + platform.ToString();
}
