/*
 * Checks how an attribution answer, a JSON text, is turned into an organic flag and parameter
 * maps. A table of answers covers the reading of single links; the later tests cover how the links
 * are merged, which values reach analytics and the length limit. Maps are flattened to k=v text in
 * enumeration order, so the expected strings also fix the order of the entries.
 */
using WendleBiz;

namespace Wendle.Business.Tests.Business;

/// <summary>Reading the attribution answer: status, links and their parameters.</summary>
public sealed class ConversionDataTests
{
    /// <summary>
    /// An answer without af_status counts as organic. The install link sits in the referrer's
    /// action parameter, so its deep link is encoded once more: %253A becomes %3A, then a colon.
    /// Exact repeats join, a=1&amp;a=2 giving a=1,2, but a=1&amp;A=2 stops at the second pair and
    /// b=3 is lost.
    /// </summary>
    public static TheoryData<string, string, bool, string, string> Answers => new()
    {
        // why, answer, organic, deep link parameters (k=v;...), referrer parameters
        { "nothing", "{}", true, "", "" },
        { "not JSON", "<oops>", true, "", "" },
        { "organic in any case", """{"af_status":"ORGANIC"}""", true, "", "" },
        { "a campaign with its deep link", """{"af_status":"Non-organic","media_source":"ads","af_dp":"dwellton://room?floor=3"}""", false, "floor=3", "" },
        { "deep link only in the referrer", """{"af_status":"Non-organic","http_referrer":"https://ref.example.org/?af_dp=dwellton%3A%2F%2Fx%3Froom%3Dgym"}""", false, "room=gym", "af_dp=dwellton://x?room=gym" },
        { "deep link only in the install link", """{"http_referrer":"https://ref.example.org/?action=https%3A%2F%2Fl.example.org%2F%3Faf_dp%3Ddwellton%253A%252F%252Fy%253Fk%253Dv"}""", true, "k=v", "action=https://l.example.org/?af_dp=dwellton%3A%2F%2Fy%3Fk%3Dv" },
        { "capital names come out lower-cased", """{"af_dp":"dwellton://x?Room=Gym"}""", true, "room=Gym", "" },
        { "repeated names are joined", """{"af_dp":"dwellton://x?a=1&a=2&b=3"}""", true, "a=1,2;b=3", "" },
        { "a bad pair ends the reading", """{"af_dp":"dwellton://x?a=1&=2&b=3"}""", true, "a=1", "" },
        { "names equal after lower-casing end it too", """{"af_dp":"dwellton://x?a=1&A=2&b=3"}""", true, "a=1", "" },
    };

    static string Flat(Dictionary<string, string> map) => string.Join(";", map.Select(p => p.Key + "=" + p.Value));

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_reads_as_expected(string why, string answer, bool organic, string deepLink, string referrer)
    {
        var data = new ConversionData(answer);
        Assert.True(data.IsOrganicInstall == organic, why);
        Assert.Equal(deepLink, Flat(data.DeepLinkParameters));
        Assert.Equal(referrer, Flat(data.HttpReferrerParameters));
    }

    [Fact]
    public void Deep_link_parameters_win_over_the_referrer_and_the_install_link()
    {
        var data = new ConversionData("""{"af_dp":"dwellton://x?room=gym","http_referrer":"https://r.example.org/?room=kitchen&ref=1&action=https%3A%2F%2Fl.example.org%2F%3Fref%3D2%26extra%3D9"}""");
        Assert.Equal("room=gym", Flat(data.GetUrlParametersFromData(false)));
        // The first source to give a name keeps it: room=gym beats kitchen, ref=1 from the
        // referrer beats ref=2 from the install link, and extra=9 is new, so it is added last.
        Assert.Equal("room=gym;ref=1;action=https://l.example.org/?ref=2&extra=9;extra=9", Flat(data.GetUrlParametersFromData(true)));
    }

    [Fact]
    public void Empty_values_give_no_analytics_parameter()
    {
        var data = new ConversionData("""{"af_status":"Non-organic","campaign":"spring","media_source":""}""");
        var p = InstallAttributionAnalyticsBridge.BuildAnalyticParametersFromData(data);
        Assert.Equal(new[] { "InstallAttribution-Status", "InstallAttribution-Campaign" }, p.Keys);
    }

    /// <summary>
    /// The query is 600 times a=1&amp;, 2400 characters; a short one of this kind would give a
    /// single joined entry for a.
    /// </summary>
    [Fact]
    public void An_overlong_link_gives_no_parameters()
        => Assert.Empty(ConversionData.LinkParameters("https://x.example.org/?" + string.Concat(Enumerable.Repeat("a=1&", 600))));
}
