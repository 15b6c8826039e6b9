/*
 * Runs the business check scene in a real window against a loopback server and judges it by
 * printed analytics lines and by colours in three screenshots. The server's routes and the
 * settings file naming its address must both be in place before the program starts. Presses and
 * screenshots are tied to frame numbers, so the script and the constants have to be changed
 * together.
 */
using Dwellton.TestSupport;
using System.Globalization;
using Dwellton.Content.Business;
using WendleBiz;
using static Dwellton.Desktop.Tests.ImageProbe;

namespace Dwellton.Desktop.Tests;

/// <summary>The business check scene in the window, with the settings file pointing the service at a server of the test's own.</summary>
public class BusinessWindowTests
{
    /// <summary>
    /// Frames of the three screenshots, fitted round the presses: the tile is pressed at 205-208,
    /// between the first two, and the three fingers are held at 260-480, which spans the last.
    /// </summary>
    const int TilesIn = 200, PageShown = 250, VersionShown = 470;

    [Fact]
    public void The_tiles_come_in_the_parents_tile_opens_its_page_and_three_fingers_show_the_version()
    {
        using var run = WindowRun.Open("business");
        using var server = new LoopbackServer();
        server.Route(Service.ConfigPath, 200, PromoFixture.ConfigReply, "application/json");
        server.Route(Service.PromoPath, 200, PromoFixture.PromoReply(server.BaseUrl), "application/json");
        var png = PromoFixture.Png();
        server.Route(PromoFixture.ImagePath, ctx => LoopbackServer.Answer(ctx, 200, png, "image/png"));

        Directory.CreateDirectory(Path.Combine(run.Folder, "config", "Dwellton"));
        // With two dollar signs, double braces insert a value and single ones stay as JSON.
        File.WriteAllText(Path.Combine(run.Folder, "config", "Dwellton", "settings.json"), $$"""{ "serviceHost": "{{server.BaseUrl}}" }""");
        // The frame limit is one more than the last screenshot's frame: 471 frames, so that frame
        // 470 is still reached.
        var args = new List<string>
        {
            "--scene", BusinessCheckScene.Path, "--frames", (VersionShown + 1).ToString(CultureInfo.InvariantCulture), "--frame-time", "0.0166667",
            "--press", "150,60@205-208", "--press", "640,400@260-480x3",
        };
        args.AddRange(run.ShotsAt(new[] { TilesIn, PageShown, VersionShown }));
        var result = run.Run(args, TimeSpan.FromSeconds(120), new Dictionary<string, string>
        {
            ["XDG_CONFIG_HOME"] = Path.Combine(run.Folder, "config"),
            ["XDG_DATA_HOME"] = Path.Combine(run.Folder, "data"),
        });
        Assert.Contains("[Analytics] App Started count=1", result.Output);
        Assert.Contains("[Analytics] X-Promo - Impression Icon on Home Screen", result.Output);
        Assert.Contains("[Analytics] For Parents - Clicked on Home Screen", result.Output);
        Assert.Contains("[Analytics] Display Version", result.Output);

        var tiles = run.Read(TilesIn);
        var card = Average(tiles, 232, 300, 98, 110);
        Assert.True(card.R > 200 && card.G > 170 && card.B < 170, $"The parents' card should be butter yellow, got {card}.");
        var building = Average(tiles, 1120, 1140, 118, 130);
        Assert.True(building.R > 200 && building.R > building.B + 60, $"The promotion should show the coral building, got {building}.");

        var page = run.Read(PageShown);
        var body = Average(page, 500, 800, 420, 460);
        Assert.True(body.R > 200 && body.G > 200 && body.B > 190, $"The parents' page should cover the screen, got {body}.");
        var bar = Average(page, 400, 600, 40, 90);
        Assert.True(bar.G > bar.R + 40, $"The page's title bar should be teal, got {bar}.");

        var version = run.Read(VersionShown);
        // Compares the same strip in both screenshots, so it needs no knowledge of the text's
        // colour.
        Assert.True(Differs(Average(page, 0, 1280, 0, 30), Average(version, 0, 1280, 0, 30)), "The version line should be drawn at the top.");
    }

    /// <summary>
    /// Sums the change over the three channels: 6 + 6 + 4 = 16 counts as different, 5 + 5 + 5 = 15
    /// does not.
    /// </summary>
    static bool Differs((double R, double G, double B) a, (double R, double G, double B) b)
        => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 15;
}
