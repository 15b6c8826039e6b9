/*
 * Checks when a web page overlay offers to open its address in the browser, and what the back key
 * does while the page and its gate are up. The constructor swaps the application's URL opener for
 * a list, so opened addresses are recorded and no browser starts. Show puts up a page,
 * AskForBrowser or the page's button raises the parents' gate, and Type enters a birth year there.
 * WebViewOverlay.Current and page.Gate tell which of the two is still open.
 */
using Engine;
using WendleApp;
using WendleBiz;
using Wendle.Native;

namespace Wendle.Business.Tests.Business;

/// <summary>The page's "Open in your browser": only for real web addresses, only past the parents' gate, and the back key steps back one thing at a time.</summary>
public sealed class WebViewBrowserTests : BusinessTest
{
    const string Page = "https://parents.dwellton.org/view?language=en";
    readonly List<string> m_Opened = new();
    readonly Action<string> m_Opener;

    public WebViewBrowserTests()
    {
        Begin();
        m_Opener = Application.UrlOpener;
        Application.UrlOpener = m_Opened.Add;
        // A fixed year keeps the ages independent of the machine's clock: 2018 makes a child of 8,
        // 1980 an adult of 46.
        AgeVerificationParentalLockView.LocalYear = () => 2026;
        BusinessSettings.ParentsHost = "https://parents.dwellton.org";
    }

    public override void Dispose()
    {
        // The opener is static, so leaving the list in place would send later tests' addresses to
        // this one.
        Application.UrlOpener = m_Opener;
        base.Dispose();
    }

    static WebViewOverlay Show(string url)
    {
        new PromoWebView(null!).display(url);
        return WebViewOverlay.Current!;
    }

    /// <summary>
    /// The key is held for one frame and released for another, so that a second press of the same
    /// key counts as new.
    /// </summary>
    void Press(KeyCode key)
    {
        Host.NextInput.KeysHeld.Add(key);
        Host.Step();
        Host.NextInput.KeysHeld.Clear();
        Host.Step();
    }

    /// <summary>
    /// Digits go in as numbers ('7' - '0' is 7). The 30 frames after them give the gate time to
    /// judge the full year.
    /// </summary>
    void Type(AgeVerificationParentalLockView gate, string digits)
    {
        foreach (char c in digits) gate.Add(c - '0');
        Host.Step(30);
    }

    [Theory]
    [InlineData(Page, true, "a configured web address")]
    [InlineData("https://parents.dwellton.example/view", false, "the placeholder host is not a real page")]
    [InlineData("file:///tmp/page.html", false, "only web addresses go to a browser")]
    public void Only_a_real_web_address_offers_the_browser(string url, bool offered, string why)
    {
        var page = Show(url);
        Host.Step();
        Assert.True(offered == page.OffersBrowser, why);
        Assert.Equal(offered, page.Browser!.SceneObject.ActiveSelf);
        // This is called even where the button is hidden, so the refusal must come from the page
        // itself and not just from the missing button.
        page.AskForBrowser();
        Assert.Equal(offered, page.Gate != null);
    }

    [Fact]
    public void The_browser_opens_only_after_a_grown_ups_year()
    {
        var page = Show(Page);
        Host.Step();
        page.Browser!.OnClick.Invoke();
        Host.Step(30);
        var gate = page.Gate!;
        // A child's year opens nothing and leaves the gate standing, ready to take the second year
        // on the same instance.
        Type(gate, "2018");
        Assert.Empty(m_Opened);
        Assert.NotNull(page.Gate);
        Type(gate, "1980");
        Assert.Equal(new[] { Page }, m_Opened);
        Host.Step();
        Assert.Null(page.Gate);
        Assert.Same(page, WebViewOverlay.Current);
    }

    [Fact]
    public void The_back_key_cancels_the_gate_then_closes_the_page_and_never_minimizes_meanwhile()
    {
        WendleApp.Project.ProjectNavigator.Init();
        var back = BackButtonController.Instance!;
        back.ShouldEnable = true;
        // The tests compare against a starting count, so earlier moves to the background do not
        // matter.
        int minimized = MinimizedCount();
        var page = Show(Page);
        Host.Step();
        page.AskForBrowser();
        Host.Step(30);
        // The first press takes away the gate alone and the second the page. The count must stay
        // unchanged through both.
        Press(KeyCode.Escape);
        Assert.Null(page.Gate);
        Assert.Same(page, WebViewOverlay.Current);
        Press(KeyCode.Escape);
        Assert.Null(WebViewOverlay.Current);
        Assert.Empty(m_Opened);
        Assert.Equal(minimized, MinimizedCount());
        // With the page gone the key is the app's again: the stand-alone game goes to the background.
        Press(KeyCode.Escape);
        Assert.Equal(minimized + 1, MinimizedCount());
    }

    /// <summary>
    /// Reads the count from the player's current activity through the native bridge; both wrappers
    /// are disposed on return.
    /// </summary>
    static int MinimizedCount()
    {
        using var player = new NativeClass(NativeBridge.PlayerClassName);
        using var activity = player.GetStatic<NativeObject>("currentActivity");
        return activity.Get<int>("MovedToBackCount");
    }
}
