using static Dwellton.Desktop.Tests.ImageProbe;
using System.Globalization;

namespace Dwellton.Desktop.Tests;

/// <summary>
/// The puzzle room in the window, played by a repeatable script (seed 1, 1/60 s a frame): the gift is tapped, the
/// house's roof, walls and chimney are dragged from where they land onto the board, the friends wave, the board rolls
/// down and away, and the next gift stands on the table.
/// </summary>
public class PuzzleRoomWindowTests
{
    const int BoxOnTable = 40, PiecesOnFloor = 215, MidDrag = 250, Finished = 462, Leaving = 700, NextBox = 1000;

    [Fact]
    public void A_gift_opens_into_a_board_that_a_child_fills_by_dragging_its_pieces()
    {
        using var run = WindowRun.Open("puzzles");
        var args = new List<string>
        {
            "--scene", "Assets/Dwellton/Scenes/Rooms/Puzzles.scene", "--frames", NextBox.ToString(CultureInfo.InvariantCulture),
            "--seed", "1", "--frame-time", "0.0166667",
            "--press", "258,410@60-64",
            "--press", "700,615>741,214@220-290",
            "--press", "537,597>741,299@300-370",
            "--press", "862,625>680,189@380-450",
            "--screenshot", run.Shot(NextBox),
        };
        args.AddRange(run.ShotsAt(new[] { BoxOnTable, PiecesOnFloor, MidDrag, Finished, Leaving }));
        var result = run.Run(args, TimeSpan.FromSeconds(180));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        // The lilac gift on the table, and no board yet on the wall.
        var box = Average(run.Read(BoxOnTable), 198, 214, 420, 460);
        Assert.True(box.B > box.G + 40 && box.R > box.G, $"The lilac gift should stand on the table, got {box}.");
        var wall = Average(run.Read(BoxOnTable), 620, 860, 200, 320);
        Assert.True(wall.B > wall.R && wall.G > 180, $"The wall should show where the board will hang, got {wall}.");

        // The pieces on the floor: the butter-yellow walls piece in front of the rug, the roof half over it (loose
        // pieces pass through one another).
        var walls = Average(run.Read(PiecesOnFloor), 556, 566, 620, 632);
        Assert.True(walls.R > 200 && walls.G > 190 && walls.B < 170, $"The walls piece should lie on the floor, got {walls}.");

        // Mid-drag the coral roof is under the finger, half way up to the board.
        var roof = Average(run.Read(MidDrag), 660, 750, 462, 474);
        Assert.True(roof.R > 200 && roof.G < 170 && roof.B < 150, $"The roof should be carried up, got {roof}.");

        // Finished: the roof and walls sit in their places on the board.
        var finished = run.Read(Finished);
        var placedRoof = Average(finished, 700, 720, 225, 235);
        Assert.True(placedRoof.R > 200 && placedRoof.G < 170, $"The roof should sit on the board, got {placedRoof}.");
        var placedWalls = Average(finished, 790, 810, 320, 330);
        Assert.True(placedWalls.R > 200 && placedWalls.G > 190 && placedWalls.B < 170, $"The walls should sit on the board, got {placedWalls}.");

        // Leaving: the finished board has come down in front of the floor.
        var down = Average(run.Read(Leaving), 790, 810, 570, 580);
        Assert.True(down.R > 200 && down.G > 190 && down.B < 170, $"The finished house should roll along the floor, got {down}.");

        // The next gift waits on the table and the wall is bare again.
        var next = run.Read(NextBox);
        var nextBox = Average(next, 198, 214, 420, 460);
        Assert.True(nextBox.B > nextBox.G + 40, $"The next gift should stand on the table, got {nextBox}.");
        var bare = Average(next, 700, 780, 200, 320);
        Assert.True(bare.B > bare.R, $"The board should have gone, got {bare}.");
    }
}
