using Dwellton.TestSupport;
using static Dwellton.Desktop.Tests.ImageProbe;
using System.Globalization;

namespace Dwellton.Desktop.Tests;

public class MusicWindowTests
{
    // Window pixels (from the top left) at 1280 × 720, 72 pixels a scene unit from the middle: the radio's front, the
    // "On air" board above its words, the drum on the rug and the bear's lap, the space beside the bear's left
    // shoulder where its arm swings on a strike, the top of the rabbit's head where the crab's claws go up.
    const int RadioX = 338, RadioY = 443, SignX = 316, SignY = 53, RugDrumX = 453, RugDrumY = 619, BearX = 676, BearY = 382;
    const int RabbitX = 827, ShelfCrabX = 341, ShelfCrabY = 251;

    // Seed 1 starts the 100 bpm track: its kicks fall 36 frames apart from frame 32, so the bear (beat 1 of the
    // bar) strikes at frame 212 and the rabbit (beat 2) at 248.
    const int Bpm = 100, Off = 5, On = 200, BeforeStrike = 210, Strike = 222, BeforeSnap = 244, Snap = 252;

    static bool Berry((int R, int G, int B) p) => p.R > 200 && p.G < 120 && p.B > 90 && p.B < 160;
    static bool BearFur((int R, int G, int B) p) => p.R > 195 && p.R < 245 && p.G > 145 && p.G < 195 && p.B > 60 && p.B < 150;
    static bool Claw((int R, int G, int B) p) => p.R > 220 && p.G > 100 && p.G < 160 && p.B > 80 && p.B < 140;

    [Fact]
    public void The_radio_lights_the_room_the_band_plays_on_its_beats_and_the_recording_keeps_the_tracks_tempo()
    {
        using var run = WindowRun.Open("music");
        string sound = Path.Combine(run.Folder, "music.wav");
        var args = new List<string>
        {
            "--scene", "Assets/Dwellton/Scenes/Rooms/Music.scene", "--frames", (Snap + 1).ToString(CultureInfo.InvariantCulture),
            "--frame-time", "0.0166667", "--seed", "1", "--record-audio", sound,
            "--press", $"{RadioX},{RadioY}@10-14",
            "--press", $"{RugDrumX},{RugDrumY}>{BearX},{BearY}@60-90",
            "--press", $"{ShelfCrabX},{ShelfCrabY}>{RabbitX},{BearY}@100-140",
        };
        foreach (int frame in new[] { Off, On, BeforeStrike, Strike, BeforeSnap, Snap })
            args.AddRange(new[] { "--screenshot-at", $"{frame}:{run.Shot(frame)}" });
        var result = run.Run(args, TimeSpan.FromSeconds(150));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        // Off: the sign is dark and the drum lies on the rug. On: the sign glows and the drum sits on the bear's lap.
        var off = run.Read(Off);
        var on = run.Read(On);
        var dark = Average(off, SignX - 7, SignX + 7, SignY - 2, SignY + 2);
        var lit = Average(on, SignX - 7, SignX + 7, SignY - 2, SignY + 2);
        Assert.True(dark.R < 140 && lit.R > 190 && lit.R > lit.G + 80, $"The sign should light with the music: {dark} then {lit}.");
        Assert.True(Count(off, RugDrumX - 38, RugDrumX + 37, RugDrumY - 24, RugDrumY + 26, Berry) > 800, "The drum should lie on the rug at first.");
        Assert.True(Count(on, RugDrumX - 38, RugDrumX + 37, RugDrumY - 24, RugDrumY + 26, Berry) < 50, "The drum should have left the rug.");
        Assert.True(Count(on, BearX - 46, BearX + 44, BearY + 38, BearY + 98, Berry) > 800, "The drum should sit on the bear's lap.");

        // On its beat the bear strikes: its arm swings out beside its shoulder.
        int before = Count(run.Read(BeforeStrike), BearX - 116, BearX - 64, BearY - 32, BearY + 38, BearFur);
        int strike = Count(run.Read(Strike), BearX - 116, BearX - 64, BearY - 32, BearY + 38, BearFur);
        Assert.True(strike > before * 3 / 2 + 200, $"The bear's arm should swing out on its beat: {before} then {strike} fur pixels.");

        // On the rabbit's beat the crab on its head throws its claws up.
        int down = Count(run.Read(BeforeSnap), RabbitX - 57, RabbitX + 33, 225, 262, Claw);
        int up = Count(run.Read(Snap), RabbitX - 57, RabbitX + 33, 225, 262, Claw);
        Assert.True(up > down + 150, $"The crab's claws should go up on the rabbit's beat: {down} then {up} claw pixels.");

        // The recording's kicks keep the track's tempo.
        var (mono, rate) = OnsetDetector.ReadWav(sound);
        var kicks = OnsetDetector.Kicks(mono, rate).Where(k => k > 30 / 60.0).ToList();
        var intervals = kicks.Zip(kicks.Skip(1), (a, b) => b - a).Order().ToList();
        Assert.True(intervals.Count >= 5, $"Too few kicks heard: {string.Join(", ", kicks)}.");
        double median = intervals[intervals.Count / 2], beat = 60.0 / Bpm;
        Assert.True(Math.Abs(median - beat) <= beat * 0.01, $"The kicks should come every {beat:0.000} s, the median gap is {median:0.000} s.");
    }
}
