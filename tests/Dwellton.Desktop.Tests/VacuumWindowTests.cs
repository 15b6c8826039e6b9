using StbImageSharp;
using System.Globalization;
using System.Numerics;
using Dwellton.Content.Rooms.Vacuum;
using static Dwellton.Desktop.Tests.ImageProbe;

namespace Dwellton.Desktop.Tests;

public class VacuumWindowTests
{
    // Seed 4: the batch is out by frame 290; the shelf pieces and the far-left one go into the can (frames 300-455),
    // then one slow sweep of the nozzle along the floor (460-760) swallows the other four, so the room is clean well
    // before ten seconds of lingering trash would bring an extra piece.
    const int Empty = 20, Flying = 160, Batch = 290, Bending = 500, Between = 620, Gulping = 650, Clean = 820, Again = 1000;

    /// <summary>A window pixel (from the top left) of a scene point: 72 pixels a unit from the middle of 1280 × 720.</summary>
    static (int X, int Y) Px(Vector2 scene) => ((int)MathF.Round(640f + 72f * scene.X), (int)MathF.Round(360f - 72f * scene.Y));

    static string Press(Vector2 from, Vector2 to, int first, int last)
    {
        var (x0, y0) = Px(from);
        var (x1, y1) = Px(to);
        return string.Format(CultureInfo.InvariantCulture, "{0},{1}>{2},{3}@{4}-{5}", x0, y0, x1, y1, first, last);
    }

    static bool Tail((int R, int G, int B) p) => p.B > p.G + 40 && p.R > p.G;
    static bool Creature((int R, int G, int B) p) => p.G > p.R + 50 && p.G > p.B + 50;
    static bool PawPad((int R, int G, int B) p) => Math.Abs(p.R - 255) + Math.Abs(p.G - 182) + Math.Abs(p.B - 204) < 40;
    static bool Hose((int R, int G, int B) p) => Math.Abs(p.R - 128) + Math.Abs(p.G - 117) + Math.Abs(p.B - 178) <= 20;

    /// <summary>The thickest the hose stands, in pixels down a column, where it runs level into the canister.</summary>
    static int HoseThickness(ImageResult image)
    {
        int most = 0;
        for (int x = 850; x <= 1040; x += 10) most = Math.Max(most, Count(image, x, x + 1, 380, 700, Hose));
        return most;
    }

    [Fact]
    public void The_creature_throws_the_vacuum_swallows_with_a_bulge_and_the_cat_waves_at_the_clean_room()
    {
        using var run = WindowRun.Open("vacuum");
        var spots = VacuumRoom.Spots.Select(s => s.At).ToArray();
        var can = new Vector2(VacuumRoom.CanAt.X, VacuumRoom.CanAt.Y);
        var rest = new Vector2(VacuumRoom.VacuumOnAt.X + VacuumRoom.HeadRestLocal.X, VacuumRoom.VacuumOnAt.Y + VacuumRoom.HeadRestLocal.Y);
        var args = new List<string>
        {
            "--scene", VacuumRoom.Path, "--frame-time", "0.0166667", "--seed", "4", "--frames", (Again + 1).ToString(CultureInfo.InvariantCulture),
            // Both shelf pieces, then the one by the door, let go over the can's opening; the last one is let go a
            // little short, as it comes up from the floor faster.
            "--press", Press(spots[5], can + new Vector2(0f, 2.7f), 300, 340),
            "--press", Press(spots[6], can + new Vector2(0f, 2.7f), 350, 390),
            "--press", Press(spots[0], can + new Vector2(-0.24f, 2.65f), 400, 455),
            // The nozzle taken from its rest and drawn slowly along the floor past the rug's far side.
            "--press", Press(rest, new Vector2(-2.92f, -3.89f), 460, 760),
        };
        foreach (int frame in new[] { Empty, Flying, Batch, Bending, Between, Gulping, Clean, Again })
            args.AddRange(new[] { "--screenshot-at", $"{frame}:{run.Shot(frame)}" });
        var result = run.Run(args, TimeSpan.FromSeconds(240));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        var empty = run.Read(Empty);
        var flying = run.Read(Flying);
        var batch = run.Read(Batch);
        var clean = run.Read(Clean);

        // The creature dives tail up while a piece flies out beside the can; then its head peeks out again.
        Assert.True(Count(flying, 380, 470, 340, 440, Tail) > 800 && Count(flying, 360, 445, 370, 440, Creature) < 200,
            "the creature's tail stands up out of the can while it throws");
        Assert.True(Changed(flying, empty, 460, 600, 330, 440) > 300, "a piece flies through the air beside the can");
        Assert.True(Count(batch, 360, 445, 370, 440, Creature) > 1000, "the creature's head peeks out once the batch is out");

        // Every spot holds trash; the piece nearest the resting nozzle is drawn toward it, so it is not looked for on its spot.
        foreach (int i in new[] { 0, 1, 2, 3, 5, 6 })
        {
            var (x, y) = Px(spots[i]);
            Assert.True(Changed(batch, empty, x - 25, x + 25, y - 25, y + 25) > 300, $"trash lies on spot {i} at {x},{y}");
        }

        // The next piece along bends toward the nozzle as it comes near.
        var (bx, by) = Px(spots[3]);
        int lying = Changed(batch, empty, bx + 36, bx + 116, by - 79, by - 19);
        int bent = Changed(run.Read(Bending), empty, bx + 36, bx + 116, by - 79, by - 19);
        Assert.True(bent > 3 * lying + 300, $"the piece stretches up toward the mouth ({lying} → {bent} pixels)");

        // A swallowed piece runs up the hose as a bulge.
        int slim = HoseThickness(run.Read(Between)), thick = HoseThickness(run.Read(Gulping));
        Assert.True(slim > 15 && thick > slim * 3 / 2, $"a bulge should swell the hose ({slim} → {thick} pixels)");

        // The clean room: floor and shelf as before the first throw, stars over the wall, and the cat waves.
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, y) = Px(spots[i]);
            Assert.True(Changed(clean, empty, x - 25, x + 25, y - 25, y + 25) < 30, $"spot {i} at {x},{y} is clean");
        }
        Assert.True(Changed(clean, batch, 780, 1180, 240, 350) > 150, "stars shower the wall");
        Assert.True(Count(batch, 785, 815, 435, 470, PawPad) < 10 && Count(batch, 745, 785, 470, 510, PawPad) > 50, "the cat's paw hangs at its side");
        Assert.True(Count(clean, 785, 815, 435, 470, PawPad) > 50 && Count(clean, 745, 785, 470, 510, PawPad) < 10, "the cat's paw is raised to wave");

        // After the celebration and a pause, the creature dives to throw again.
        Assert.True(Count(run.Read(Again), 380, 470, 340, 440, Tail) > 800, "the can throws a fresh batch");
    }
}
