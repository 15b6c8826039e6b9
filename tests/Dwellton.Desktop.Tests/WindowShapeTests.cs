using System.Globalization;
using StbImageSharp;
using static Dwellton.Desktop.Tests.ImageProbe;

namespace Dwellton.Desktop.Tests;

/// <summary>
/// Each scene in one run that starts at 1280 × 720 and is resized to 1024 × 768, 1920 × 820 and 640 × 360 with a
/// screenshot at each, then to one of them for a tap on the scene's way out. At every shape the way out must be
/// drawn whole inside the window with a margin, where the layout puts it; the tap must do what it does at 16:9.
/// </summary>
public class WindowShapeTests
{
    static readonly (int W, int H)[] s_Shapes = { (1280, 720), (1024, 768), (1920, 820), (640, 360) };

    // A shape is asked for at its frame and looked at a few frames later, once the window has taken it.
    const int FirstResize = 40, ShapeEvery = 15, Settle = 7, TapLength = 4, AfterTap = 150, AfterSceneTap = 240;

    // Pixels at least between a way out and the window's edge.
    const int Margin = 8;
    static readonly (int R, int G, int B) Teal = (0x3C, 0xC2, 0xB8), Berry = (0xE8, 0x5A, 0x7A), Coral = (0xFF, 0x8A, 0x70);

    /// <summary>
    /// Where a point of the scene (camera at the origin) is drawn, in window pixels from the top left: the view holds a
    /// 16:9 box ten units high, taller on a narrower window.
    /// </summary>
    static (double X, double Y) ScenePixel(int w, int h, double x, double y)
    {
        double half = Math.Max(5.0, 80.0 / 9.0 / ((double)w / h));
        double perUnit = h / (2.0 * half);
        return (w / 2.0 + x * perUnit, h / 2.0 - y * perUnit);
    }

    static double ScenePixelsPerUnit(int w, int h) => h / (2.0 * Math.Max(5.0, 80.0 / 9.0 / ((double)w / h)));

    /// <summary>The home button's middle and radius in pixels: its own artboard 640 units high, 14 points from the corner.</summary>
    static (double X, double Y, double R) HomeButton(int h)
    {
        double r = 56.0 * h / 640.0;
        return (14.0 + r, 14.0 + r, r);
    }

    public static TheoryData<string, float, float, float, int> Rooms => new()
    {
        // room scene, the exit door's foot in scene units and its scale, and the shape the door is tapped at
        { "Rooms/Exercise", -6.6f, -2.3f, 1f, 1 },
        { "Rooms/Music", -6.6f, -2.3f, 1f, 2 },
        { "Rooms/Garden", -7.5f, -3.4f, 1f, 3 },
        { "Rooms/Puzzles", -7.5f, -3.15f, 1f, 0 },
        { "Rooms/Vacuum", -7.5f, -2.55f, 1f, 1 },
        { "Rooms/Sandwich", -7.6f, 1.9f, 0.7f, 2 },
        { "Rooms/IceCream", -7.75f, 1.0f, 0.65f, 3 },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void A_room_keeps_its_exit_door_whole_at_every_shape_and_the_door_leads_to_the_building(string room, float footX, float footY, float scale, int tapShape)
    {
        using var run = WindowRun.Open("shape", 1920, 1080);
        var (args, tapFrame, end) = Script("Assets/Dwellton/Scenes/" + room + ".scene", run, tapShape);
        var (tw, th) = s_Shapes[tapShape];
        var (dx, dy) = ScenePixel(tw, th, footX, footY + 1.2f * scale);
        args.AddRange(new[] { "--press", $"{(int)dx},{(int)dy}@{tapFrame}-{tapFrame + TapLength}" });
        var result = run.Run(args, TimeSpan.FromSeconds(150));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        for (int s = 0; s < s_Shapes.Length; s++)
        {
            var (w, h) = s_Shapes[s];
            var image = run.Read(ShotName(s));
            Assert.Equal((w, h), (image.Width, image.Height));
            // The door's frame is 2 × 2.7 units around 1.3 above its foot, its teal leaf 1.6 × 2.4 around 1.25.
            double u = ScenePixelsPerUnit(w, h) * scale;
            var (fx, fy) = ScenePixel(w, h, footX, footY);
            double left = fx - 1.0 * u, right = fx + 1.0 * u, top = fy - 2.65 * u, bottom = fy + 0.05 * u;
            Assert.True(left >= Margin && top >= Margin && right <= w - Margin && bottom <= h - Margin,
                $"{room} at {w} × {h}: the exit door's frame ({left:0}..{right:0}, {top:0}..{bottom:0}) is not inside the window with a margin.");
            int x0 = (int)(fx - 0.7 * u), x1 = (int)(fx + 0.7 * u), y0 = (int)(fy - 2.35 * u), y1 = (int)(fy - 0.15 * u);
            int teal = Count(image, x0, x1, y0, y1, Teal, 90);
            Assert.True(teal > 0.5 * (x1 - x0) * (y1 - y0), $"{room} at {w} × {h}: the door's teal leaf is not drawn where it belongs ({teal} teal pixels).");
        }

        var after = run.Read("after");
        var (hx, hy, hr) = HomeButton(th);
        int home = HomeRing(after, th);
        Assert.True(home > 0.1 * hr * hr, $"{room}: the door tapped at {tw} × {th} did not lead to the building with its home button ({home} teal pixels).");
    }

    /// <summary>Where a canvas point laid out for 1280 × 720 from the canvas's middle is drawn, and the canvas's scale: the whole reference stays in view.</summary>
    static (double X, double Y, double K) CanvasPixel(int w, int h, double x, double y)
    {
        double k = Math.Min(w / 1280.0, h / 720.0);
        return (w / 2.0 + x * k, h / 2.0 - y * k, k);
    }

    /// <summary>A scene's way out at a window shape: its middle and half size in pixels, and its colour.</summary>
    static (double X, double Y, double Half, (int R, int G, int B) Colour) Control(string kind, int w, int h)
    {
        switch (kind)
        {
            case "title": // the berry Start button, 1.05 units round
                var (sx, sy) = ScenePixel(w, h, 1.4, -1.3);
                return (sx, sy, 1.05 * ScenePixelsPerUnit(w, h), Berry);
            case "error": // the coral Close button, 140 reference pixels, 740 and 150 from the bottom left
                var (cx, cy, ck) = CanvasPixel(w, h, 740 - 640, 150 - 360);
                return (cx, cy, 70 * ck * 0.9, Coral);
            case "gate": // the coral cancel cross, 64 reference pixels, in the panel's top right corner
                var (gx, gy, gk) = CanvasPixel(w, h, 520 - 46, 300 - 46);
                return (gx, gy, 32 * gk, Coral);
            default: // the home button in the top left corner
                var (hx, hy, hr) = HomeButton(h);
                return (hx, hy, hr, Teal);
        }
    }

    [Theory]
    [InlineData("Assets/Project/Scenes/Title.scene", "title", 1)]
    [InlineData("Assets/Project/Scenes/NavigateToError.scene", "error", -1)] // opened alone it has no content to retry or close
    [InlineData("Assets/Dwellton/Scenes/AgeGateCheck.scene", "gate", 3)]
    [InlineData("Assets/Dwellton/Scenes/PlaysetYard.scene", "home", 0)]
    [InlineData("Assets/Dwellton/Scenes/PlaysetMeadow.scene", "home", 1)]
    public void A_scenes_way_out_is_whole_at_every_shape_and_a_tap_on_it_takes_it_away(string scene, string kind, int tapShape)
    {
        using var run = WindowRun.Open("shape", 1920, 1080);
        var (args, tapFrame, end) = Script(scene, run, Math.Max(0, tapShape), AfterSceneTap);
        var (tw, th) = s_Shapes[Math.Max(0, tapShape)];
        var tap = Control(kind, tw, th);
        if (tapShape >= 0) args.AddRange(new[] { "--press", $"{(int)tap.X},{(int)tap.Y}@{tapFrame}-{tapFrame + TapLength}" });
        // The home button asks twice: once to arm it, once more to go.
        if (kind == "home") args.AddRange(new[] { "--press", $"{(int)tap.X},{(int)tap.Y}@{tapFrame + 20}-{tapFrame + 20 + TapLength}" });
        var result = run.Run(args, TimeSpan.FromSeconds(150));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        for (int i = 0; i < s_Shapes.Length; i++)
        {
            var (w, h) = s_Shapes[i];
            var image = run.Read(ShotName(i));
            Assert.Equal((w, h), (image.Width, image.Height));
            var c = Control(kind, w, h);
            Assert.True(c.X - c.Half >= Margin && c.Y - c.Half >= Margin && c.X + c.Half <= w - Margin && c.Y + c.Half <= h - Margin,
                $"{scene} at {w} × {h}: its way out ({c.X:0}, {c.Y:0}) is not inside the window with a margin.");
            int found = Count(image, (int)(c.X - c.Half), (int)(c.X + c.Half), (int)(c.Y - c.Half), (int)(c.Y + c.Half), c.Colour, 90);
            Assert.True(found > 0.15 * 4 * c.Half * c.Half, $"{scene} at {w} × {h}: its way out is not drawn where it belongs ({found} pixels of its colour).");
        }

        if (tapShape < 0) return;
        var after = run.Read("after");
        if (kind == "gate")
        {
            // The gate comes back at once; the check's status line above it says what happened.
            double k = Math.Min(tw / 1280.0, th / 720.0);
            int changed = Changed(run.Read("before"), after, (int)(tw / 2 - 200 * k), (int)(tw / 2 + 200 * k), (int)(14 * k), (int)(54 * k));
            Assert.True(changed > 20, $"the cancel cross tapped at {tw} × {th} did not cancel the gate (the status line did not change)");
            return;
        }
        if (kind == "title")
        {
            // Start leads through the loading scene into the building, with its home button in the corner.
            var (_, _, hr) = HomeButton(th);
            int ring = HomeRing(after, th);
            Assert.True(ring > 0.1 * hr * hr, $"Start tapped at {tw} × {th} did not lead into the building ({ring} teal pixels where its home button goes)");
            return;
        }
        int left = Count(after, (int)(tap.X - tap.Half), (int)(tap.X + tap.Half), (int)(tap.Y - tap.Half), (int)(tap.Y + tap.Half), tap.Colour, 90);
        Assert.True(left < 0.05 * 4 * tap.Half * tap.Half, $"{scene}: the tap at {tw} × {th} left its way out on screen ({left} pixels of its colour).");
    }

    [Fact]
    public void The_buildings_home_button_is_whole_at_every_shape_and_leads_to_the_title()
    {
        using var run = WindowRun.Open("shape", 1920, 1080);
        var (args, tapFrame, end) = Script("Assets/Dwellton/Scenes/Building.scene", run, 3);
        var (hx, hy, _) = HomeButton(s_Shapes[3].H);
        // The home button asks to be tapped twice: once to arm it, once more to go.
        args.AddRange(new[] { "--press", $"{(int)hx},{(int)hy}@{tapFrame}-{tapFrame + TapLength}", "--press", $"{(int)hx},{(int)hy}@{tapFrame + 20}-{tapFrame + 20 + TapLength}" });
        var result = run.Run(args, TimeSpan.FromSeconds(150));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        for (int s = 0; s < s_Shapes.Length; s++)
        {
            var (w, h) = s_Shapes[s];
            var image = run.Read(ShotName(s));
            var (x, y, r) = HomeButton(h);
            Assert.True(x - r >= Margin && y - r >= Margin, $"the home button at {w} × {h} is not inside the window");
            int teal = HomeRing(image, h);
            Assert.True(teal > 0.1 * r * r, $"the home button is not drawn in the top left corner at {w} × {h} ({teal} teal pixels)");
        }
        // The title's berry Start button, 1.4 right of the middle and 1.3 down, stands where the building was.
        var (w3, h3) = s_Shapes[3];
        var (sx, sy) = ScenePixel(w3, h3, 1.4, -1.3);
        double unit = ScenePixelsPerUnit(w3, h3);
        int berry = Count(run.Read("after"), (int)(sx - 0.25 * unit), (int)(sx + 0.25 * unit), (int)(sy + 0.6 * unit), (int)(sy + 0.85 * unit), Berry, 90);
        Assert.True(berry > 0.06 * unit * unit, $"the home button tapped at {w3} × {h3} did not lead to the title ({berry} berry pixels under its play sign)");
    }

    [Fact]
    public void A_gym_resized_while_it_runs_goes_on_playing_in_the_new_shape()
    {
        // The cat's rack and body (scene units); the rep board comes down over the cat when a dumbbell lands on it.
        const double rackX = -3.19, rackY = -1.78, catX = -4.25, bodyY = -1.19, boardY = 2.5;
        const int resize = 30, dragFrom = 45, dragTo = 75, lifted = 160;
        using var run = WindowRun.Open("shape", 1920, 1080);
        var (rx, ry) = ScenePixel(1024, 768, rackX, rackY);
        var (cx, cy) = ScenePixel(1024, 768, catX, bodyY);
        var args = new List<string>
        {
            "--scene", "Assets/Dwellton/Scenes/Rooms/Exercise.scene", "--frame-time", "0.0166667", "--seed", "1",
            "--frames", (lifted + 1).ToString(CultureInfo.InvariantCulture), "--resize", $"1024x768@{resize}",
            "--press", $"{(int)rx},{(int)ry}>{(int)cx},{(int)cy}@{dragFrom}-{dragTo}",
            "--screenshot-at", $"{resize - 1}:{run.Shot("before")}", "--screenshot-at", $"{lifted}:{run.Shot("lifted")}",
        };
        var result = run.Run(args, TimeSpan.FromSeconds(120));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        Assert.Equal((1280, 720), (run.Read("before").Width, run.Read("before").Height));
        var lifting = run.Read("lifted");
        Assert.Equal((1024, 768), (lifting.Width, lifting.Height));
        // The green chalkboard hangs over the cat: the dumbbell dragged in the new layout reached it.
        var (bx, by) = ScenePixel(1024, 768, catX - 0.55, boardY);
        var board = Average(lifting, (int)bx - 6, (int)bx + 6, (int)by - 15, (int)by + 15);
        Assert.True(board.G > board.B && board.G > board.R + 30, $"after the resize the dumbbell lands on the cat and its board comes down, got {board}");
    }

    [Fact]
    public void Full_screen_and_back_keeps_the_gym_where_it_was()
    {
        const double rackX = -3.19, rackY = -1.78, catX = -4.25, bodyY = -1.19, boardY = 2.5;
        const int dragFrom = 30, dragTo = 60, full = 100, back = 130, end = 160;
        using var run = WindowRun.Open("shape", 1920, 1080);
        var (rx, ry) = ScenePixel(1280, 720, rackX, rackY);
        var (cx, cy) = ScenePixel(1280, 720, catX, bodyY);
        var args = new List<string>
        {
            "--scene", "Assets/Dwellton/Scenes/Rooms/Exercise.scene", "--frame-time", "0.0166667", "--seed", "1",
            "--frames", end.ToString(CultureInfo.InvariantCulture), "--press", $"{(int)rx},{(int)ry}>{(int)cx},{(int)cy}@{dragFrom}-{dragTo}",
            "--resize", $"full@{full}", "--resize", $"1280x720@{back}",
            "--screenshot-at", $"{back - 5}:{run.Shot("full")}", "--screenshot-at", $"{end}:{run.Shot("back")}",
        };
        var result = run.Run(args, TimeSpan.FromSeconds(120));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        foreach (var (shot, w, h) in new[] { ("full", 1920, 1080), ("back", 1280, 720) })
        {
            var image = run.Read(shot);
            Assert.Equal((w, h), (image.Width, image.Height));
            // The board the dumbbell brought down before full screen still hangs over the cat: the room went on, not again.
            var (bx, by) = ScenePixel(w, h, catX - 0.55, boardY);
            double d = 0.1 * ScenePixelsPerUnit(w, h);
            var board = Average(image, (int)(bx - d), (int)(bx + d), (int)(by - 2 * d), (int)(by + 2 * d));
            Assert.True(board.G > board.B && board.G > board.R + 30, $"{shot} ({w} × {h}): the cat's board should still be down, got {board}");
        }
    }

    /// <summary>Teal pixels in the left part of the home button's round, beside the cream house.</summary>
    static int HomeRing(ImageResult image, int h)
    {
        var (x, y, r) = HomeButton(h);
        return Count(image, (int)(x - 0.85 * r), (int)(x - 0.55 * r), (int)(y - 0.3 * r), (int)(y + 0.3 * r), Teal, 90);
    }

    static string ShotName(int shape) => $"shape{shape}";

    /// <summary>The run's arguments: the shots of every shape, then the tap shape, and the shot after the tap.</summary>
    static (List<string> Args, int TapFrame, int End) Script(string scene, WindowRun run, int tapShape, int afterTap = AfterTap)
    {
        var args = new List<string> { "--scene", scene, "--frame-time", "0.0166667", "--seed", "1" };
        args.AddRange(new[] { "--screenshot-at", $"{FirstResize - 1}:{run.Shot(ShotName(0))}" });
        int frame = FirstResize;
        for (int s = 1; s < s_Shapes.Length; s++, frame += ShapeEvery)
        {
            args.AddRange(new[] { "--resize", $"{s_Shapes[s].W}x{s_Shapes[s].H}@{frame}", "--screenshot-at", $"{frame + Settle}:{run.Shot(ShotName(s))}" });
        }
        if (tapShape != s_Shapes.Length - 1) args.AddRange(new[] { "--resize", $"{s_Shapes[tapShape].W}x{s_Shapes[tapShape].H}@{frame}" });
        int tap = frame + Settle + 3;
        int end = tap + afterTap;
        args.AddRange(new[] { "--screenshot-at", $"{tap - 1}:{run.Shot("before")}", "--screenshot-at", $"{end}:{run.Shot("after")}", "--frames", end.ToString(CultureInfo.InvariantCulture) });
        return (args, tap, end);
    }
}
