/*
 * Runs the real program from its normal start with scripted presses, then judges the title, the
 * parents' page, the age gate and the fade after Start by the colours in screenshots. The first
 * test must have its server routes and settings file ready before the run begins, since the
 * program looks for both while it runs. Screenshots are read back once the run has returned.
 */
using Dwellton.TestSupport;
using System.Globalization;
using Dwellton.Content.Business;
using WendleBiz;
using static Dwellton.Desktop.Tests.ImageProbe;

namespace Dwellton.Desktop.Tests;

/// <summary>The title from a normal start, with the settings pointing the services at a server of the test's own.</summary>
public class TitleWindowTests
{
    /// <summary>
    /// Each picture is taken clear of the presses: 400 comes before the tap at 410, 460 before the
    /// one at 470, and 530 nearly a second after that one ends.
    /// </summary>
    const int TilesIn = 400, PageShown = 460, GateShown = 530;

    [Fact]
    public void The_title_shows_both_tiles_and_the_parents_page_asks_the_gate_before_the_browser()
    {
        using var run = WindowRun.Open("title");
        using var server = new LoopbackServer();
        server.Route(Service.ConfigPath, 200, PromoFixture.ConfigReply, "application/json");
        // The reply is built with the server's own address, and the picture is served from the
        // same server by the route below.
        server.Route(Service.PromoPath, 200, PromoFixture.PromoReply(server.BaseUrl), "application/json");
        var png = PromoFixture.Png();
        server.Route(PromoFixture.ImagePath, ctx => LoopbackServer.Answer(ctx, 200, png, "image/png"));

        // WriteAllText does not create folders, so this one has to exist first; XDG_CONFIG_HOME
        // below points the program at its parent.
        Directory.CreateDirectory(Path.Combine(run.Folder, "config", "Dwellton"));
        // A parents' host that is not the placeholder, so its page offers the browser.
        File.WriteAllText(Path.Combine(run.Folder, "config", "Dwellton", "settings.json"),
            $$"""{ "serviceHost": "{{server.BaseUrl}}", "parentsHost": "{{server.BaseUrl}}" }""");
        var args = new List<string>
        {
            "--frames", (GateShown + 1).ToString(CultureInfo.InvariantCulture), "--frame-time", "0.0166667",
            "--press", "150,60@410-413", "--press", "850,66@470-473",
        };
        args.AddRange(run.ShotsAt(new[] { TilesIn, PageShown, GateShown }));
        var result = run.Run(args, TimeSpan.FromSeconds(150), new Dictionary<string, string>
        {
            ["XDG_CONFIG_HOME"] = Path.Combine(run.Folder, "config"),
            ["XDG_DATA_HOME"] = Path.Combine(run.Folder, "data"),
        });
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);
        // The log line proves that the tap at 150,60 reached the parents' card, apart from what
        // the pictures show.
        Assert.Contains("[Analytics] For Parents - Clicked on Home Screen", result.Output);

        var tiles = run.Read(TilesIn);
        var card = Average(tiles, 232, 300, 98, 110);
        Assert.True(card.R > 200 && card.G > 170 && card.B < 170, $"The parents' card should be butter yellow, got {card}.");
        var promo = Average(tiles, 1120, 1140, 118, 130);
        Assert.True(promo.R > 200 && promo.R > promo.B + 60, $"The promotion should show the coral building, got {promo}.");
        // Pixel counts rows from the bottom, while Average and the presses count from the top: row
        // 454 becomes 720 - 454 = 266.
        var start = Pixel(tiles, 691, 720 - 454);
        Assert.True(start.R > start.G + 60, $"The Start button should show between the tiles, got {start}.");

        var page = run.Read(PageShown);
        // This strip lies around 850,66, the point the second press taps.
        var browser = Average(page, 760, 940, 56, 76);
        Assert.True(browser.R > browser.B + 50 && browser.G > browser.B + 40, $"The page should offer the browser on a butter button, got {browser}.");

        var gate = run.Read(GateShown);
        var key = Pixel(gate, 875, 321);
        Assert.True(key.R > 180 && key.G < 140, $"The gate's keys should be berry for the first slot, got {key}.");
    }

    [Fact]
    public void After_Start_the_name_fades_out_with_the_rest_of_the_title()
    {
        // At 1/30 s a frame, 190 is just before the Start press at 200, and 245 is 1.4 seconds
        // after its release at 203.
        const int Before = 190, Fading = 245;
        using var run = WindowRun.Open("title-fade");
        var args = new List<string>
        {
            "--frames", (Fading + 1).ToString(CultureInfo.InvariantCulture), "--frame-time", "0.0333333", "--seed", "1",
            "--press", "740,455@200-203",
        };
        args.AddRange(run.ShotsAt(new[] { Before, Fading }));
        var result = run.Run(args, TimeSpan.FromSeconds(120));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        // Dividing a region's later brightness by its earlier one cancels its own colour, so pale
        // letters and darker hills can be compared: 200 falling to 80 and 100 falling to 40 both
        // give 0.4.
        static double Brightness((double R, double G, double B) c) => (c.R + c.G + c.B) / 3;
        // The cream letters of the name, and the hills below, each against itself before Start.
        double name = Brightness(Average(run.Read(Fading), 380, 900, 70, 140)) / Brightness(Average(run.Read(Before), 380, 900, 70, 140));
        double hills = Brightness(Average(run.Read(Fading), 0, 1280, 560, 720)) / Brightness(Average(run.Read(Before), 0, 1280, 560, 720));
        // Without this check the next one would also pass if nothing had faded, with both ratios
        // near 1.
        Assert.True(hills < 0.5, $"The veil should be well down by then, the hills at {hills:0.00} of their brightness.");
        Assert.True(Math.Abs(name - hills) < 0.1, $"The name should fade as the hills do: {name:0.00} against {hills:0.00}.");
    }
}
