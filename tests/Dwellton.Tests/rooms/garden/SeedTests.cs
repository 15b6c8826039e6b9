/*
 * Follows seeds from the packets on offer to the fruit they decide, and checks the dirt's ripple
 * and the first entry of hose and sun. The manager deals packets from a bag of kinds onto spawn
 * places, the pot holds the planted seeds, and the manager picks the first combination that
 * accepts them. Tests either plant with ReadySeed or let the host run so that the manager spawns
 * on its own timer. Delays are checked as frame counts at sixty a second.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Tests.Garden;

public class SeedTests : GardenTest
{
    /// <summary>
    /// A pair is one planted seed and one required entry of the same kind, and the number of pairs
    /// has to equal the number required. Two A seeds against A and A make 2 x 2 = 4 pairs and are
    /// refused, while A and B against A and A make 2 and pass. An empty requirement accepts
    /// whatever is planted.
    /// </summary>
    public static TheoryData<string, string, string[], bool> Combos => new()
    {
        // why, required kinds, planted kinds, accepted
        { "B then A for A and B", "AB", new[] { "B", "A" }, true },
        { "A twice for A and B: each A matches one entry", "AB", new[] { "A", "A" }, true },
        { "A twice for A twice: four matching pairs", "AA", new[] { "A", "A" }, false },
        { "A and B for A twice", "AA", new[] { "A", "B" }, true },
        { "one seed for two required", "AB", new[] { "A" }, false },
        { "none required accepts two seeds", "", new[] { "A", "B" }, true },
        { "none required accepts one seed", "", new[] { "B" }, true },
    };

    [Theory]
    [MemberData(nameof(Combos))]
    public void A_combination_counts_matching_pairs(string why, string required, string[] planted, bool accepted)
    {
        BuildGarden();
        PlantConfig Kind(char c) => c == 'A' ? KindA : KindB;
        var combo = Combo(required.Select(Kind).ToArray(), Apple);
        // The seeds never enter the pot and are not marked ready, because Valid looks only at the
        // list it is given.
        var seeds = planted.Select(p => { var s = On<PlantSeed>("s"); s.PlantConfig = Kind(p[0]); return s; }).ToList();
        Assert.True(accepted == combo.Valid(seeds), why);
    }

    [Fact]
    public void The_first_accepting_combination_gives_the_fruit_and_the_catch_all_takes_the_rest()
    {
        BuildGarden();
        var both = On<PlantFruitConfig>("Rainbow", default, Manager.Transform);
        Manager.SeedPlantCombos = new[]
        {
            Combo(new[] { KindA }, Apple),
            Combo(new[] { KindA, KindB }, both),
            Combo(Array.Empty<PlantConfig>(), Berry),
            Combo(new[] { KindB }, Apple),
        };
        ReadySeed(KindA);
        Assert.Same(Apple, Manager.GetCurrentPlantFruitConfig());
        ReadySeed(KindB);
        // The first entry still finds its one A, but it refuses two seeds for one requirement, so
        // the search goes on to the pair. Without that rule Apple would hide the Rainbow entry.
        Assert.Same(both, Manager.GetCurrentPlantFruitConfig());
        Pot.ClearSeeds();
        ReadySeed(KindB);
        Assert.Same(Berry, Manager.GetCurrentPlantFruitConfig()); // the catch-all comes before the later B entry
        // A combination that lists no fruit returns null instead of failing on an empty choice.
        Assert.Null(Combo(new[] { KindA }).GetRandomFruitConfig());
    }

    [Fact]
    public void A_seed_past_the_last_planting_place_lands_on_the_last()
    {
        BuildGarden();
        // There are two places, so the third seed has no index of its own and shares the second
        // place at 0.2.
        var places = new[] { ReadySeed(KindA), ReadySeed(KindB), ReadySeed(KindA) }.Select(s => s.Transform.Position.X).ToArray();
        Assert.Equal(new[] { -0.2f, 0.2f, 0.2f }, places);
        Assert.True(Pot.IsReadyToGrow);
        // One seed that has not landed makes the whole pot unready, even with three ready ones
        // beside it.
        Pot.PlantPlantSeed(On<PlantSeed>("in flight"));
        Assert.False(Pot.IsReadyToGrow);
    }

    /// <summary>
    /// Needs BuildGarden first, as the template hangs under the manager. Both packet and child seed
    /// are inactive, so neither acts in the scene. The bound of 0.5 toward the left is the
    /// unmirrored form that the spawn test compares with.
    /// </summary>
    PlantSeedPacket PacketTemplate()
    {
        var template = new SceneObject("Packet");
        template.SetActive(false);
        template.Transform.SetParent(Manager.Transform, false);
        var packet = template.AddComponent<PlantSeedPacket>();
        template.AddComponent<Layer>();
        packet.Rotator = template.AddComponent<RotatorSpring>();
        var bounds = template.AddComponent<MoverBounds>();
        bounds.Horizon = 0.5f;
        bounds.BoundDirection = MoverBoundsDirection.Left;
        packet.MoverBounds = bounds;
        var seed = new SceneObject("Seed");
        seed.SetActive(false);
        seed.Transform.SetParent(template.Transform, false);
        seed.AddComponent<PlantSeed>();
        return packet;
    }

    [Fact]
    public void Packets_mirror_their_bound_on_the_left_and_skip_a_place_still_taken()
    {
        BuildGarden();
        Manager.Prefab_SeedPacket = PacketTemplate().SceneObject;
        // Three kinds for three places, so a full set of packets uses up the bag.
        Manager.PlantConfigs = new[] { KindA, KindB, On<PlantConfig>("Kind C", default, Manager.Transform) };
        Manager.SpawnPositions = new[]
        {
            On<Layer>("Left", new Vector3(-3f, 0f, 0f), Manager.Transform),
            On<Layer>("Middle", new Vector3(0f, 0f, 0f), Manager.Transform),
            On<Layer>("Right", new Vector3(3f, 0f, 0f), Manager.Transform),
        };
        Host.Step(); // the manager starts a fresh set and waits a second before the first packet
        Host.Step(61);
        var packets = Manager.CurrentPlantSeedPackets;
        Assert.Single(packets);
        // Together with the 61 frames above this is just over three seconds, time for the
        // remaining two packets.
        Host.Step(130);
        Assert.Equal(3, packets.Count);
        Assert.Equal(new[] { -3f, 0f, 3f }, packets.Select(p => p.Transform.Position.X));
        // A place with x below 0 turns the bound's direction round and negates its horizon, 0.5 to
        // -0.5. The middle and right places keep the template's values.
        Assert.Equal(MoverBoundsDirection.Right, packets[0].MoverBounds!.BoundDirection);
        Assert.Equal(-0.5f, packets[0].MoverBounds!.Horizon);
        Assert.Equal(MoverBoundsDirection.Left, packets[1].MoverBounds!.BoundDirection); // x = 0 is not the left
        Assert.Equal(0.5f, packets[1].MoverBounds!.Horizon);
        Assert.Equal(3, packets.Select(p => p.PlantConfig).Distinct().Count());
        Assert.Empty(Manager.AvailablePlantConfigs);

        // The left packet is planted; the middle one still sits there, so the next packet skips to the right.
        var left = packets[0];
        Manager.UnregisterPlantSeedPacket(left);
        EngineObject.Destroy(left.SceneObject);
        // Points the search at the occupied middle place. The right one is freed below, so the
        // spawn has to step from index 1 to 2 to find room.
        Manager.CurrentSpawnPositionIndex = 1;
        var right = packets.First(p => p.Transform.Position.X > 1f);
        Manager.UnregisterPlantSeedPacket(right);
        EngineObject.Destroy(right.SceneObject);
        Host.Step();
        var next = Manager.SpawnNewPlantSeedPacket()!;
        Assert.Equal(3f, next.Transform.Position.X);
        // After placing at index 2, the last of three, the index wraps to 0.
        Assert.Equal(0, Manager.CurrentSpawnPositionIndex);

        // The setter wraps as well: 3 is one past the last place and is read back as 0.
        Manager.CurrentSpawnPositionIndex = 3;
        Assert.Equal(0, Manager.CurrentSpawnPositionIndex);
    }

    [Fact]
    public void Restarting_the_spawn_discards_every_packet_on_offer_and_a_spawn_with_no_kind_left_places_nothing()
    {
        BuildGarden();
        Manager.Prefab_SeedPacket = PacketTemplate().SceneObject;
        Manager.SpawnPositions = new[] { On<Layer>("P0", default, Manager.Transform), On<Layer>("P1", default, Manager.Transform), On<Layer>("P2", default, Manager.Transform) };
        Host.Step(200);
        var offered = Manager.CurrentPlantSeedPackets.ToList();
        Assert.Equal(2, offered.Count); // two kinds for three places: the third waits
        // The bag is empty although a place is free, so the spawn returns null and places nothing.
        Assert.Null(Manager.SpawnNewPlantSeedPacket());
        // Restarting does three things at once: it marks the offered packets discarded, empties
        // the list and refills the bag with both kinds. The offers were copied to a list above so
        // they can still be checked.
        Manager.EnablePlantSeedPacketSpawn();
        Assert.All(offered, p => Assert.True(p.IsDiscard));
        Assert.Empty(Manager.CurrentPlantSeedPackets);
        Assert.Equal(2, Manager.AvailablePlantConfigs.Distinct().Count());
    }

    /// <summary>
    /// The test is strictly x &gt; 0, so 0 falls on the left side and gets -80.
    /// </summary>
    [Theory]
    [InlineData(2f, 80f, "right of the middle pours left")]
    [InlineData(0f, -80f, "exactly in the middle counts as left")]
    [InlineData(-2f, -80f, "left of the middle pours right")]
    public void A_packet_tilts_toward_the_middle(float x, float tilt, string why) => Assert.True(tilt == PlantSeedPacket.TiltFor(x), why);

    [Fact]
    public void A_landing_ripples_outward_0_03_s_per_lump()
    {
        var lumps = Enumerable.Range(0, 5).Select(i => On<Dirt>("Lump" + i, new Vector3(i, 0f, 0f))).ToArray();
        foreach (var lump in lumps)
        {
            var scale = lump.SceneObject.AddComponent<BounceScale>();
            scale.Configure(new Vector3(0f, 1f, 0f), false, 1f);
        }
        // Links the lumps in a row. The null neighbours at both ends are where the ripple stops.
        for (int i = 0; i < 5; i++)
        {
            lumps[i].Dirt_Left = i > 0 ? lumps[i - 1] : null;
            lumps[i].Dirt_Right = i < 4 ? lumps[i + 1] : null;
        }
        Host.Step();
        var firstMoved = new int[5];
        // -1 means not moved yet; a lump the ripple never reaches keeps it and fails the
        // comparison.
        Array.Fill(firstMoved, -1);
        lumps[2].OnTriggerEnter2D(null!);
        for (int frame = 0; frame < 8; frame++)
        {
            // Looks before stepping, so the struck lump counts as frame 0 and the others as whole
            // frames after the hit.
            for (int i = 0; i < 5; i++)
                if (firstMoved[i] < 0 && lumps[i].BounceScale!.Velocity != Vector3.Zero) firstMoved[i] = frame;
            Host.Step();
        }
        // At 60 frames a second 0.03 s is two frames and 0.06 s four.
        Assert.Equal(new[] { 4, 2, 0, 2, 4 }, firstMoved);
    }

    [Fact]
    public void Hose_then_sun_come_in_once_after_the_first_seeds_are_ready()
    {
        BuildGarden();
        var updater = Manager.SceneObject.AddComponent<GardenSceneUpdater>();
        updater.Delay_TheSun = 1f;
        updater.WaterHose = new SceneObject("Hose");
        updater.WaterHose.SetActive(false);
        updater.TheSun = new SceneObject("Sun");
        updater.TheSun.SetActive(false);
        // Thirty frames are longer than the hose's 0.43 s, so its staying off shows that the delay
        // starts with ready seeds and not with the scene.
        Host.Step(30);
        Assert.False(updater.WaterHose.ActiveSelf);
        ReadySeed(KindA);
        var frames = new List<(int, bool, bool)>();
        for (int frame = 1; frame <= 100; frame++)
        {
            Host.Step();
            frames.Add((frame, updater.WaterHose.ActiveSelf, updater.TheSun.ActiveSelf));
        }
        int hoseAt = frames.First(f => f.Item2).Item1, sunAt = frames.First(f => f.Item3).Item1;
        // 0.43 s is 25.8 frames. The sun's delay of 1 s starts when the hose appears, which gives
        // 1.43 s or 85.8 frames.
        Assert.InRange(hoseAt, 26, 28);   // 0.43 s
        Assert.InRange(sunAt, 86, 88);    // 1.43 s
        // The updater removes itself once the sun is on, so later seeds cannot start the sequence
        // again.
        Assert.False(updater.Exists());
    }
}
