namespace Dwellton.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData(new string[0], null, null, null)]
    [InlineData(new[] { "--frames", "120" }, 120, null, null)]
    [InlineData(new[] { "--screenshot", "out/a b.png", "--frames", "1" }, 1, "out/a b.png", null)]
    [InlineData(new[] { "--scene", "Assets/X.scene", "--frames", "2" }, 2, null, "Assets/X.scene")]
    public void Good_arguments_are_read(string[] args, int? frames, string? screenshot, string? scene)
    {
        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(screenshot, options.ScreenshotPath);
        Assert.Equal(scene, options.ScenePath);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a number of frames, for example --frames 120.")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number of at least 1, not '0'.")]
    [InlineData(new[] { "--frames", "-5" }, "--frames needs a whole number of at least 1, not '-5'.")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number of at least 1, not 'ten'.")]
    [InlineData(new[] { "--frames", "1", "--frames", "2" }, "--frames is given more than once.")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a file path, for example --screenshot shot.png.")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "--screenshot needs a file path, for example --screenshot shot.png.")]
    [InlineData(new[] { "--scene" }, "--scene needs a scene path, for example --scene Assets/Dwellton/Scenes/RenderCheck.scene.")]
    [InlineData(new[] { "--scene", "a", "--scene", "b" }, "--scene is given more than once.")]
    [InlineData(new[] { "--fullscreen" }, "Unknown argument '--fullscreen'.")]
    public void Bad_arguments_are_refused_with_a_reason(string[] args, string expected)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void The_program_exits_with_code_2_and_says_why_before_opening_any_window()
    {
        // No DISPLAY on purpose: a window attempt would fail differently (code 1).
        var result = DesktopProgram.Run(new[] { "--frames", "zero" }, TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["DISPLAY"] = "" });
        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains("--frames needs a whole number of at least 1, not 'zero'.", result.Errors);
        Assert.Contains("Usage:", result.Errors);
    }
}
