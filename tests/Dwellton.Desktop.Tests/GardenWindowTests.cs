using static Dwellton.Desktop.Tests.ImageProbe;

namespace Dwellton.Desktop.Tests;

public class GardenWindowTests
{
    [Fact]
    public void A_packet_dragged_to_the_pot_grows_a_plant_that_bears_fruit_and_hides_when_the_sun_is_off_and_every_fruit_is_picked()
    {
        using var run = WindowRun.Open("garden");
        // The first packet on the bench is dragged over the pot's rim and let go. Once the fruit hang, the sun is
        // tapped asleep and the three fruit are pulled down to the soil, top one first.
        var result = run.Run(new[]
        {
            "--scene", "Assets/Dwellton/Scenes/Rooms/Garden.scene", "--frame-time", "0.0166667", "--seed", "3",
            "--press", "950,464>700,500@150-200", "--press", "251,130@1160-1163",
            "--press", "643,308>560,600@1235-1255", "--press", "657,383>700,600@1275-1295", "--press", "640,440>600,610@1315-1335",
            "--screenshot-at", $"140:{run.Shot(140)}", "--screenshot-at", $"215:{run.Shot(215)}", "--screenshot-at", $"372:{run.Shot(372)}",
            "--screenshot-at", $"650:{run.Shot(650)}", "--screenshot-at", $"1150:{run.Shot(1150)}", "--screenshot-at", $"1340:{run.Shot(1340)}",
            "--screenshot-at", $"1420:{run.Shot(1420)}", "--screenshot-at", $"1480:{run.Shot(1480)}", "--frames", "1900", "--screenshot", run.Shot(1900),
        }, TimeSpan.FromSeconds(420));
        Assert.DoesNotContain("ERROR", result.Output + result.Errors, StringComparison.Ordinal);

        var offered = run.Read(140);
        var bench = Average(offered, 920, 980, 440, 490);
        var sky = Average(offered, 300, 980, 0, 40);
        Assert.True(sky.B > sky.R + 60, $"A blue sky over the garden, got {sky}.");
        Assert.True(Math.Abs(bench.R - bench.B) > 60, $"A coloured packet on the bench, got {bench}.");

        // The packet tilts over the pot and pours: its colour stands where the pot's rim meets the sky.
        var pouring = Average(run.Read(215), 650, 740, 450, 520);
        var before = Average(offered, 650, 740, 450, 520);
        Assert.True(Math.Abs(pouring.R - before.R) + Math.Abs(pouring.G - before.G) + Math.Abs(pouring.B - before.B) > 30,
            $"The packet should stand over the pot, {pouring} against {before}.");

        // Mid-pulse, a beam lights the sky below the sun warm yellow; later it rests almost clear.
        var pulse = Average(run.Read(372), 290, 400, 200, 300);
        var rest = Average(run.Read(1150), 290, 400, 200, 300);
        Assert.True(pulse.B < rest.B - 12 && pulse.R > rest.R + 12, $"The beam should pulse, {pulse} against {rest}.");

        // Half grown: green stalk and leaves above the pot; full grown: three fruit on the stalk.
        int green = Count(run.Read(650), 590, 700, 380, 510, (77, 179, 97), 90);
        Assert.True(green > 300, $"The plant should stand half grown above the pot ({green} green pixels).");
        var full = run.Read(1150);
        int red = Count(full, 560, 720, 250, 480, (232, 90, 122), 90);
        Assert.True(red > 1500, $"Fruit should hang on the stalk ({red} red pixels).");
        // The hose sprays: drops in the air over the friend and the plant.
        int water = Count(full, 380, 760, 300, 540, (115, 199, 255), 60);
        Assert.True(water > 20, $"Water drops should fly over the garden ({water} water pixels).");

        // Sun asleep, every fruit picked: none left on the stalk, all three on the soil, the leaves folding.
        var picked = run.Read(1340);
        var cleared = run.Read(1900);
        int onStalk = Count(picked, 560, 720, 250, 480, (232, 90, 122), 90);
        Assert.True(onStalk < 200, $"No fruit should be left on the stalk ({onStalk} red pixels).");
        int lawn = Count(picked, 470, 800, 540, 630, (232, 90, 122), 90), bareLawn = Count(cleared, 470, 800, 540, 630, (232, 90, 122), 90);
        Assert.True(lawn > bareLawn + 1500, $"The picked fruit should lie on the soil ({lawn} red pixels against {bareLawn} once they shrank away).");
        // The plant sinks into the pot and its leaves come off and fall across the pot's face.
        int falling = Count(run.Read(1420), 575, 705, 515, 585, (77, 179, 97), 90);
        Assert.True(falling > 400, $"Leaves should fall across the pot ({falling} green pixels).");
        int standing = Count(run.Read(1480), 590, 700, 250, 470, (77, 179, 97), 90);
        Assert.True(standing < 300, $"The plant should have hidden in the pot ({standing} green pixels above it).");
        // The fruit shrink away and a fresh packet stands on each of the bench's three places.
        foreach (int x in new[] { 950, 1043, 1137 })
        {
            var empty = Average(full, x - 20, x + 20, 450, 485);
            var packet = Average(cleared, x - 20, x + 20, 450, 485);
            Assert.True(Math.Abs(packet.R - empty.R) + Math.Abs(packet.G - empty.G) + Math.Abs(packet.B - empty.B) > 35,
                $"A packet should stand on the bench at x {x}, {packet} against the empty bench {empty}.");
        }
    }
}
