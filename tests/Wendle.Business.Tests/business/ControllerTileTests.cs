/*
 * Drives the title screen's promo and parents tiles through the running host, with server answers
 * set through Routes. A typical test brings both tiles on, taps one by screen point or by raising
 * its tap event, steps frames and then looks at the controller, the tracked events and the web
 * view overlay. The number of requests for the config path measures loading: a test notes it, acts
 * and compares.
 */
using Dwellton.Content.Business;
using Engine;
using WendleBiz;
using WendleTouch;

namespace Wendle.Business.Tests.Business;

/// <summary>The controller and its tiles: when they show, what taps open, reloads and the web view's messages.</summary>
public sealed class ControllerTileTests : TileTest
{
    [Fact]
    public void Both_tiles_come_in_after_the_title_appeared_and_a_parents_tap_opens_its_page()
    {
        AppearUntilBothTilesAreOn();
        Assert.Contains(TrackedNames(), n => n.StartsWith(AnalyticsConstants.PromoImpressionEvent, StringComparison.Ordinal));
        Assert.Equal(PromoFixture.Width, Promo.Image!.Width);

        Tap(ScreenPointOf(Parents.Button!));
        Assert.Contains(AnalyticsConstants.ParentsClickedEvent, TrackedNames());
        Assert.True(WendleBiz.Controller.IsWebViewLoading, string.Join("\n", Logged.Where(m => m.Level > LogLevel.Info).Select(m => m.Text + m.Exception)));
        Assert.False(TouchDispatcher.Instance!.Enabled);
        Host.Step(2);
        Assert.True(Biz.Native!.isWebViewVisible);
        Assert.NotNull(Wendle.Native.WebViewOverlay.Current);
        Assert.StartsWith("https://parents.dwellton.example.org/view?language=", Wendle.Native.WebViewOverlay.Current!.Url);

        Wendle.Native.WebViewOverlay.Current.CloseView();
        Host.Step(2);
        Assert.False(Biz.Native.isWebViewVisible);
        Assert.False(WendleBiz.Controller.IsWebViewLoading);
        Assert.True(TouchDispatcher.Instance!.Enabled);
    }

    [Fact]
    public void Starting_twice_loads_once_and_will_appear_starts_what_was_not_started()
    {
        // Comes before OnApplicationStart: appearing starts the controller by itself, and the
        // later start call must not load a second time, hence the single config request and the
        // single web view initialization below.
        Facade.OnSceneWillAppear(true);
        Assert.Equal(ControllerState.SceneWillAppear, Biz.State);
        Facade.OnApplicationStart();
        Assert.True(StepUntil(() => Promo.State == PromoState.Complete));
        Host.Step(3);
        Assert.Single(Routes.Received, r => r.Path == Service.ConfigPath);
        Assert.Equal(1, Wendle.Native.PromoWebView.InitializeCount);
        // nothing shows before the title's transition in has ended
        Assert.NotEqual(ContentState.On, Promo.Content!.State);
        Assert.NotEqual(ContentState.On, Parents.Content!.State);
    }

    [Theory]
    [InlineData(10f, false, "a failed load is not stale in the run's first 120 s")]
    [InlineData(130f, true, "after 120 s it is tried again")]
    public void A_failed_service_is_retried_only_once_its_data_is_stale(float secondsLater, bool retried, string why)
    {
        Routes.Add(Server, Service.ConfigPath, 500, "down");
        Appear();
        Assert.True(StepUntil(() => Biz.Service!.State == ServiceState.Error));
        int asked = Routes.Received.Count(r => r.Path == Service.ConfigPath);
        // Ten frames cover the whole wait: 130 s becomes 10 steps of 13 s, and 10 s becomes 10
        // steps of 1 s. The normal frame time is put back before the scene reappears.
        Host.DeltaTime = secondsLater / 10f;
        Host.Step(10);
        Host.DeltaTime = 1f / 60f;
        Facade.OnSceneWillAppear(true);
        Facade.OnSceneDidAppear(true);
        // The condition is never true, so this uses up its limit of 20 and gives a retry time to
        // reach the server; without it the 10 s row could pass before a wrong request arrived.
        StepUntil(() => false, 20);
        Assert.True(Routes.Received.Count(r => r.Path == Service.ConfigPath) == asked + (retried ? 1 : 0), why);
    }

    [Fact]
    public void A_second_tap_while_a_page_loads_opens_nothing_and_the_promo_tap_then_tracks_nothing()
    {
        AppearUntilBothTilesAreOn();
        var promo = ScreenPointOf(Promo.Button!);
        Tap(promo);
        Assert.True(WendleBiz.Controller.IsWebViewLoading);
        int clicks = TrackedNames().Count(n => n == AnalyticsConstants.PromoClickedEvent);
        // touch is off while the page is up, so the taps go to the buttons directly
        InvokeTap(Promo.Button!);
        // The two tiles differ here: the repeated promo tap leaves the click count unchanged,
        // while the parents tap is tracked once although the promo's page stays the one that
        // opens.
        InvokeTap(Parents.Button!);
        Assert.Equal(clicks, TrackedNames().Count(n => n == AnalyticsConstants.PromoClickedEvent));
        Assert.Equal(1, TrackedNames().Count(n => n == AnalyticsConstants.ParentsClickedEvent));
        Host.Step(2);
        Assert.Equal("https://dwellton.example.org/news", Wendle.Native.WebViewOverlay.Current!.Url);
    }

    static void InvokeTap(WendleBiz.Button button)
    {
        // A field-like event is stored in a private field of the same name, which reflection can
        // reach. If OnTap is renamed or gets custom accessors, GetField returns null and this
        // helper throws. With no subscriber the tap does nothing.
        var raise = typeof(WendleBiz.Button).GetField("OnTap", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        ((Action<WendleBiz.Button>?)raise.GetValue(button))?.Invoke(button);
    }

    [Fact]
    public void A_promo_tap_without_promotion_data_leaves_the_title_alive()
    {
        AppearUntilBothTilesAreOn();
        // Drops the loaded promotion while the tile stays on, so the tap has no page to open: the
        // click is still tracked, but loading must not begin and touch must stay on.
        Biz.Service!.Clear();
        InvokeTap(Promo.Button!);
        Assert.Contains(AnalyticsConstants.PromoClickedEvent, TrackedNames());
        Assert.False(WendleBiz.Controller.IsWebViewLoading);
        Assert.True(TouchDispatcher.Instance!.Enabled);
    }

    [Fact]
    public void Resuming_while_a_page_is_shown_reloads_when_it_closes()
    {
        AppearUntilBothTilesAreOn();
        Tap(ScreenPointOf(Promo.Button!));
        Host.Step(2);
        int asked = Routes.Received.Count(r => r.Path == Service.ConfigPath);
        Host.SendPause(true);
        Host.SendPause(false);
        Host.Step(3);
        Assert.Equal(asked, Routes.Received.Count(r => r.Path == Service.ConfigPath));
        // The resume came while the page was up, so no request was sent; the flag remembers the
        // reload until the page closes, which sends one request and clears it.
        Assert.True(Biz.ShouldReloadPromoAfterWebViewClose);

        Wendle.Native.WebViewOverlay.Current!.CloseView();
        Assert.True(StepUntil(() => Routes.Received.Count(r => r.Path == Service.ConfigPath) == asked + 1));
        Assert.False(Biz.ShouldReloadPromoAfterWebViewClose);
    }

    [Fact]
    public void Switching_the_news_off_hides_the_promo_tile_while_the_service_still_loads()
    {
        Preferences.SetInt(WendleBiz.Controller.PromoEnabledKey, 0);
        Appear();
        Assert.True(StepUntil(() => Parents.Content!.State == ContentState.On && Promo.State == PromoState.Complete));
        // The promo has finished loading by now; 30 more frames give its tile the chance to come
        // in wrongly before the check.
        Host.Step(30);
        Assert.Equal(ServiceState.Complete, Biz.Service!.State);
        Assert.NotEqual(ContentState.On, Promo.Content!.State);
        Assert.DoesNotContain(TrackedNames(), n => n.StartsWith(AnalyticsConstants.PromoImpressionEvent, StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_the_title_hides_both_tiles_at_once()
    {
        AppearUntilBothTilesAreOn();
        Facade.OnSceneWillDisappear(true);
        // No frame is stepped after leaving, so hiding has to happen inside the call, without a
        // transition.
        Assert.Equal(ContentState.Off, Promo.Content!.State);
        Assert.Equal(ContentState.Off, Parents.Content!.State);
        Assert.False(Promo.Content.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("https://a.example.org/page", "", "a page shows and closes")]
    [InlineData("not an address", "error", "an unusable address closes at once with error")]
    [InlineData("ftp://a.example.org/x", "error", "only web pages")]
    public void The_web_view_sends_its_two_messages_as_a_pair(string url, string closed, string why)
    {
        AppearUntilBothTilesAreOn();
        int asked = Routes.Received.Count(r => r.Path == Service.ConfigPath);
        var calls = new List<string>();
        Facade.OnWebViewWillAppear += () => calls.Add("will");
        Facade.OnWebViewDidDisappear += () => calls.Add("did");
        Biz.Native!.OpenWebView(url);
        Host.Step(2);
        Wendle.Native.WebViewOverlay.Current?.CloseView();
        Host.Step(2);
        Assert.True(new[] { "will", "did" }.SequenceEqual(calls), why);
        Assert.Null(Wendle.Native.WebViewOverlay.Current);
        // a page that failed makes the controller load the promotion again
        StepUntil(() => false, 20);
        // The closed column is not compared with a message from the view; it selects the expected
        // count: one more config request for the two error rows, none for the page that opened.
        Assert.Equal(asked + (closed == "error" ? 1 : 0), Routes.Received.Count(r => r.Path == Service.ConfigPath));
    }
}
