using static Dwellton.Desktop.Tests.ImageProbe;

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
    public void The_friends_stand_a_tapped_face_changes_a_pulled_rabbit_lifts_off_and_settles_and_a_tapped_cat_hops()
    {
        using var run = WindowRun.Open("characters");
        string stand = run.Shot("stand"), between = run.Shot("between"), tapped = run.Shot("tapped");
        string before = run.Shot("before"), pulled = run.Shot("pulled"), settled = run.Shot("settled");
        string breath = run.Shot("breath"), hop = run.Shot("hop");
        var result = run.Run(new[]
        {
            "--scene", "Assets/Dwellton/Scenes/CharacterCheck.scene", "--frame-time", "0.0166667", "--seed", "1",
            "--press", "402,518@40-42", "--press", "611,420>560,320@90-130", "--press", "178,518@140-142",
            "--screenshot-at", $"30:{stand}", "--screenshot-at", $"116:{breath}", "--screenshot-at", $"60:{between}", "--screenshot-at", $"72:{tapped}", "--screenshot-at", $"88:{before}", "--screenshot-at", $"125:{pulled}",
            "--screenshot-at", $"170:{hop}", "--screenshot-at", $"260:{settled}", "--frames", "261",
        }, TimeSpan.FromSeconds(150));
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
        // Half a breath later (0.35 breaths a second) the untouched cat's chest has moved.
        double chest = Difference(a, Read(breath), 140, 216, 470, 540);
        double still = Difference(a, Read(breath), 140, 216, 560, 590);
        Assert.True(chest > 0.2 && still < 0.1, $"The cat's chest should rise and fall while its feet stay ({chest}, feet {still}).");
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
        double lifted = Difference(a, c, 571, 651, 573, 585);
        Assert.True(lifted > 20, $"The pull should lift the rabbit's feet off the floor ({lifted}).");
        var d = Read(settled);
        double settle = Difference(Read(before), d, 585, 640, 500, 560);
        double landed = Difference(a, d, 571, 651, 573, 585);
        Assert.True(settle < 10 && landed < 5, $"The rabbit should have settled back on its feet ({settle}, feet {landed}).");
        // The cat, tapped at frame 140, is in the air with its reaction face 28 frames later, and down again by the end.
        var e = Read(hop);
        double off = Difference(a, e, 138, 218, 573, 585);
        double face = Difference(a, e, 140, 216, 380, 440);
        double down = Difference(a, d, 138, 218, 573, 585);
        Assert.True(off > 20 && face > 12 && down < 5, $"The tapped cat should hop with a new face and land ({off}, face {face}, after {down}).");
    }

    /// <summary>Pixels of the berry red of the red apple and its crumbs within a block.</summary>
    static int BerryPixels(StbImageSharp.ImageResult image, int x0, int x1, int y0, int y1)
        => Count(image, x0, x1, y0, y1, p => p.R > 185 && p.G < 130 && p.B > 70 && p.B < 170);

    [Fact]
    public void The_friends_look_at_the_firefly_eat_the_apple_with_crumbs_refuse_the_paper_and_wave_at_the_bell()
    {
        using var run = WindowRun.Open("eating");
        string stand = run.Shot("stand"), looking = run.Shot("looking"), hungry = run.Shot("hungry");
        string chomp = run.Shot("chomp"), rolled = run.Shot("rolled"), waving = run.Shot("waving");
        var result = run.Run(new[]
        {
            "--scene", "Assets/Dwellton/Scenes/CharacterCheck.scene", "--frame-time", "0.0166667", "--seed", "1",
            "--press", "1150,150@40-120", "--press", "706,562>1040,480@140-300", "--press", "662,566>230,440@350-450",
            "--press", "1208,80@470-473",
            "--screenshot-at", $"30:{stand}", "--screenshot-at", $"115:{looking}", "--screenshot-at", $"290:{hungry}",
            "--screenshot-at", $"330:{chomp}", "--screenshot-at", $"530:{rolled}", "--screenshot-at", $"540:{waving}", "--frames", "541",
        }, TimeSpan.FromSeconds(150));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        var a = Read(stand);
        // With the firefly held high on the right, the friends' eyes have turned away from where they were.
        double eyes = Difference(a, Read(looking), 130, 250, 370, 430);
        Assert.True(eyes > 6, $"The cat's eyes should have turned to the firefly ({eyes}).");
        // The apple carried to the mouse is eaten: gone from beside its mouth, berry-red crumbs round it.
        int before = BerryPixels(a, 960, 1220, 380, 600);
        int carried = BerryPixels(Read(hungry), 990, 1060, 440, 510);
        int crumbs = BerryPixels(Read(chomp), 960, 1220, 380, 600);
        int gone = BerryPixels(Read(chomp), 990, 1060, 440, 510);
        Assert.True(carried > 400, $"The apple should be held beside the mouse's mouth ({carried} red pixels).");
        Assert.True(gone < carried / 2, $"The eaten apple should be gone from beside the mouth ({gone} against {carried}).");
        Assert.True(crumbs > before + 100, $"Red crumbs should fly round the mouse ({crumbs}, before {before}).");
        // The paper ball, refused by the cat, lies on the floor away from the bowl.
        var floor = Read(rolled);
        Assert.True(Difference(a, floor, 650, 676, 554, 578) > 20, "The paper ball should have left the bowl.");
        Assert.True(Difference(a, floor, 120, 620, 600, 690) > 1.5, "The paper ball should lie on the floor.");
        // After the bell every friend raises an arm.
        var w = Read(waving);
        foreach (var (x, y, name) in new[] { (250, 460, "cat"), (480, 470, "bear"), (670, 480, "rabbit"), (950, 475, "sprout"), (1125, 500, "mouse") })
        {
            double arm = Difference(a, w, x - 35, x + 35, y - 35, y + 35);
            Assert.True(arm > 10, $"The {name} should wave ({arm}).");
        }
    }
}
