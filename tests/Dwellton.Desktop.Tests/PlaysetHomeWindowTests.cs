using static Dwellton.Desktop.Tests.ImageProbe;

namespace Dwellton.Desktop.Tests;

/// <summary>A playset opened on its own in a window: its home button in the top-left corner, two taps, and the title comes.</summary>
public class PlaysetHomeWindowTests
{
    // The title's round play button, a strong pink, in the middle of the window.
    static bool PlayPink((int R, int G, int B) p) => p.R > 190 && p.G < 120 && p.B > 80 && p.B < 150;

    [Theory]
    [InlineData("Assets/Dwellton/Scenes/PlaysetYard.scene")]
    [InlineData("Assets/Dwellton/Scenes/PlaysetMeadow.scene")]
    public void Two_taps_on_the_home_button_lead_from_the_playset_to_the_title(string scene)
    {
        using var run = WindowRun.Open("playset-home");
        string playset = run.Shot("playset"), title = run.Shot("title");
        var result = run.Run(new[]
        {
            "--scene", scene, "--frame-time", "0.0166667", "--seed", "1", "--frames", "420",
            "--press", "77,77@100-103", "--press", "77,77@140-143",
            "--screenshot-at", $"90:{playset}", "--screenshot", title,
        }, TimeSpan.FromSeconds(200));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        // The house icon: a teal disc in the corner.
        var corner = Average(Read(playset), 50, 105, 35, 55);
        Assert.True(corner.G > 150 && corner.B > 140 && corner.R < 120, $"The home button should show in the corner, got {corner}.");
        Assert.Equal(0, Count(Read(playset), 660, 820, 380, 530, PlayPink));
        Assert.True(Count(Read(title), 660, 820, 380, 530, PlayPink) > 8000, "The title's play button should show after the two taps.");
    }
}
