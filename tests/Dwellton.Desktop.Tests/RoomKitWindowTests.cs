using static Dwellton.Desktop.Tests.ImageProbe;
using System.Globalization;

namespace Dwellton.Desktop.Tests;

/// <summary>
/// The room-kit playroom in the window (seed 1, 1/60 s a frame): the ball is dragged up and thrown, the toy box
/// tapped, the apple dragged to the rabbit's mouth, the party hat to the cat's head and the bean bag tapped.
/// </summary>
public class RoomKitWindowTests
{
    const int MidDrag = 92, InTheAir = 136, AtRest = 40, AppleAtMouth = 240, HatOn = 460;

    [Fact]
    public void The_kit_props_drag_throw_bounce_feed_and_dress_in_the_window()
    {
        using var run = WindowRun.Open("roomkit");
        var args = new List<string>
        {
            "--scene", "Assets/Dwellton/Scenes/RoomKitCheck.scene", "--frames", HatOn.ToString(CultureInfo.InvariantCulture),
            "--seed", "1", "--frame-time", "0.0166667",
            "--press", "712,598>712,380@60-100",
            "--press", "258,428@130-134",
            "--press", "820,601>1090,440@160-220",
            "--press", "906,605>445,360@260-320",
            "--press", "993,616@360-364",
            "--screenshot", run.Shot(HatOn),
        };
        args.AddRange(run.ShotsAt(new[] { AtRest, MidDrag, InTheAir, AppleAtMouth }));
        var result = run.Run(args, TimeSpan.FromSeconds(120));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        static bool Berry((double R, double G, double B) c) => c.R > 190 && c.G < 130 && c.B < 160;
        var rest = run.Read(AtRest);
        var air = run.Read(InTheAir);

        // The ball under the finger half way up, then thrown higher still.
        var dragged = Average(run.Read(MidDrag), 700, 724, 472, 485);
        Assert.True(Berry(dragged), $"The ball should be under the finger, got {dragged}.");
        var flying = Average(air, 700, 724, 330, 340);
        Assert.True(Berry(flying), $"The thrown ball should be in the air, got {flying}.");
        var restingPlace = Average(air, 700, 724, 600, 610);
        Assert.False(Berry(restingPlace), $"The ball should have left the floor, got {restingPlace}.");

        // The lid springs up off the toy box: coral where the wall was.
        var lidUp = Average(air, 230, 290, 358, 366);
        var lidRest = Average(rest, 230, 290, 358, 366);
        Assert.True(lidUp.R > 160 && lidUp.R > lidUp.G + 40 && lidUp.R > lidUp.B + 40, $"The lid should bounce up, got {lidUp}.");
        Assert.True(lidRest.B > lidRest.R - 10, $"Before the tap the wall shows above the lid, got {lidRest}.");

        // The apple at the rabbit's mouth.
        var apple = Average(run.Read(AppleAtMouth), 1082, 1104, 448, 468);
        Assert.True(Berry(apple), $"The apple should be at the rabbit's mouth, got {apple}.");

        // The hat on the cat's head: lilac above the ears where the wall was.
        var hat = Average(run.Read(HatOn), 433, 453, 318, 332);
        var wall = Average(rest, 433, 453, 318, 332);
        Assert.True(hat.G < wall.G - 30 && hat.B > hat.G, $"The hat should sit on the cat's head, got {hat} over the wall's {wall}.");
    }
}
