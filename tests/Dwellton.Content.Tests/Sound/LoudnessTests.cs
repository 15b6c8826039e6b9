using System.Numerics;
using Dwellton.Content.Building;
using Dwellton.Content.Playset;
using Dwellton.Content.Rooms;
using Dwellton.Content.Rooms.Exercise;
using Dwellton.Content.Rooms.Music;
using Dwellton.Content.Shell;
using Dwellton.Content.Tests.Rooms;
using Dwellton.Puppet;
using Engine;
using WendleNavigation;
using Xunit.Abstractions;

namespace Dwellton.Content.Tests.Sound;

/// <summary>
/// Every scene a child hears, mixed headless for its first 10 s at 60 frames a second: none reaches full scale, and
/// all play at the title's loudness.
/// </summary>
public sealed class LoudnessTests(ITestOutputHelper output)
{
    const int Frames = 600;
    const double Tolerance = 2.0;

    record Level(string Scene, double Rms, float Peak);

    [Fact]
    public void Every_scene_plays_below_full_scale_and_within_two_decibels_of_the_title()
    {
        var levels = new List<Level>
        {
            Measure("title", road =>
            {
                road.Host.Start(BootScenes.BootstrapPath);
                BuildingEntry.StepUntilLoaded(road.Host, () => BuildingEntry.Current?.Name == "Title" && SceneNavigator.Instance!.IsReady, "the title");
            }),
            Measure("building", road => road.Open(BuildingScene.Path)),
        };
        for (int floor = 1; floor <= PlaceholderRooms.Names.Length; floor++)
        {
            int f = floor;
            if (f == GymScene.Floor)
                levels.Add(Measure("gym, through the elevator", road => BuildingEntry.EnterRoom(road.Host, f,
                    () => BuildingEntry.Current is SceneController_Exercise, "the gym")));
            else if (f == MusicRoom.Floor)
                levels.Add(Measure("music room, radio on", road =>
                {
                    road.Open(MusicRoom.Path);
                    TapRadio(road.Host);
                }));
            else levels.Add(Measure(PlaceholderRooms.Names[f - 1], road => road.Open(PlaceholderRooms.PathOf(f))));
        }
        levels.Add(Measure("yard", road => road.Open(PlaysetYard.Path)));
        levels.Add(Measure("meadow", road => road.Open(PlaysetMeadow.Path)));

        foreach (var l in levels) output.WriteLine($"{l.Scene,-28} {l.Rms,6:F1} dBFS RMS, peak {l.Peak:F3}");
        double title = levels[0].Rms;
        Assert.All(levels, l =>
        {
            Assert.True(l.Peak < 1f, $"{l.Scene} reaches full scale");
            Assert.True(System.Math.Abs(l.Rms - title) <= Tolerance, $"{l.Scene} at {l.Rms:F1} dBFS, the title at {title:F1}");
        });
    }

    /// <summary>
    /// One world per scene: <paramref name="enter"/> opens it (any road there is captured too, for the peak), then 10 s of
    /// the scene itself are mixed for its level.
    /// </summary>
    static Level Measure(string scene, Action<Road> enter)
    {
        var capture = new AudioCapture(48000, 2);
        using (var host = new HeadlessHost(seed: 1, options: new HostOptions { LogToConsole = false, InitializerAssemblies = null }))
        {
            Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "content");
            AudioSettings.Output = capture;
            RigDriver.IsPaused = false;
            Screen.Width = 1280;
            Screen.Height = 720;
            var road = new Road(host);
            enter(road);
            int from = capture.Samples.Length;
            float roadPeak = Peak(capture.Samples);
            host.Step(Frames);
            var heard = capture.Samples[from..];
            double sum = 0;
            foreach (var v in heard) sum += (double)v * v;
            double rms = 10.0 * System.Math.Log10(sum / heard.Length + 1e-20);
            AudioSettings.Output = null;
            foreach (var b in road.Bundles) b.Unload(true);
            return new Level(scene, rms, MathF.Max(roadPeak, Peak(heard)));
        }
    }

    static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (var v in samples) peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    /// <summary>The world a scene is reached in, with the bundles opened on the way.</summary>
    sealed class Road(HeadlessHost host)
    {
        public HeadlessHost Host { get; } = host;
        public List<AssetBundle> Bundles { get; } = new();

        /// <summary>A room or the building straight from the game's bundles, as <c>--scene</c> opens it.</summary>
        public void Open(string path)
        {
            foreach (var name in new[] { GameContentInfo.ResourceBundle, GameContentInfo.SceneBundle })
                Bundles.Add(AssetBundle.LoadFromFile(Path.Combine(Application.StreamingAssetsPath, name)) ?? throw new InvalidOperationException($"no bundle {name}"));
            Host.Start(path);
        }
    }

    // The radio's button, a second into the room.
    static void TapRadio(HeadlessHost host)
    {
        host.Step(60);
        var at = MusicRoom.RadioAt + new Vector2(0f, 0.9f);
        host.NextInput.MousePosition = new Vector2(640f + at.X * 72f, 360f + at.Y * 72f);
        host.NextInput.MouseButtons[0] = true;
        host.Step(3);
        host.NextInput.MouseButtons[0] = false;
        host.Step(2);
    }
}
