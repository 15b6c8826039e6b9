using StbImageSharp;
using static Dwellton.Desktop.Tests.ImageProbe;

namespace Dwellton.Desktop.Tests;

/// <summary>The yard's critters in a window: one eats a berry let go at its mouth, one walks when carried.</summary>
public class CritterWindowTests
{
    const string Scene = "Assets/Dwellton/Scenes/PlaysetYard.scene";

    /// <summary>How many pixels inside the box (rows from the top) match, and the middle x of them.</summary>
    static (int Count, double X) Find(ImageResult image, Func<int, int, int, bool> match, int left, int top, int right, int bottom)
    {
        long n = 0;
        double sx = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                int i = (y * image.Width + x) * 3;
                if (!match(image.Data[i], image.Data[i + 1], image.Data[i + 2])) continue;
                n++;
                sx += x;
            }
        return ((int)n, n == 0 ? 0 : sx / n);
    }

    static bool BerryRed(int r, int g, int b) => Math.Abs(r - 232) < 30 && Math.Abs(g - 90) < 35 && Math.Abs(b - 122) < 35;
    static bool NewtOrange(int r, int g, int b) => r > 235 && g > 140 && g < 185 && b < 90;

    [Fact]
    public void A_berry_let_go_at_the_puffs_mouth_bursts_into_berry_drops_and_a_carried_newt_goes_along()
    {
        using var run = WindowRun.Open("critters");
        string before = run.Shot("before"), eaten = run.Shot("eaten");
        string after = run.Shot("after"), carried = run.Shot("carried");
        // Seed 3 opens the yard on the picnic. The berry grows on its bush first; picked, carried over and let go
        // at the puff's mouth.
        var result = run.Run(new[]
            {
                "--scene", Scene, "--frame-time", "0.0166667", "--seed", "3",
                "--press", "1180,415>471,513@160-360", "--press", "150,520>400,500@460-560",
                "--screenshot-at", $"300:{before}", "--screenshot-at", $"368:{eaten}", "--screenshot-at", $"450:{after}",
                "--screenshot-at", $"550:{carried}", "--frames", "555",
            },
            TimeSpan.FromSeconds(150));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        // Around the puff's face: no berry colour before, a spray of drops just after, gone again once they shrink.
        var (start, _) = Find(Read(before), BerryRed, 400, 423, 530, 593);
        var (spray, _) = Find(Read(eaten), BerryRed, 400, 423, 530, 593);
        var (later, _) = Find(Read(after), BerryRed, 400, 423, 530, 593);
        Assert.True(start < 40, $"Berry colour at the puff before the meal: {start} pixels.");
        Assert.True(spray > 150, $"The meal should splash berry drops: {spray} pixels.");
        Assert.True(later < 40, $"The drops should have shrunk away: {later} pixels.");

        // The newt, picked up off the slope and carried right, goes along (left of the picnic's orange cookies).
        var newt0 = Find(Read(after), NewtOrange, 0, 380, 500, 640);
        var newt1 = Find(Read(carried), NewtOrange, 0, 300, 500, 640);
        Assert.True(newt0.Count > 800 && newt1.Count > 800, $"The newt should show: {newt0}, {newt1}.");
        Assert.True(newt1.X - newt0.X > 150, $"The newt should be carried right: {newt0.X:0} then {newt1.X:0}.");
    }
}
