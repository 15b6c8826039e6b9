using static Dwellton.Desktop.Tests.ImageProbe;

namespace Dwellton.Desktop.Tests;

/// <summary>The kitchen and the parlour in a window, played with scripted touches and read back from screenshots.</summary>
public class CounterRoomWindowTests
{
    static readonly (int, int, int) Cheese = (255, 207, 58), Tangerine = (255, 160, 70), Chocolate = (154, 91, 60), Lilac = (182, 156, 240), Teal = (60, 194, 184);

    static void Play(WindowRun run, string room, string[] script, params int[] frames)
    {
        var args = new List<string> { "--scene", $"Assets/Dwellton/Scenes/Rooms/{room}.scene", "--frame-time", "0.0166667", "--seed", "1" };
        args.AddRange(script);
        foreach (int f in frames[..^1]) args.AddRange(new[] { "--screenshot-at", $"{f}:{run.Shot($"{room}{f}")}" });
        args.AddRange(new[] { "--frames", frames[^1].ToString(), "--screenshot", run.Shot($"{room}{frames[^1]}") });
        var result = run.Run(args, TimeSpan.FromSeconds(180));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void In_the_kitchen_cheese_dragged_onto_the_bread_stays_on_it_between_the_friends_above_the_cabinets()
    {
        using var run = WindowRun.Open("counter");
        Play(run, "Sandwich", new[] { "--press", "557,531>392,500@150-190" }, 140, 260);
        var served = run.Read("Sandwich140");
        var stacked = run.Read("Sandwich260");

        // The door stands whole in the top left corner: the picture's edge there is still wall.
        var edge = Average(served, 0, 6, 60, 220);
        Assert.True(edge.R > 190 && edge.G > 225, $"The exit door should not touch the left edge, got {edge}.");
        Assert.True(Count(served, 20, 160, 40, 230, Teal, 80) > 4000, "The exit door should stand in the top left corner.");
        // The cat above the counter, teal cabinets below it, and no more than a band of them.
        Assert.True(Count(served, 60, 240, 320, 530, Tangerine, 90) > 6000, "The cat should stand behind the counter on the left.");
        var cabinets = Average(served, 0, 1280, 600, 720);
        Assert.True(cabinets.G > cabinets.R + 60, $"Cabinets should fill the bottom, got {cabinets}.");
        var middle = Average(served, 300, 980, 380, 470);
        Assert.True(middle.G > middle.R, $"The tiled wall should still stand behind the friends' middle, got {middle}.");

        // The cheese moved from the second board onto the bread on the first.
        int before = Count(served, 320, 470, 490, 522, Cheese, 60);
        int after = Count(stacked, 320, 470, 490, 522, Cheese, 60);
        Assert.True(after > before + 400, $"Cheese should lie on the bread ({before} yellow pixels before, {after} after).");
    }

    [Fact]
    public void In_the_parlour_a_chocolate_scoop_on_a_cone_is_reached_for_and_eaten_by_the_rabbit()
    {
        using var run = WindowRun.Open("counter");
        // A scoop from the middle tub onto the first cone, then the cone carried to the rabbit and let go there.
        Play(run, "IceCream", new[] { "--press", "370,489>608,450@260-300", "--press", "608,494>60,470@330-480" }, 320, 470, 560);
        var scooped = run.Read("IceCream320");
        var held = run.Read("IceCream470");
        var eaten = run.Read("IceCream560");

        Assert.True(Count(scooped, 570, 650, 405, 470, Chocolate, 60) > 1500, "A chocolate scoop should sit on the first cone.");
        // Held to the rabbit, the cone and its scoop are there, and the rabbit's arm reaches out past its body
        // (against the rabbit before the cone came: after the meal it cheers with both arms out).
        Assert.True(Count(held, 50, 150, 380, 450, Chocolate, 60) > 1500, "The cone should be held at the rabbit.");
        int reaching = Count(held, 160, 205, 470, 500, Lilac, 70), resting = Count(scooped, 160, 205, 470, 500, Lilac, 70);
        Assert.True(reaching > 150 && reaching > 3 * resting, $"The rabbit should reach for the cone ({reaching} arm pixels out, {resting} before).");
        // Eaten: gone from the rabbit, and a fresh empty cone stands in the first place.
        Assert.True(Count(eaten, 50, 150, 380, 450, Chocolate, 60) < 100, "The rabbit should have eaten the cone.");
        Assert.True(Count(eaten, 570, 650, 405, 450, Chocolate, 60) < 100, "The new cone should be empty.");
        Assert.True(Count(eaten, 570, 650, 470, 540, (232, 169, 91), 70) > 800, "A new cone should stand in the first place.");
    }
}
