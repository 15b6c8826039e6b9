/*
 * Renders the UI check scene for 30 frames and examines its screenshot in two ways: single pixels
 * for flat areas, and counts of matching pixels for text, whose exact shapes may vary. Both kinds
 * of check add to one list of failures, which is asserted empty at the end, so a single run
 * reports all that is wrong.
 */
using StbImageSharp;
using static Dwellton.Desktop.Tests.ImageProbe;

namespace Dwellton.Desktop.Tests;

public class UiWindowTests
{
    [Fact]
    public void The_ui_check_scene_shows_a_canvas_with_text_and_a_button_beside_a_gui_window()
    {
        using var run = WindowRun.Open("ui");
        var shot = run.Shot("ui");
        var result = run.Run(
            new[] { "--frames", "30", "--screenshot", shot, "--scene", "Assets/Dwellton/Scenes/UiCheck.scene" },
            TimeSpan.FromSeconds(120));
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        // The coordinates below hold for this size alone, so a picture of another size stops the
        // test here.
        Assert.Equal((1280, 720), (image.Width, image.Height));

        var failures = new List<string>();
        void Expect(string what, int x, int y, (int R, int G, int B) expected)
        {
            var c = Pixel(image, x, y);
            // Each channel may be off by 12: an expected 242 accepts 230 to 254.
            if (Math.Abs(c.R - expected.R) > 12 || Math.Abs(c.G - expected.G) > 12 || Math.Abs(c.B - expected.B) > 12)
                failures.Add($"{what} at ({x}, {y}): expected {expected}, got {c}");
        }
        // The far edges are left out, so 770..1150 by 470..510 covers 380 * 40 = 15200 pixels.
        int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (match(Pixel(image, x, y))) n++;
            return n;
        }

        // Screen pixels from the bottom left; see UiCheckScene for where things are.
        Expect("background", 640, 700, (51, 89, 102));
        Expect("canvas panel", 100, 180, (242, 217, 77));
        Expect("canvas button", 200, 240, (51, 128, 230));
        // The window is the front one: its focused colour over the background.
        Expect("gui window", 1140, 280, (41, 43, 53));

        int title = Count(80, 460, 580, 550, c => c.R < 40 && c.G < 40 && c.B < 40);
        int label = Count(180, 220, 480, 320, c => c.R > 235 && c.G > 235 && c.B > 235);
        int guiText = Count(760, 260, 1160, 560, c => c.R > 200 && c.G > 200 && c.B > 200);
        // Red and blue are compared, green is not. The 5000 pixels asked for below are about a
        // third of the box, which leaves room for the caption and the surroundings.
        int guiButton = Count(770, 470, 1150, 510, c => Math.Abs(c.R - 72) < 14 && Math.Abs(c.B - 77) < 14);
        if (title < 400) failures.Add($"only {title} dark pixels of canvas title text");
        if (label < 300) failures.Add($"only {label} white pixels of the button's label");
        if (guiText < 300) failures.Add($"only {guiText} light pixels of GUI text");
        if (guiButton < 5000) failures.Add($"only {guiButton} pixels of the GUI button");
        // Japanese and Chinese characters come from a CJK face the text's own font lacks.
        int japanese = Count(80, 590, 330, 690, c => c.R > 200 && c.G > 200 && c.B > 200);
        int chinese = Count(330, 590, 580, 690, c => c.R > 200 && c.G > 200 && c.B > 200);
        if (japanese < 400) failures.Add($"only {japanese} light pixels of the Japanese line");
        if (chinese < 400) failures.Add($"only {chinese} light pixels of the Chinese line");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
