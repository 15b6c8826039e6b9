using Dwellton.TestSupport;
using StbImageSharp;
using static Dwellton.Desktop.Tests.ImageProbe;

namespace Dwellton.Desktop.Tests;

public class WindowTests
{
    [Fact]
    public void The_program_opens_its_window_draws_the_first_scene_and_saves_the_last_frame()
    {
        using var run = WindowRun.Open("window");
        var shot = run.Shot("window");
        var result = run.Run(
            // The street: sky above and grass below show a frame drawn upside down (the app itself opens on the bootstrap).
            new[] { "--scene", "Assets/Dwellton/Scenes/Placeholder.scene", "--frames", "120", "--frame-time", "0.0166", "--screenshot", shot },
            TimeSpan.FromSeconds(120));
        Assert.True(File.Exists(shot), $"No screenshot was written.\n{result}");

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        var colours = new HashSet<int>();
        for (int i = 0; i + 2 < image.Data.Length; i += 3 * 7)
            colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 50, $"The frame is nearly one colour ({colours.Count} colours sampled).");

        // Sky above, grass below: catches a frame drawn upside down.
        var top = Average(image, 0, 40);
        var bottom = Average(image, 680, 720);
        Assert.True(top.B > top.R && top.B > top.G * 0.9, $"The top rows should be sky blue, got {top}.");
        Assert.True(bottom.G > bottom.R && bottom.G > bottom.B, $"The bottom rows should be grass green, got {bottom}.");
    }

    [Theory]
    // Held through the last frame: the balloon shows its pressed colour.
    [InlineData("885,223@20-60", true)]
    // Pressed, then released well before the end: back to its own colour.
    [InlineData("885,223@10-25", false)]
    [InlineData("", false)]
    public void A_held_mouse_button_presses_the_balloon_until_it_is_released(string press, bool heldAtEnd)
    {
        using var run = WindowRun.Open("press");
        var shot = run.Shot("press");
        // A fixed step keeps the bobbing balloon under the probe however slowly the machine draws.
        var args = new List<string> { "--scene", "Assets/Dwellton/Scenes/Placeholder.scene", "--frames", "60", "--frame-time", "0.0166", "--screenshot", shot };
        if (press.Length > 0) args.AddRange(new[] { "--press", press });
        var result = run.Run(
            args,
            TimeSpan.FromSeconds(120));
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // The middle of the balloon: berry (red) on its own, teal (green-blue) while pressed.
        var (r, g, b) = Average(image, 873, 897, 211, 235);
        if (heldAtEnd) Assert.True(g > r + 60 && b > r + 60, $"The pressed balloon should be teal, got ({r:0}, {g:0}, {b:0}).");
        else Assert.True(r > g + 60 && r > b + 40, $"The released balloon should be berry, got ({r:0}, {g:0}, {b:0}).");
    }

    [Fact]
    public void The_render_check_scene_shows_texture_render_texture_gradient_text_and_the_corner_camera_where_they_belong()
    {
        using var run = WindowRun.Open("render");
        var shot = run.Shot("render");
        var result = run.Run(
            new[] { "--frames", "20", "--screenshot", shot, "--scene", "Assets/Dwellton/Scenes/RenderCheck.scene" },
            TimeSpan.FromSeconds(120));
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // Scene units to pixels: 72 per unit from the centre, y up (PNG rows run down).
        (int X, int Y) At(float x, float y) => ((int)(640 + 72 * x), (int)(360 + 72 * y));
        var failures = new List<string>();
        void Expect(string what, (int X, int Y) p, (int R, int G, int B) expected)
        {
            var c = Pixel(image, p.X, p.Y);
            if (Math.Abs(c.R - expected.R) > 12 || Math.Abs(c.G - expected.G) > 12 || Math.Abs(c.B - expected.B) > 12)
                failures.Add($"{what} at {p}: expected {expected}, got {c}");
        }

        Expect("sky", (640, 700), (135, 207, 235));
        Expect("checker bottom left", At(-5.75f, 0.75f), (220, 30, 30));
        Expect("checker bottom right", At(-4.25f, 0.75f), (250, 220, 40));
        Expect("checker top left", At(-5.75f, 2.25f), (250, 220, 40));
        Expect("photo subject", At(0f, 1.5f), (26, 204, 51));
        Expect("photo background", At(-1.3f, 2.8f), (255, 0, 255));
        Expect("corner camera background", (970, 10), (26, 26, 51));
        Expect("corner camera square", (1120, 90), (255, 255, 255));
        var top = Pixel(image, At(5f, 2.9f).X, At(5f, 2.9f).Y);
        var bottom = Pixel(image, At(5f, 0.1f).X, At(5f, 0.1f).Y);
        if (!(top.B > 180 && top.R < 80)) failures.Add($"gradient top should be blue, got {top}");
        if (!(bottom.R > 180 && bottom.B < 80)) failures.Add($"gradient bottom should be red, got {bottom}");

        // The label: white letters and orange ones somewhere on its line.
        int white = 0, orange = 0;
        for (int y = At(0, -2f).Y; y < At(0, -1.2f).Y; y++)
            for (int x = 100; x < 1180; x++)
            {
                var c = Pixel(image, x, y);
                if (c.R > 240 && c.G > 240 && c.B > 240) white++;
                if (c.R > 220 && c.G is > 100 and < 160 && c.B < 60) orange++;
            }
        if (white < 500) failures.Add($"only {white} white text pixels");
        if (orange < 200) failures.Add($"only {orange} orange text pixels");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
