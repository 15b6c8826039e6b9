using Dwellton.TestSupport;
using StbImageSharp;
using System.Globalization;
using System.Numerics;
using Dwellton.Content.Shell;
using Engine;
using static Dwellton.Desktop.Tests.ImageProbe;

namespace Dwellton.Desktop.Tests;

/// <summary>The shared road script, played headless for its touches and then replayed whole in the window.</summary>
public class RoadWindowTests
{
    /// <summary>What the headless run saw: its touches, its marks, where the lit button sat and when the garden began.</summary>
    sealed record HeadlessRun(RoomScript Script, Vector2 LitButton, int GardenStart);

    const int RidingShot = 50;

    static HeadlessRun PlayHeadless()
    {
        using var host = new HeadlessHost(options: new HostOptions { LogToConsole = false, InitializerAssemblies = null });
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
        host.Start(BootScenes.BootstrapPath);
        var script = GameRoad.Script();
        Vector2 lit = default;
        int gardenStart = -1;
        script.Play(host, () =>
        {
            if (gardenStart < 0 && GameRoad.Current is SceneController_Garden) gardenStart = Clock.FrameCount;
            // Where the lit button is on the frame the window will shoot mid-ride.
            if (script.Marks.FirstOrDefault(m => m.Label == "floor 3") is { Label: not null } press && Clock.FrameCount == press.LastFrame + RidingShot
                && EngineObject.FindFirst<Elevator>() is { } car)
                lit = RoomScript.Pixel(car.FloorButtons[GameRoad.GardenFloor].Transform.Position);
        });
        return new HeadlessRun(script, lit, gardenStart);
    }

    [Fact]
    public void The_road_through_two_rooms_and_home_plays_the_same_in_the_window_with_each_step_on_screen_and_the_room_tune_rising()
    {
        var run = PlayHeadless();
        int Mark(string label) => run.Script.Marks.Single(m => m.Label == label).LastFrame;
        using var window = WindowRun.Open("road-script");
        var shots = new Dictionary<string, int>
        {
            ["building"] = Mark("building"),
            ["riding"] = Mark("floor 3") + RidingShot,
            ["garden"] = Mark("garden music"),
            ["back"] = Mark("back in the building"),
            ["puzzles"] = Mark("puzzles music"),
            ["back at floor 5"] = Mark("back at floor 5"),
            ["title again"] = Mark("title music again"),
            ["building again"] = Mark("welcome again"),
        };
        int[] fade = { 10, 20, 30, 40, 50 };
        foreach (int f in fade) shots["fade" + f] = Mark("rider onto the doorway") + f;
        var wav = Path.Combine(window.Folder, "road.wav");
        int last = run.Script.Marks[^1].LastFrame;
        var args = new List<string>
        {
            "--frames", (last + 1).ToString(CultureInfo.InvariantCulture), "--frame-time", "0.0166667", "--seed", "1", "--record-audio", wav,
        };
        args.AddRange(run.Script.PressArguments());
        foreach (var (name, frame) in shots) args.AddRange(new[] { "--screenshot-at", $"{frame}:{window.Shot(name)}" });
        var result = window.Run(args, TimeSpan.FromSeconds(720));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        // 1. The building at the ground floor, with its home button.
        AssertBuilding(window.Read("building"));
        var home = Pixel(window.Read("building"), 30, 720 - 78);
        Assert.True(home.G > home.R + 40, $"The home button should show, got {home}.");
        // 2. Mid-ride with the garden's button lit.
        // Beside the digit in the middle: the lit face's yellow.
        var button = Average(window.Read("riding"), (int)run.LitButton.X - 10, (int)run.LitButton.X - 5, (int)run.LitButton.Y - 2, (int)run.LitButton.Y + 3);
        Assert.True(button.R > 200 && button.G > 160 && button.B < 150, $"The lit button should glow yellow at {run.LitButton}, got {button}.");
        // The way in fades through black.
        Assert.Contains(fade, f => Average(window.Read("fade" + f), 0, 1280, 0, 720) is var a && a.R + a.G + a.B < 3 * 40);
        // 3. The garden room in its mint colours.
        var wall = Average(window.Read("garden"), 0, 1280, 0, 120);
        Assert.True(wall.G > wall.R + 40 && wall.G > 180, $"The garden's mint wall should fill the top, got {wall}.");
        // 4. Back in the building at floor 3.
        var back = Average(window.Read("back"), 1250, 1279, 200, 520);
        Assert.True(back.B > back.R + 20, $"Back in the building: sky beside the tower, got {back}.");
        // 5. Floor 5 entered by the car itself: the puzzle room's lilac wall, then back in the building there.
        var lilac = Average(window.Read("puzzles"), 0, 1280, 0, 80);
        Assert.True(lilac.B > lilac.G + 10 && lilac.R > lilac.G, $"The puzzle room's lilac wall should fill the top, got {lilac}.");
        var floor5 = Average(window.Read("back at floor 5"), 1250, 1279, 200, 520);
        Assert.True(floor5.B > floor5.R + 20, $"Back from the puzzles: sky beside the tower, got {floor5}.");
        // 6. Home twice: the title's berry Start button.
        var start = Pixel(window.Read("title again"), 691, 720 - 454);
        Assert.True(start.R > start.G + 60, $"Home: the title's Start button should show, got {start}.");
        // 7. Start again: the building at the ground floor, with its home button.
        AssertBuilding(window.Read("building again"));
        var homeAgain = Pixel(window.Read("building again"), 30, 720 - 78);
        Assert.True(homeAgain.G > homeAgain.R + 40, $"The home button should show again, got {homeAgain}.");

        // The garden's tune rises over 1.3 s from near silence.
        float Loudness(float fromSeconds, float toSeconds) => Rms(wav, (run.GardenStart - 1) / 60f + fromSeconds, (run.GardenStart - 1) / 60f + toSeconds);
        float early = Loudness(0.05f, 0.3f), middle = Loudness(0.55f, 0.8f), full = Loudness(1.4f, 2f);
        Assert.True(early < middle && middle < full, $"The room tune should rise: {early:0.0000}, {middle:0.0000}, {full:0.0000}.");
        Assert.True(full > 0.01f, $"The room tune should be heard, got {full:0.0000}.");
    }

    /// <summary>The building at the ground floor: blue sky beside the tower and the car's berry pillar left of the door.</summary>
    static void AssertBuilding(ImageResult image)
    {
        var sky = Average(image, 1250, 1279, 200, 520);
        Assert.True(sky.B > sky.R + 20, $"The sky beside the tower should be blue, got {sky}.");
        var pillar = Pixel(image, 500, 720 - 382);
        Assert.True(pillar.R > pillar.G + 80 && pillar.R > 180, $"The car's frame should show in the middle, got {pillar}.");
    }

    /// <summary>Root mean square of a 16-bit WAV between two times, over all channels.</summary>
    static float Rms(string wav, float fromSeconds, float toSeconds)
    {
        var bytes = File.ReadAllBytes(wav);
        int channels = BitConverter.ToInt16(bytes, 22), rate = BitConverter.ToInt32(bytes, 24);
        int data = 12;
        while (data + 8 <= bytes.Length && !(bytes[data] == 'd' && bytes[data + 1] == 'a' && bytes[data + 2] == 't' && bytes[data + 3] == 'a'))
            data += 8 + BitConverter.ToInt32(bytes, data + 4);
        data += 8;
        int first = (int)(fromSeconds * rate) * channels, end = (int)(toSeconds * rate) * channels;
        double sum = 0;
        int n = 0;
        for (int i = first; i < end && data + i * 2 + 1 < bytes.Length; i++, n++)
        {
            float v = BitConverter.ToInt16(bytes, data + i * 2) / 32768f;
            sum += v * v;
        }
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }
}
