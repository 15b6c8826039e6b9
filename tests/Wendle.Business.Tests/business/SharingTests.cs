/*
 * Checks sharing through the clipboard and the making of invite links. Both deliver their result
 * through a callback, so the tests collect the answers and step the engine where the answer comes
 * later. An invite link needs InstallAttributionController.Initialize and then LoadConversionData;
 * without them the callback gets an empty string.
 */
using Engine;
using WendleBiz;
using Wendle.Native;

namespace Wendle.Business.Tests.Business;

/// <summary>Sharing to the clipboard and invite links from the configured host.</summary>
public sealed class SharingTests : BusinessTest
{
    public SharingTests() => Begin();

    [Fact]
    public void Two_shares_in_a_row_answer_only_the_second_once()
    {
        var answers = new List<string>();
        // No step runs between the two shares, so the second replaces the first before it has
        // answered, and the first callback is dropped.
        WendleBiz.SocialShareUtil.SocialShare("https://dwellton.example.org/a", "first", ok => answers.Add("first " + ok));
        WendleBiz.SocialShareUtil.SocialShare("https://dwellton.example.org/b", "second", ok => answers.Add("second " + ok));
        Host.Step(5);
        Assert.Equal(new[] { "second True" }, answers);
        // The clipboard gets the message, a blank and then the address.
        Assert.Equal("second https://dwellton.example.org/b", Clipboard.Text);
        Assert.NotNull(SceneObject.Find("ShareToast"));
    }

    [Theory]
    [InlineData("https://invite.example.org", "spring", "https://invite.example.org/tmpl?channel=mail&campaign=spring%20sale", "a configured host")]
    [InlineData(BusinessSettings.PlaceholderInviteLinkHost, "spring", "", "the placeholder host makes no link")]
    public void An_invite_link_is_made_from_the_configured_host(string host, string campaign, string expected, string why)
    {
        BusinessSettings.InviteLinkHost = host;
        InstallAttributionController.Initialize("", "", "key", "app");
        InstallAttributionWrapper.LoadConversionData();
        // Starts as null to tell "no answer yet" from the empty string that the placeholder host
        // gives.
        string? link = null;
        // Where a link is expected, the campaign becomes "spring sale", which shows the blank
        // escaped as %20.
        ShareInviteUrlUtil.GenerateShareInviteUrl("mail", campaign + (expected.Length > 0 ? " sale" : ""), "tmpl", l => link = l);
        // The result is ignored on purpose: without an answer link stays null and the comparison
        // below fails with the reason.
        StepUntil(() => link != null, 10);
        Assert.True(expected == link, why);
    }

    [Fact]
    public void An_empty_template_id_keeps_the_old_one_and_no_sdk_answers_at_once()
    {
        string? early = null;
        ShareInviteUrlUtil.GenerateShareInviteUrl("mail", "c", "x", l => early = l);
        // No step has run, so the callback was called inside GenerateShareInviteUrl itself.
        Assert.Equal("", early);
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains("before install attribution started", StringComparison.Ordinal));

        InstallAttributionController.Initialize("", "", "key", "app");
        InstallAttributionWrapper.LoadConversionData();
        ShareInviteUrlUtil.GenerateShareInviteUrl("mail", "c", "first", null);
        // An empty template id does not overwrite "first". Both calls also show that a null
        // callback is accepted.
        ShareInviteUrlUtil.GenerateShareInviteUrl("mail", "c", "", null);
        Assert.Equal("first", InstallAttributionSdk.InviteTemplateId);
    }
}
