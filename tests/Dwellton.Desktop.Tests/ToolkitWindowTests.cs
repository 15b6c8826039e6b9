using static Dwellton.Desktop.Tests.ImageProbe;
using Dwellton.TestSupport;

namespace Dwellton.Desktop.Tests;

public class ToolkitWindowTests
{
    [Fact]
    public void A_tap_on_the_dark_lamp_lights_it()
    {
        using var display = VirtualDisplay.Open(TimeSpan.FromSeconds(20));
        var folder = Path.Combine(Path.GetTempPath(), $"dwellton-toolkit-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            string off = Path.Combine(folder, "off.png"), on = Path.Combine(folder, "on.png");
            var result = DesktopProgram.Run(new[]
            {
                "--scene", "Assets/Dwellton/Scenes/ToolkitCheck.scene", "--frame-time", "0.0166667", "--press", "640,300@20-22",
                "--screenshot-at", $"15:{off}", "--screenshot-at", $"80:{on}", "--frames", "81",
            }, TimeSpan.FromSeconds(120), new Dictionary<string, string> { ["DISPLAY"] = display.Display });
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

            // The shade is dusky lilac before the tap and butter yellow after it, with a warm glow beside it.
            var dark = Average(Read(off), 600, 680, 240, 300);
            var lit = Average(Read(on), 600, 680, 240, 300);
            Assert.True(dark.B > dark.G && dark.R < 160, $"The shade should be dark before the tap, got {dark}.");
            Assert.True(lit.R > 220 && lit.G > 200 && lit.B < 170, $"The shade should be lit after the tap, got {lit}.");
            var glow = Average(Read(on), 450, 500, 300, 340);
            var wall = Average(Read(off), 450, 500, 300, 340);
            Assert.True(glow.R - glow.B > wall.R - wall.B + 15, $"The lamp should glow, got {glow} against {wall}.");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
