using StbImageSharp;
using static Dwellton.Desktop.Tests.ImageProbe;
using System.Globalization;

namespace Dwellton.Desktop.Tests;

public class ShellWindowTests
{
    const string CheckScene = "Assets/Project/Scenes/ProjectCheck.scene";
    const string ErrorScene = "Assets/Project/Scenes/NavigateToError.scene";

    // The check scene enters the game a second after it shows; the loading scene is in by about frame 115 at 1/60 s a
    // frame and stays while the bundles load, which takes real time, so several frames are looked at.
    static readonly int[] Loading = { 112, 116, 120, 124 };
    const int Game = 260;

    [Fact]
    public void The_check_scene_enters_the_game_through_the_loading_scene_with_its_spinner()
    {
        using var run = WindowRun.Open("shell");
        var args = new List<string> { "--scene", CheckScene, "--frames", (Game + 1).ToString(CultureInfo.InvariantCulture), "--frame-time", "0.0166667" };
        foreach (int frame in Loading.Append(Game)) args.AddRange(new[] { "--screenshot-at", $"{frame}:{run.Shot(frame)}" });
        var result = run.Run(args, TimeSpan.FromSeconds(120));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        // The loading scene's morning sky with the spinner's teal dots and its dark percentage label low in the middle.
        Assert.Contains(Loading, frame =>
        {
            var image = run.Read(frame);
            var sky = Average(image, 0, 40);
            var dots = Average(image, 570, 710, 460, 600);
            var label = Average(image, 600, 680, 620, 660);
            return sky.B > sky.R + 40 && dots.G > dots.R + 30 && label.R + label.G + label.B < 3 * 170;
        });

        // Then the game's main scene: the building, sky at its sides and the car's berry frame in the middle.
        var building = run.Read(Game);
        AssertBuilding(building);
    }

    [Fact]
    public void The_error_scene_shows_its_cloud_message_and_two_round_buttons()
    {
        using var run = WindowRun.Open("error");
        var file = run.Shot("error");
        var result = run.Run(new[] { "--scene", ErrorScene, "--frames", "20", "--screenshot", file }, TimeSpan.FromSeconds(120));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);
        var image = Read(file);

        var cloud = Pixel(image, 640, 590);
        Assert.True(cloud.R > 190 && cloud.B > 220, $"The cloud should be pale, got {cloud}.");
        var retry = Pixel(image, 588, 150);
        Assert.True(retry.G > retry.R + 60, $"Retry should be teal, got {retry}.");
        var close = Pixel(image, 788, 150);
        Assert.True(close.R > close.B + 60, $"Close should be coral, got {close}.");
        // The default message, in cream letters across the middle.
        var message = Average(image, 200, 1080, 400, 440);
        var sky = Average(image, 200, 1080, 460, 480);
        Assert.True(message.R > sky.R + 8, $"The message should brighten its row, got {message} against {sky}.");
    }

    [Fact]
    public void The_home_button_arms_on_a_tap_and_a_second_tap_goes_back_to_the_project()
    {
        using var run = WindowRun.Open("home");
        string armed = run.Shot("armed"), back = run.Shot("back");
        // The button shows a second after the street is in (about frame 140); the second tap comes well past the guard.
        var result = run.Run(new[]
        {
            "--scene", CheckScene, "--frames", "560", "--frame-time", "0.0166667",
            "--press", "80,80@330-334", "--screenshot-at", $"360:{armed}", "--press", "80,80@420-424", "--screenshot-at", $"540:{back}",
        }, TimeSpan.FromSeconds(120));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        var check = Pixel(Read(armed), 50, 720 - 100);
        Assert.True(check.G > check.R + 40 && check.G > check.B, $"The armed button should show its green check, got {check}.");
        // Back in the project: its main scene, the title, with the berry Start button.
        var start = Pixel(Read(back), 691, 720 - 454);
        Assert.True(start.R > start.G + 60, $"Back in the project the title's Start button should show, got {start}.");
    }

    [Fact]
    public void The_main_road_runs_from_the_intro_through_the_title_into_the_game_and_home_again()
    {
        using var run = WindowRun.Open("road");
        int[] loading = { 350, 360, 370, 380, 390, 400 };
        const int Intro = 40, Title = 260, Game = 620, TitleAgain = 960;
        // Start at frame 300; the home button twice once the street has shown it.
        var args = new List<string>
        {
            "--frames", (TitleAgain + 1).ToString(CultureInfo.InvariantCulture), "--frame-time", "0.0166667",
            "--press", "741,454@300-304", "--press", "80,80@680-684", "--press", "80,80@760-764",
        };
        foreach (int frame in loading.Append(Intro).Append(Title).Append(Game).Append(TitleAgain))
            args.AddRange(new[] { "--screenshot-at", $"{frame}:{run.Shot(frame)}" });
        var result = run.Run(args, TimeSpan.FromSeconds(150));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        // The intro: the brand's little house (its yellow walls) in the middle of a blue sky.
        var intro = run.Read(Intro);
        var walls = Pixel(intro, 600, 720 - 470);
        Assert.True(walls.R > 200 && walls.G > 180 && walls.B < 170, $"The intro's house should be showing, got {walls}.");
        // The title: the berry Start button.
        Assert.True(Pixel(run.Read(Title), 691, 720 - 454) is var start && start.R > start.G + 60, "The title's Start button should show.");
        // The loading scene with its spinner and percentage.
        Assert.Contains(loading, frame =>
        {
            var image = run.Read(frame);
            var dots = Average(image, 570, 710, 460, 600);
            var label = Average(image, 600, 680, 620, 660);
            return dots.G > dots.R + 30 && label.R + label.G + label.B < 3 * 170;
        });
        // The building with its home button, then the title again.
        var game = run.Read(Game);
        AssertBuilding(game);
        var homeIcon = Pixel(game, 30, 720 - 78);
        Assert.True(homeIcon.G > homeIcon.R + 40, $"The home button should show in the building, got {homeIcon}.");
        var again = Pixel(run.Read(TitleAgain), 691, 720 - 454);
        Assert.True(again.R > again.G + 60, $"Home again: the title's Start button should show, got {again}.");
    }

    /// <summary>The building at the ground floor: blue sky beside the tower and the car's berry pillar left of the door.</summary>
    static void AssertBuilding(ImageResult image)
    {
        var sky = Average(image, 1250, 1279, 200, 520);
        Assert.True(sky.B > sky.R + 20, $"The sky beside the tower should be blue, got {sky}.");
        var pillar = Pixel(image, 500, 720 - 382);
        Assert.True(pillar.R > pillar.G + 80 && pillar.R > 180, $"The car's frame should show in the middle, got {pillar}.");
    }

    [Fact]
    public void The_age_gate_shows_two_typed_digits_and_tints_its_keys_for_the_third_slot()
    {
        using var run = WindowRun.Open("gate");
        var file = run.Shot("gate");
        // Keys 1 and 9 at 1280 × 720, once the gate has slid in.
        var result = run.Run(new[] { "--scene", "Assets/Dwellton/Scenes/AgeGateCheck.scene", "--frames", "80", "--frame-time", "0.0166667",
            "--press", "792,183@40-42", "--press", "1028,419@50-52", "--screenshot", file }, TimeSpan.FromSeconds(120));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);
        var image = Read(file);

        // The first two slots hold dark digits; the last stays a pale card with its dot.
        var first = Average(image, 190, 235, 350, 410);
        var last = Average(image, 520, 575, 330, 365);
        Assert.True(first.R + first.G + first.B < last.R + last.G + last.B - 60, $"The first slot should hold a dark digit, got {first} against {last}.");
        // Key 5's disc in the third slot's tangerine.
        var key = Pixel(image, 875, 321);
        Assert.True(key.R > 200 && key.G is > 120 and < 200 && key.B < 110, $"The keys should be tangerine, got {key}.");
    }

    [Fact]
    public void The_title_effects_scene_fades_its_banner_in_and_walks_its_sky_to_dusk()
    {
        using var run = WindowRun.Open("effects");
        string early = run.Shot("early"), late = run.Shot("late");
        var result = run.Run(new[] { "--scene", "Assets/Dwellton/Scenes/TitleEffectsCheck.scene", "--frames", "241", "--frame-time", "0.0166667",
            "--screenshot-at", $"3:{early}", "--screenshot-at", $"240:{late}" }, TimeSpan.FromSeconds(120));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);
        var first = Read(early);
        var last = Read(late);

        // The sky starts a clear blue and is a dusky violet four seconds later.
        var skyEarly = Average(first, 0, 120, 10, 30);
        var skyLate = Average(last, 0, 120, 10, 30);
        Assert.True(skyEarly.B > skyEarly.R + 60, $"The sky should start blue, got {skyEarly}.");
        Assert.True(skyLate.G < skyEarly.G - 60 && skyLate.B > skyLate.G + 30, $"The sky should have turned to dusk, got {skyLate} after {skyEarly}.");
        // The banner's ribbon has faded in from nothing.
        var ribbonEarly = Pixel(first, 450, 720 - 90);
        var ribbonLate = Pixel(last, 450, 720 - 90);
        Assert.True(ribbonLate.R > ribbonLate.G + 80, $"The banner should be berry by now, got {ribbonLate}.");
        Assert.True(ribbonEarly.R < ribbonLate.R - 20 || ribbonEarly.B > ribbonLate.B + 40, $"The banner should fade in, got {ribbonEarly} then {ribbonLate}.");
    }
}
