/*
 * Taps the lamp in the toolkit scene and compares a screenshot from before the tap with one about
 * a second after it, by the average colours of the shade and of the wall beside it.
 */
using static Dwellton.Desktop.Tests.ImageProbe;

namespace Dwellton.Desktop.Tests;

public class ToolkitWindowTests
{
    [Fact]
    public void A_tap_on_the_dark_lamp_lights_it()
    {
        using var run = WindowRun.Open("toolkit");
        string off = run.Shot("off"), on = run.Shot("on");
        var result = run.Run(new[]
        {
            "--scene", "Assets/Dwellton/Scenes/ToolkitCheck.scene", "--frame-time", "0.0166667", "--press", "640,300@20-22",
            "--screenshot-at", $"15:{off}", "--screenshot-at", $"80:{on}", "--frames", "81",
        }, TimeSpan.FromSeconds(120));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        // The shade is dusky lilac before the tap and butter yellow after it, with a warm glow beside it.
        var dark = Average(Read(off), 600, 680, 240, 300);
        var lit = Average(Read(on), 600, 680, 240, 300);
        Assert.True(dark.B > dark.G && dark.R < 160, $"The shade should be dark before the tap, got {dark}.");
        Assert.True(lit.R > 220 && lit.G > 200 && lit.B < 170, $"The shade should be lit after the tap, got {lit}.");
        var glow = Average(Read(on), 450, 500, 300, 340);
        var wall = Average(Read(off), 450, 500, 300, 340);
        // Red minus blue measures warmth, and the unlit wall is its own baseline: a wall at -10
        // before the tap must come out above 5.
        Assert.True(glow.R - glow.B > wall.R - wall.B + 15, $"The lamp should glow, got {glow} against {wall}.");
    }
}
