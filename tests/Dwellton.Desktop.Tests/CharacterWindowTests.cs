using static Dwellton.Desktop.Tests.ImageProbe;
using Dwellton.TestSupport;

namespace Dwellton.Desktop.Tests;

public class CharacterWindowTests
{
    /// <summary>The mean colour change over a block, rows counted from the top.</summary>
    static double Difference(StbImageSharp.ImageResult a, StbImageSharp.ImageResult b, int x0, int x1, int y0, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                int i = (y * a.Width + x) * 3;
                sum += Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]);
                n++;
            }
        return sum / n;
    }

    [Fact]
    public void The_friends_stand_a_tapped_face_changes_and_a_pulled_rabbit_stretches_and_settles()
    {
        using var display = VirtualDisplay.Open(TimeSpan.FromSeconds(20));
        var folder = Path.Combine(Path.GetTempPath(), $"dwellton-characters-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            string stand = Path.Combine(folder, "stand.png"), between = Path.Combine(folder, "between.png"), tapped = Path.Combine(folder, "tapped.png");
            string before = Path.Combine(folder, "before.png"), pulled = Path.Combine(folder, "pulled.png"), settled = Path.Combine(folder, "settled.png");
            var result = DesktopProgram.Run(new[]
            {
                "--scene", "Assets/Dwellton/Scenes/CharacterCheck.scene", "--frame-time", "0.0166667", "--seed", "1",
                "--press", "402,518@40-42", "--press", "611,420>560,320@90-130",
                "--screenshot-at", $"30:{stand}", "--screenshot-at", $"60:{between}", "--screenshot-at", $"72:{tapped}", "--screenshot-at", $"88:{before}", "--screenshot-at", $"125:{pulled}",
                "--screenshot-at", $"260:{settled}", "--frames", "261",
            }, TimeSpan.FromSeconds(150), new Dictionary<string, string> { ["DISPLAY"] = display.Display });
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

            var a = Read(stand);
            // Every friend stands on its floor: fur colours just above the floor line under each of them.
            foreach (var (x, y, name) in new[] { (178, 585, "cat"), (402, 585, "bear"), (611, 585, "rabbit"), (898, 548, "sprout"), (1095, 548, "mouse") })
            {
                var feet = Average(a, x - 40, x + 40, y - 12, y);
                var wall = Average(a, x - 40, x + 40, 40, 52);
                double contrast = Math.Abs(feet.R - wall.R) + Math.Abs(feet.G - wall.G) + Math.Abs(feet.B - wall.B);
                Assert.True(contrast > 40, $"The {name} should stand at its floor, feet {feet} against wall {wall}.");
            }
            // Eighteen frames after the tap the bear shows the in-between face: lids shut, no white of the eyes.
            var open = Average(a, 372, 436, 400, 424);
            var shut = Average(Read(between), 372, 436, 400, 424);
            Assert.True(open.R + open.G + open.B > shut.R + shut.G + shut.B + 40, $"The bear's lids should be shut, eyes {shut} against {open}.");
            // The tapped bear's face is another face 30 frames later.
            var b = Read(tapped);
            double bear = Difference(a, b, 372, 432, 395, 450);
            Assert.True(bear > 12, $"The bear's face should have changed ({bear}).");
            // The rabbit's head is pulled up and left, and back where it was once let go.
            var c = Read(pulled);
            double pull = Difference(a, c, 560, 660, 260, 330);
            Assert.True(pull > 20, $"The pulled rabbit should reach up into the window ({pull}).");
            double settle = Difference(Read(before), Read(settled), 585, 640, 500, 560);
            Assert.True(settle < 10, $"The rabbit should have settled back ({settle}).");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
