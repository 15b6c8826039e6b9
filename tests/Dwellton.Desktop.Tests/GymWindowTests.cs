/*
 * Plays the gym scene in a real window with scripted drags, taps and holds, then checks the
 * screenshots by colour. Each test opens its own run, names the frames to shoot, and runs the
 * program once to the end before it reads a picture. The fixed frame time and seed tie animation
 * to frame numbers, so the press times and shot frames must be moved together. Blocks are counted
 * from the top left with their ends excluded, and most checks compare a busy frame with one taken
 * at rest, before the first press at frame 30.
 */
using static Dwellton.Desktop.Tests.ImageProbe;
using System.Globalization;

namespace Dwellton.Desktop.Tests;

public class GymWindowTests
{
    // Window pixels (from the top left) of the gym's cat station at 1280 × 720: 72 pixels a scene unit.
    const int CatX = 334, BoardY = 180, RackX = 410, RackY = 488, BodyY = 446;
    /// <summary>
    /// The drag runs from frame 30 to 60, so frame 20 shows the untouched room and frame 140 comes
    /// 80 frames after the drop.
    /// </summary>
    const int AtRest = 20, Lifted = 140;

    [Fact]
    public void A_dumbbell_dropped_on_the_cat_brings_down_its_board_and_it_lifts()
    {
        using var run = WindowRun.Open("gym");
        var args = new List<string>
        {
            "--scene", "Assets/Dwellton/Scenes/Rooms/Exercise.scene", "--frames", (Lifted + 1).ToString(CultureInfo.InvariantCulture),
            "--frame-time", "0.0166667", "--seed", "1", "--press", $"{RackX},{RackY}>{CatX},{BodyY}@30-60",
            "--screenshot-at", $"{AtRest}:{run.Shot(AtRest)}", "--screenshot-at", $"{Lifted}:{run.Shot(Lifted)}",
        };
        var result = run.Run(args, TimeSpan.FromSeconds(120));
        // Both streams are joined so that an error line in either one fails the test before the
        // pictures are looked at.
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        var before = Average(run.Read(AtRest), CatX - 30, CatX + 30, BoardY - 10, BoardY + 10);
        Assert.True(before.B > before.G, $"At rest the window's sky shows where the board will hang, got {before}.");
        var board = Average(run.Read(Lifted), CatX - 45, CatX - 30, BoardY - 20, BoardY + 20);
        // Both comparisons are needed: blue sky fails green over blue, and a grey or yellow
        // surface fails the margin of 30 over red.
        Assert.True(board.G > board.B && board.G > board.R + 30, $"After the drop the green chalkboard hangs over the cat, got {board}.");
    }

    // The rabbit's, sprout's and mouse's stations: racks at x 812, 1015 and 1216, bodies at 737, 939 and 1140.
    const int Rested = 20, Riding = 160, Swung = 180, Sweating = 380;

    /// <summary>
    /// The floor on green parts yellow from red, whose green must stay under 110, so no pixel
    /// passes both tests.
    /// </summary>
    static bool Yellow((int R, int G, int B) p) => p.R > 200 && p.G > 160 && p.B < 110;
    static bool Red((int R, int G, int B) p) => p.R > 180 && p.G < 110 && p.B < 130;
    /// <summary>
    /// The cap on red keeps white out, since white passes the green and blue limits.
    /// </summary>
    static bool PaleBlue((int R, int G, int B) p) => p.G > 190 && p.B > 235 && p.R < 190;

    [Fact]
    public void The_rabbit_balances_the_hoop_swings_the_mouse_rides_and_a_held_friend_sweats()
    {
        using var run = WindowRun.Open("gym");
        var args = new List<string>
        {
            "--scene", "Assets/Dwellton/Scenes/Rooms/Exercise.scene", "--frames", (Sweating + 1).ToString(CultureInfo.InvariantCulture),
            "--frame-time", "0.0166667", "--seed", "1",
            "--press", $"812,{RackY}>737,{BodyY}@30-60", "--press", $"1015,{RackY}>939,{BodyY}@62-92",
            "--press", $"1216,{RackY}>1140,{BodyY}@94-124", "--press", $"737,{BodyY}@130-{Sweating + 1}",
        };
        // The three drags follow one another without overlap, ending at frames 60, 92 and 124. The
        // hold on the rabbit starts at 130 and runs to 381, past the last shot, so the rabbit is
        // still held at frame 380.
        args.AddRange(run.ShotsAt(new[] { Rested, Riding, Swung, Sweating }));
        var result = run.Run(args, TimeSpan.FromSeconds(120));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        var rest = run.Read(Rested);
        var riding = run.Read(Riding);
        var swung = run.Read(Swung);
        var sweating = run.Read(Sweating);
        Assert.True(Count(rest, 700, 775, 500, 512, Yellow) == 0 && Count(riding, 700, 775, 500, 512, Yellow) > 100,
            "the yellow balance board stands under the rabbit's feet");
        var belly = Average(riding, 1125, 1155, 470, 490);
        Assert.True(belly.R > belly.B + 60 && Average(rest, 1125, 1155, 470, 490).B > 200, $"the red ball is under the mouse, which rides up on it, got {belly}");
        // The two shots are 20 frames apart, a third of a second, and catch the hoop on opposite
        // sides. The left block must also empty in the second shot, so a hoop that merely spans
        // both sides fails.
        int left = Count(riding, 860, 935, 465, 500, Red), right = Count(swung, 945, 1000, 465, 500, Red);
        Assert.True(left > 400 && right > 400 && Count(swung, 860, 935, 465, 500, Red) < 200,
            $"the hoop swings out to the sprout's left, then to its right ({left}, {right} red pixels)");
        Assert.True(Count(rest, 712, 765, 328, 348, PaleBlue) == 0 && Count(sweating, 712, 765, 328, 348, PaleBlue) > 10,
            "pale blue sweat beads stand on the held rabbit's brow");
    }
    // Ten taps on the lifting cat, one every 45 frames from frame 70, finish its series with the tenth at 475.
    const int Banner = 20, Burst = 490, Waving = 526, FirstTap = 70, TapEvery = 45;

    static bool Cream((int R, int G, int B) p) => p.R > 235 && p.G > 215 && p.B > 195;
    /// <summary>
    /// This overlaps with the cat's orange: (230, 150, 80) passes both tests. Only the blocks keep
    /// them apart, rows 100 to 259 for confetti and 385 to 429 for the arm.
    /// </summary>
    static bool Confetti((int R, int G, int B) p) => p.R > 200 && p.G < 200 && p.B < 130;
    static bool CatFur((int R, int G, int B) p) => p.R > 220 && p.G > 120 && p.G < 175 && p.B < 110;

    [Fact]
    public void A_finished_set_bursts_over_the_board_the_cat_waves_and_the_banner_reads_in_japanese()
    {
        using var run = WindowRun.Open("gym");
        var args = new List<string>
        {
            "--scene", "Assets/Dwellton/Scenes/Rooms/Exercise.scene", "--frames", (Waving + 1).ToString(CultureInfo.InvariantCulture),
            "--frame-time", "0.0166667", "--seed", "1", "--press", $"{RackX},{RackY}>{CatX},{BodyY}@30-60",
        };
        for (int tap = 0; tap < 10; tap++)
        {
            // Tap 0 is held over frames 70 to 73 and tap 9 over 475 to 478, so the first tap
            // starts after the drag is released at 60.
            int at = FirstTap + tap * TapEvery;
            args.AddRange(new[] { "--press", $"{CatX},{BodyY}@{at}-{at + 3}" });
        }
        args.AddRange(run.ShotsAt(new[] { Banner, Burst, Waving }));
        // LC_ALL outranks LANG by POSIX rules, so both are set to the same locale.
        var result = run.Run(args, TimeSpan.FromSeconds(120), new Dictionary<string, string> { ["LANG"] = "ja_JP.UTF-8", ["LC_ALL"] = "ja_JP.UTF-8" });
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        var rest = run.Read(Banner);
        var burst = run.Read(Burst);
        var waving = run.Read(Waving);

        // Where the shown board hangs: plain wall and sky at rest, the board's confetti once the set is done.
        Assert.Equal(0, Count(rest, CatX - 64, CatX + 66, BoardY - 80, BoardY + 80, Confetti));
        int confetti = Count(burst, CatX - 64, CatX + 66, BoardY - 80, BoardY + 80, Confetti);
        Assert.True(confetti > 200, $"the finished board bursts into confetti where it hung ({confetti} pixels)");

        // The cat's right arm waves out beside it, where nothing orange is at rest.
        int arm = Count(waving, CatX + 106, CatX + 141, BodyY - 61, BodyY - 16, CatFur);
        Assert.True(Count(rest, CatX + 106, CatX + 141, BodyY - 61, BodyY - 16, CatFur) == 0 && arm > 100,
            $"after the burst the cat waves its arm out beside it ({arm} pixels)");

        // The banner's word in the Japanese font: two full-width glyphs (a missing glyph's box or question
        // mark is narrower and a box has tall straight sides).
        var ink = new List<(int X, int Y)>();
        // Pixel counts rows from the bottom, so y is flipped for the call while ink keeps rows
        // from the top.
        for (int y = 15; y < 80; y++)
            for (int x = 620; x < 850; x++)
                if (Cream(Pixel(rest, x, rest.Height - 1 - y))) ink.Add((x, y));
        // This must come before the bounds below, because Min and Max throw on an empty list.
        Assert.True(ink.Count > 300, $"the banner's word is drawn ({ink.Count} pixels)");
        int left = ink.Min(p => p.X), right = ink.Max(p => p.X), top = ink.Min(p => p.Y), bottom = ink.Max(p => p.Y);
        int height = bottom - top + 1;
        // Ink pixels per column, with index 0 at the leftmost ink.
        var columns = Enumerable.Range(left, right - left + 1).Select(x => ink.Count(p => p.X == x)).ToArray();
        // Counts the columns where ink starts after a blank one: 3, 5, 0, 0, 4 gives two. Touching
        // glyphs would count as one, and a glyph with a blank column inside as two.
        int glyphs = columns.Where((n, i) => n > 0 && (i == 0 || columns[i - 1] == 0)).Count();
        Assert.True(glyphs == 2, $"the banner names the room in two glyphs, found {glyphs}");
        Assert.True(right - left + 1 >= 1.8 * height, $"the glyphs are full width ({right - left + 1} x {height} pixels)");
        // A box's side would fill nearly the whole height. At a height of 40, each column must
        // hold fewer than 30 ink pixels.
        Assert.True(columns.Max() < 0.75 * height, $"no glyph is a box with straight sides (tallest column {columns.Max()} of {height})");
    }
}
