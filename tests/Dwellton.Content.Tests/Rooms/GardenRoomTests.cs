using System.Numerics;
using Dwellton.Content.Rooms.Garden;
using Dwellton.Puppet;
using Engine;

namespace Dwellton.Content.Tests.Rooms;

/// <summary>The baked garden played headless with the mouse: plant, grow, pick, feed, hide and plant again.</summary>
public sealed class GardenRoomTests() : SeededRoomPlay(seed: 5)
{
    PlantSeedPacket PacketAt(int place)
    {
        var manager = One<PlantManager>();
        Assert.True(Host.StepUntil(() => manager.CurrentPlantSeedPackets.Any(p => MathF.Abs(p.Transform.Position.X - GardenRoom.PacketPlaces[place].X) < 0.1f), 400));
        Host.Step(30);
        return manager.CurrentPlantSeedPackets.First(p => MathF.Abs(p.Transform.Position.X - GardenRoom.PacketPlaces[place].X) < 0.1f);
    }

    void PlantFrom(int place)
    {
        var packet = PacketAt(place);
        Drag(packet.Transform.Position, GardenRoom.PotAt + new Vector3(0.8f, 1f, 0f));
    }

    /// <summary>Pulls a hanging fruit off the stalk and lets it fall on the lawn in front of the pot.</summary>
    void Pick(PlantFruit fruit, float side)
    {
        var from = fruit.Transform.Position;
        Drag(from, new Vector3(from.X + side * 1.8f, from.Y - 1.2f, 0f), steps: 24);
    }

    [Fact]
    public void Plant_pick_sun_off_hide_and_plant_two_kinds_for_the_rainbow_berry()
    {
        // A drop's machine asked to change to the state it is in refuses and logs it, on every landing.
        int refused = 0;
        Action<LogMessage> watch = m =>
        {
            if (m.Context?.Name == "DropMachine" && m.Text.Contains("already on this state", StringComparison.Ordinal)) Interlocked.Increment(ref refused);
        };
        Log.MessageLogged += watch;
        Open(GardenRoom.Path);
        var pot = One<PlantPot>();
        var plant = One<Plant>();
        var manager = One<PlantManager>();
        var updater = One<GardenSceneUpdater>();
        var (hose, sunObject) = (updater.WaterHose!, updater.TheSun!);
        var sun = sunObject.GetComponent<TheSun>()!;

        PlantFrom(0);
        Assert.True(Host.StepUntil(() => pot.IsReadyToGrow, 200), "the seed lands in the pot");
        Assert.True(Host.StepUntil(() => hose.ActiveSelf, 40), "the hose comes in");
        Assert.True(Host.StepUntil(() => sunObject.ActiveSelf, 80), "then the sun");
        Assert.True(Host.StepUntil(() => plant.IsFullGrow, 1200), "the sun grows the plant to full");
        Assert.True(Host.StepUntil(() => plant.CurrentFruit.Count == 3, 120), "three fruit");
        Assert.All(manager.CurrentPlantSeedPackets, p => Assert.True(p.IsHide));
        Host.Step(60);

        // A fruit pulled off and held to the rabbit's mouth is eaten; in sunshine the stalk grows another.
        var eaten = plant.CurrentFruit[0];
        var mouth = SceneObject.Find("Rabbit")!.GetComponentInChildren<Dwellton.Puppet.Food.EatingMouth>()!;
        bool ate = false;
        mouth.OnDidEat += (_, food) => ate |= ReferenceEquals(food, eaten.Edible);
        var from = eaten.Transform.Position;
        Mouse(from, true, 3);
        var to = new Vector3(mouth.Position.X + 0.3f, mouth.Position.Y, 0f);
        for (int i = 1; i <= 30; i++) Mouse(Vector3.Lerp(from, to, i / 30f), true);
        Assert.True(Host.StepUntil(() => { Mouse(to, true); return mouth.IsOpen; }, 120), "the rabbit opens wide for the fruit");
        Mouse(to, false, 2);
        Assert.Contains(eaten, plant.Fruits);
        Assert.True(Host.StepUntil(() => ate, 240), "the rabbit eats it");
        Assert.True(Host.StepUntil(() => !eaten.Exists(), 60), "and it is gone");
        Assert.True(Host.StepUntil(() => plant.CurrentFruit.Count == 3, 90), "the picked fruit grows back");

        // Another pulled off falls to the lawn.
        var first = plant.CurrentFruit[0];
        Pick(first, 1f);
        Assert.Contains(first, plant.Fruits);
        Assert.True(Host.StepUntil(() => plant.CurrentFruit.Count == 3, 90), "that one grows back too");

        Tap(sun.Transform.Position);
        Assert.False(sun.Active);
        float goal = plant.GoToPercent;

        var fallen = new List<PlantFruit> { first };
        foreach (var fruit in plant.CurrentFruit.ToList())
        {
            Host.Step(20);
            Pick(fruit, fruit.Transform.Position.X < 0f ? -1f : 1f);
            fallen.Add(fruit);
        }
        Assert.True(Host.StepUntil(() => plant.GoToPercent == 0f, 30), "the empty plant hides");
        Assert.Empty(pot.CurrentPlantSeeds);
        Assert.Equal(6, EngineObject.FindAll<PlantFallingLeaf>().Count);
        Assert.True(plant.IsFullGrow, "no packets while picked fruit lie about");

        Assert.True(Host.StepUntil(() => fallen.All(f => !f.Exists()), 600), "the dropped fruit shrink away");
        Assert.True(Host.StepUntil(() => manager.CurrentPlantSeedPackets.Count == 3, 400), "a fresh set of packets");
        Assert.True(goal > 0.99f);

        // With the sun asleep both seeds land before anything grows: two kinds give the rainbow berry.
        PlantFrom(0);
        PlantFrom(1);
        Assert.True(Host.StepUntil(() => pot.IsReadyToGrow && pot.CurrentPlantSeeds.Count == 2, 200));
        Assert.Equal(0f, plant.GoToPercent);
        Tap(sun.Transform.Position);
        Assert.True(sun.Active);
        Assert.True(Host.StepUntil(() => plant.CurrentFruit.Count == 3, 1500));
        Assert.Equal("Rainbow", plant.CurrentPlantFruitConfig!.Name);
        Log.MessageLogged -= watch;
        Assert.True(One<WaterHose>().SpentDropCount > 0, "drops were spent and kept");
        Assert.Equal(0, refused);
        AssertNoProblems();
    }

    [Theory]
    [InlineData(-8.6f, 0f)] // to the left edge of the screen
    [InlineData(8.7f, -4.6f)] // to the bottom right corner
    [InlineData(0f, 3f)] // up into the sky, away from the pot
    public void A_packet_let_go_away_from_the_pot_goes_back_to_its_place_on_the_bench(float x, float y)
    {
        Open(GardenRoom.Path);
        var packet = PacketAt(1);
        var home = packet.Transform.Position;
        Drag(home, new Vector3(x, y, 0f));
        Host.Step(120);

        Assert.True(Vector2.Distance(new Vector2(home.X, home.Y), new Vector2(packet.Transform.Position.X, packet.Transform.Position.Y)) < 0.05f,
            $"the packet lies at {packet.Transform.Position}, its place is {home}");
        Assert.False(One<PlantPot>().IsReadyToGrow);
        AssertNoProblems();
    }

    [Fact]
    public void A_fast_flick_that_ends_over_the_pot_plants()
    {
        Open(GardenRoom.Path);
        var pot = One<PlantPot>();
        var packet = PacketAt(0);
        // Three frames from the bench to the pot and let go at once: the packet trails far behind the finger.
        Mouse(packet.Transform.Position, true, 2);
        for (int i = 1; i <= 3; i++) Mouse(Vector3.Lerp(packet.Transform.Position, GardenRoom.PotAt + new Vector3(0.8f, 1f, 0f), i / 3f), true);
        Mouse(GardenRoom.PotAt + new Vector3(0.8f, 1f, 0f), false, 2);
        Assert.True(Host.StepUntil(() => pot.IsReadyToGrow, 200), "the seed lands in the pot");
        AssertNoProblems();
    }
}
