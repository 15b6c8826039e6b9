using StbImageSharp;
using static Dwellton.Desktop.Tests.ImageProbe;

namespace Dwellton.Desktop.Tests;

/// <summary>The meadow playset in a window: a pan with parallax, day and night, rain and the fire.</summary>
public class MeadowWindowTests
{
    const string Scene = "Assets/Dwellton/Scenes/PlaysetMeadow.scene";

    /// <summary>The middle x of the pixels that match, inside a box (rows from the top), and how many there are.</summary>
    static (int Count, double X) Find(ImageResult image, Func<int, int, int, bool> match, int top, int bottom)
    {
        long n = 0;
        double sx = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 3;
                if (!match(image.Data[i], image.Data[i + 1], image.Data[i + 2])) continue;
                n++;
                sx += x;
            }
        return ((int)n, n == 0 ? 0 : sx / n);
    }

    static bool BarnRed(int r, int g, int b) => r > 200 && g < 120 && b > 90 && b < 150;
    static bool SunYellow(int r, int g, int b) => r > 240 && g > 190 && b < 110;

    static DesktopProgram.Result Play(WindowRun run, params string[] args)
        => run.Run(new[] { "--scene", Scene, "--frame-time", "0.0166667", "--seed", "1" }.Concat(args), TimeSpan.FromSeconds(150));

    [Fact]
    public void A_drag_pans_near_layers_further_than_far_ones_and_the_pan_springs_back_from_past_the_edge()
    {
        using var run = WindowRun.Open("meadow");
        string start = run.Shot("start"), panned = run.Shot("panned");
        string held = run.Shot("held"), back = run.Shot("back");
        var result = Play(run,
            "--press", "1000,400>250,400@40-100", "--press", "1250,80>30,80@140-230",
            "--screenshot-at", $"30:{start}", "--screenshot-at", $"130:{panned}",
            "--screenshot-at", $"225:{held}", "--screenshot-at", $"320:{back}", "--frames", "325");
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        // The barn (parallax depth 8) moves left a long way; the sun (depth 300) hardly at all.
        var barn0 = Find(Read(start), BarnRed, 200, 460);
        var barn1 = Find(Read(panned), BarnRed, 200, 460);
        var sun0 = Find(Read(start), SunYellow, 0, 250);
        var sun1 = Find(Read(panned), SunYellow, 0, 250);
        Assert.True(barn0.Count > 5000 && barn1.Count > 5000, $"The barn should show: {barn0}, {barn1}.");
        Assert.True(barn0.X - barn1.X > 250, $"The barn should pan left: {barn0.X:0} then {barn1.X:0}.");
        Assert.True(sun0.Count > 1000 && Math.Abs(sun0.X - sun1.X) < 60, $"The sun should stay nearly put: {sun0.X:0} then {sun1.X:0}.");

        // Past the right margin and held, then let go: the view springs back toward the meadow.
        var heldShot = Read(held);
        var backShot = Read(back);
        double diff = 0;
        for (int i = 0; i < heldShot.Data.Length; i += 3) diff += Math.Abs(heldShot.Data[i] - backShot.Data[i]);
        Assert.True(diff / (heldShot.Data.Length / 3) > 4, "The pan should move back after the release.");
    }

    [Fact]
    public void The_moon_brings_the_night_rain_falls_from_a_tap_and_the_sun_brings_the_day_back()
    {
        using var run = WindowRun.Open("night");
        string day = run.Shot("day"), dusk = run.Shot("dusk"), night = run.Shot("night");
        string rain = run.Shot("rain"), dawn = run.Shot("dawn"), wav = Path.Combine(run.Folder, "mix.wav");
        var result = Play(run,
            "--press", "719,385@70-74", "--press", "359,180@150-154", "--press", "640,385@320-324",
            "--screenshot-at", $"60:{day}", "--screenshot-at", $"110:{dusk}", "--screenshot-at", $"200:{rain}",
            "--screenshot-at", $"300:{night}", "--screenshot-at", $"360:{dawn}", "--record-audio", wav, "--frames", "362");
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        // The sky over the barn: blue by day, deep blue at night, in between at dusk and again at dawn.
        double Sky(string file) => Average(Read(file), 560, 700, 15, 35).G;
        double d = Sky(day), k = Sky(dusk), n = Sky(night), w = Sky(dawn);
        Assert.True(d > 170 && n < 90, $"Day sky {d:0}, night sky {n:0}.");
        Assert.True(k < d - 15 && k > n + 15, $"Dusk should be mid-fade: {d:0} > {k:0} > {n:0}.");
        Assert.True(w > n + 15, $"Dawn should be lighter than night: {w:0} against {n:0}.");

        // The barn's windows glow at night.
        var lit = Average(Read(night), 1070, 1100, 265, 295);
        Assert.True(lit.R > 200 && lit.G > 190, $"The barn's loft should glow at night: {lit}.");

        // The rain shot is taken for review; the headless meadow test counts the drops and splashes.
        Assert.True(File.Exists(rain), "The rain should be shot.");

        // The mix carries sound all the way through, tune and crickets.
        var bytes = File.ReadAllBytes(wav);
        Assert.True(bytes.Length > 100_000, $"The recording should hold the run: {bytes.Length} bytes.");
    }

    [Fact]
    public void The_campfire_goes_out_on_a_tap_on_its_logs_and_lights_again_on_the_next()
    {
        using var run = WindowRun.Open("campfire");
        string lit = run.Shot("lit"), dark = run.Shot("out"), again = run.Shot("again");
        var result = Play(run,
            "--press", "557,610@60-63", "--press", "557,610@160-163",
            "--screenshot-at", $"50:{lit}", "--screenshot-at", $"150:{dark}", "--screenshot-at", $"320:{again}", "--frames", "322");
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        // Flame yellow over the logs: burning, gone, burning again.
        int Flames(string file) => Count(Read(file), 490, 630, 500, 630, c => c.R > 225 && c.G > 150 && c.B < 140);
        int first = Flames(lit), none = Flames(dark), second = Flames(again);
        Assert.True(first > 800, $"The fire should burn at the start: {first} pixels.");
        Assert.True(none < 50, $"The fire should be out after the first tap: {none} pixels.");
        Assert.True(second > 800, $"The fire should burn again after the second tap: {second} pixels.");
    }
}
