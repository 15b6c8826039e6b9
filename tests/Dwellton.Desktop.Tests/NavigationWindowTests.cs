using StbImageSharp;
using static Dwellton.Desktop.Tests.ImageProbe;
using System.Globalization;

namespace Dwellton.Desktop.Tests;

public class NavigationWindowTests
{
    // At exactly 1/60 s a frame the street stays 5 s (300 frames), then each half of the 0.6 s fade takes 36 frames.
    const int Before = 200, MidFade = 318, After = 400;

    [Fact]
    public void The_street_fades_to_the_garden_in_the_window()
    {
        using var run = WindowRun.Open("fade");
        var args = new List<string> { "--scene", "Assets/Dwellton/Scenes/Placeholder.scene", "--frames", (After + 1).ToString(CultureInfo.InvariantCulture), "--frame-time", "0.0166667" };
        args.AddRange(run.ShotsAt(new[] { Before, MidFade, After }));
        var result = run.Run(args, TimeSpan.FromSeconds(120));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        var before = run.Read(Before);
        var mid = run.Read(MidFade);
        var after = run.Read(After);

        var sky = Average(before, 0, 40);
        Assert.True(sky.B > sky.R, $"Before the fade the street's sky should be blue, got {sky}.");

        // Half-way out the street is still there under a veil about half opaque.
        double dim = Brightness(mid) / Brightness(before);
        Assert.True(dim is > 0.3 and < 0.75, $"Mid-fade the picture should be partly veiled, got {dim:0.00} of its brightness.");
        var dimSky = Average(mid, 0, 40);
        Assert.True(dimSky.B > dimSky.R, $"Mid-fade the street's sky should still show, got {dimSky}.");

        // After the fade the garden's rosy-lilac sky shows at full strength.
        var evening = Average(after, 0, 40);
        Assert.True(evening.R > evening.G && evening.B > evening.G, $"After the fade the garden's lilac sky should show, got {evening}.");
        Assert.True(Brightness(after) > 0.8 * Brightness(before), "After the fade nothing should veil the garden.");
    }

    [Fact]
    public void A_room_in_the_scene_bundle_opens_directly_and_its_door_leads_into_the_building()
    {
        const int InRoom = 40, Back = 400;
        using var run = WindowRun.Open("room");
        // The garden room lives in the game's scene bundle, which the title would open; the exit door then needs
        // the navigator to find that bundle already open.
        var args = new List<string>
        {
            "--scene", "Assets/Dwellton/Scenes/Rooms/Garden.scene", "--frames", (Back + 1).ToString(CultureInfo.InvariantCulture),
            "--frame-time", "0.0166667", "--press", "82,515@60-64",
            "--screenshot-at", $"{InRoom}:{run.Shot(InRoom)}", "--screenshot-at", $"{Back}:{run.Shot(Back)}",
        };
        var result = run.Run(args, TimeSpan.FromSeconds(120));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        var wall = Average(run.Read(InRoom), 300, 980, 0, 40);
        Assert.True(wall.B > wall.R + 20, $"The garden room's sky should fill the top, got {wall}.");
        var floor = Average(run.Read(Back), 300, 980, 0, 40);
        Assert.True(floor.R > floor.B + 40, $"Back in the building its warm upper floor should fill the top, got {floor}.");
    }

    static double Brightness(ImageResult image)
    {
        var (r, g, b) = Average(image, 0, image.Height);
        return (r + g + b) / 3;
    }
}
