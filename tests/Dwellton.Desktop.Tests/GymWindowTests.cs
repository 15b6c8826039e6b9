using static Dwellton.Desktop.Tests.ImageProbe;
using Dwellton.TestSupport;
using System.Globalization;
using StbImageSharp;

namespace Dwellton.Desktop.Tests;

public class GymWindowTests
{
    // Window pixels (from the top left) of the gym's cat station at 1280 × 720: 72 pixels a scene unit.
    const int CatX = 334, BoardY = 180, RackX = 410, RackY = 488, BodyY = 446;
    const int AtRest = 20, Lifted = 140;

    [Fact]
    public void A_dumbbell_dropped_on_the_cat_brings_down_its_board_and_it_lifts()
    {
        using var display = VirtualDisplay.Open(TimeSpan.FromSeconds(20));
        var folder = Path.Combine(Path.GetTempPath(), $"dwellton-gym-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        string Shot(int frame) => Path.Combine(folder, $"frame{frame}.png");
        try
        {
            var args = new List<string>
            {
                "--scene", "Assets/Dwellton/Scenes/Rooms/Exercise.scene", "--frames", (Lifted + 1).ToString(CultureInfo.InvariantCulture),
                "--frame-time", "0.0166667", "--seed", "1", "--press", $"{RackX},{RackY}>{CatX},{BodyY}@30-60",
                "--screenshot-at", $"{AtRest}:{Shot(AtRest)}", "--screenshot-at", $"{Lifted}:{Shot(Lifted)}",
            };
            var result = DesktopProgram.Run(args, TimeSpan.FromSeconds(120), new Dictionary<string, string> { ["DISPLAY"] = display.Display });
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

            var before = Average(Read(Shot(AtRest)), CatX - 30, CatX + 30, BoardY - 10, BoardY + 10);
            Assert.True(before.B > before.G, $"At rest the window's sky shows where the board will hang, got {before}.");
            var board = Average(Read(Shot(Lifted)), CatX - 45, CatX - 30, BoardY - 20, BoardY + 20);
            Assert.True(board.G > board.B && board.G > board.R + 30, $"After the drop the green chalkboard hangs over the cat, got {board}.");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
