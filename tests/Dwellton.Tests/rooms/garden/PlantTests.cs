/*
 * Takes the plant through its cycle of growth, fruit, picking and hiding, and checks the formulas
 * behind its leaves, stalk and falling leaves. The cycle tests build the garden, step the host
 * once, land a seed, then raise the goal with Plant.Grow and let routines and movers run with
 * Host.Step. GoToPercent is the goal and changes at once, while GrowPercent eases after it frame
 * by frame, so a test must pick the right one. Waits are counted in frames of a sixtieth of a
 * second. The formula tests pass their inputs directly and need no garden.
 */
using System.Numerics;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Tests.Garden;

public class PlantTests : GardenTest
{
    [Fact]
    public void Growing_before_the_pot_is_ready_changes_nothing_not_even_the_plants_place()
    {
        BuildGarden();
        Host.Step();
        var seed = On<PlantSeed>("landing seed", default, Manager.Transform);
        Pot.PlantPlantSeed(seed); // still in flight: not ready
        Plant.Grow(0.5f);
        // Grow has to test the pot's readiness before it touches anything, or the goal or the
        // mover's target would already have changed here.
        Assert.Equal(0f, Plant.GoToPercent);
        Assert.Null(Plant.Mover!.GoToTarget);
        Assert.False(Plant.IsGrowing);
    }

    [Fact]
    public void The_first_growth_buries_the_seeds_and_hides_the_packets_and_past_full_bears_fruit_once()
    {
        BuildGarden();
        Host.Step();
        var seed = ReadySeed(KindA);
        // Read before the first growth, because the burial goal is measured from where the seed
        // lay.
        float seedY = seed.Transform.Position.Y;
        var packet = On<PlantSeedPacket>("packet on offer", default, Manager.Transform);
        Manager.CurrentPlantSeedPackets.Add(packet);

        Plant.Grow(0.3f);
        Assert.True(packet.IsHide);
        AssertNear(seedY - 0.3f, seed.Mover!.GoToPosition.Y, "the seed sinks 0.3 units");
        Assert.Same(Plant.GrowthPosition_Show, Plant.Mover!.GoToTarget);

        // With the first call these make 0.9, still short of full. The fourth would reach 1.2 and
        // is capped at 1, which sets IsFullGrow; only a further call on a full plant sets
        // ExtraGrow.
        Plant.Grow(0.3f);
        Plant.Grow(0.3f);
        Assert.False(Plant.IsFullGrow);
        Plant.Grow(0.3f);
        Assert.Equal(1f, Plant.GoToPercent);
        Assert.True(Plant.IsFullGrow);
        Assert.False(Plant.ExtraGrow);
        Plant.Grow(0.3f);
        Assert.True(Plant.ExtraGrow);

        // Ninety frames are 1.5 s, longer than three waits of 0.33 s, so a second fruit routine
        // would have had time to show.
        Host.Step(90);
        // One routine filled the three slots; a second would have hung three more.
        Assert.Equal(3, Plant.CurrentFruit.Count);
        Assert.Same(Apple, Plant.CurrentPlantFruitConfig);
    }

    [Fact]
    public void Fruit_come_0_33_s_apart_on_alternating_sides_and_slots_past_the_third_pull_no_stalk_mover()
    {
        BuildGarden(slots: 4);
        Host.Step();
        ReadySeed(KindA);
        // A single call past 1 is enough to make the plant full and start the fruit.
        Plant.Grow(1.1f);
        // Notes the frame in which each fruit is first seen. Fruit are added in slot order, so the
        // index here is also the slot number.
        var seen = new List<(int Frame, PlantFruit Fruit)>();
        for (int frame = 0; frame < 90; frame++)
        {
            Host.Step();
            foreach (var f in Plant.CurrentFruit)
                if (!seen.Exists(s => s.Fruit == f)) seen.Add((frame, f));
        }
        Assert.Equal(4, seen.Count);
        for (int i = 1; i < 4; i++)
            Assert.InRange(seen[i].Frame - seen[i - 1].Frame, 19, 21); // 0.33 s at 60 frames a second

        // Only the alternation is checked, through the sign of the x offset; the side of the first
        // fruit is left open.
        var sides = seen.Select(s => MathF.Sign(s.Fruit.SA_SetMoverRelativeToBezier!.Offset.X)).ToArray();
        for (int i = 1; i < 4; i++) Assert.Equal(-sides[i - 1], sides[i]);
        Assert.All(seen, s => AssertNear(0.1f, MathF.Abs(s.Fruit.SA_SetMoverRelativeToBezier!.Offset.X), "offset"));

        var pulls = seen.Select(s => s.Fruit.SF_DistanceFromAnchor!.PullMover).ToArray();
        // Slots 0, 1 and 2 pull the start control, the end control and the tip. Slot 3 has no
        // mover left and gets null, yet keeps its own anchor and its place at 0.5 + 3 x 0.15 =
        // 0.95.
        Assert.Equal(new Mover?[] { Plant.Mover_StartControl, Plant.Mover_EndControl, Plant.Mover_EndPoint, null }, pulls);
        Assert.Same(Plant.FruitAnchors![3], seen[3].Fruit.SF_DistanceFromAnchor!.Anchor);
        AssertNear(0.95f, seen[3].Fruit.SA_SetMoverRelativeToBezier!.AtPercent, "the slot's place on the stalk");
    }

    [Fact]
    public void Picking_the_last_fruit_in_sunshine_hides_the_plant_and_packets_return_only_when_every_picked_fruit_is_gone()
    {
        BuildGarden(slots: 2);
        Host.Step();
        ReadySeed(KindA);
        Plant.Grow(1.1f);
        // Forty-five frames are 0.75 s, enough for two fruit and the wait of 0.33 s after each.
        Host.Step(45);
        Assert.Equal(2, Plant.CurrentFruit.Count);

        // A fruit picked while the sun shines grows back.
        var first = Plant.CurrentFruit[0];
        first.FruitRemoveFromPlant();
        Assert.Null(Plant.FruitSpawns[0].Fruit);
        // Refilling needs sunshine, so each pass grows a little and then steps; the limit of five
        // passes makes a missing refill fail instead of looping on.
        for (int i = 0; i < 5 && Plant.CurrentFruit.Count < 2; i++) { Plant.Grow(0.01f); Host.Step(); }
        Assert.Equal(2, Plant.CurrentFruit.Count);
        Assert.NotNull(Plant.FruitSpawns[0].Fruit);
        // Removed from the scene now, because a picked fruit that still exists would hold back the
        // end of the cycle checked below.
        EngineObject.Destroy(first.SceneObject);
        Host.Step(25); // the refill waits 0.33 s after each fruit it hangs

        var picked = Plant.CurrentFruit.ToList();
        foreach (var f in picked) f.FruitRemoveFromPlant();
        picked[0].FruitRemoveFromPlant(); // a second removal is ignored
        // Picked fruit leave CurrentFruit but stay in Fruits until they are destroyed. Finding
        // each one there exactly once shows that the repeated removal added no duplicate.
        Assert.All(picked, f => Assert.Single(Plant.Fruits, f));
        // These two rounds empty the pot but leave the growth standing. The seven below add 0.117
        // s, which passes the 0.1 s wait and lets the reset happen.
        Plant.Grow(0.01f);
        Host.Step();
        Plant.Grow(0.01f);
        Host.Step();
        Assert.Empty(Pot.CurrentPlantSeeds);
        Assert.True(Plant.GrowPercent > 0.5f, "growth is reset only after the hide sound's 0.1 s");
        for (int i = 0; i < 7; i++) { Plant.Grow(0.01f); Host.Step(); }
        Assert.Equal(0f, Plant.GrowPercent);
        Assert.Same(Plant.GrowthPosition_Hide, Plant.Mover!.GoToTarget);
        Assert.Empty(Plant.CurrentFruit);

        // IsFullGrow stays set while any picked fruit exists, even though growth is already back
        // at 0. Destroying one of the two is not enough; it clears after the second.
        Host.Step(10);
        Assert.True(Plant.IsFullGrow, "a picked fruit still exists: no new packets yet");
        EngineObject.Destroy(picked[0].SceneObject);
        Host.Step(10);
        Assert.True(Plant.IsFullGrow);
        EngineObject.Destroy(picked[1].SceneObject);
        Host.Step(3);
        Assert.False(Plant.IsFullGrow);
        Assert.Equal(2, Manager.AvailablePlantConfigs.Count); // the bag was refilled for a fresh set of packets
    }

    [Fact]
    public void With_no_combination_for_the_seeds_the_plant_bears_nothing_and_hides_at_once()
    {
        BuildGarden();
        // The only entry asks for B and there is no catch-all, so a planted A finds no fruit.
        Manager.SeedPlantCombos = new[] { Combo(new[] { KindB }, Apple) };
        Host.Step();
        ReadySeed(KindA);
        Plant.Grow(1.1f);
        // Twelve frames are 0.2 s, longer than the 0.1 s the plant waits before its growth is
        // reset.
        Host.Step(12);
        Assert.Empty(Plant.CurrentFruit);
        Assert.Equal(0f, Plant.GoToPercent);
        Assert.False(Plant.IsFullGrow);
    }

    /// <summary>
    /// Opening is (grow - start) / (end - start), held within 0 to 1: (0.5 - 0.4) / 0.2 = 0.5. With
    /// start equal to end that division would be 0 / 0, so such a leaf jumps from 0 to 1 at its
    /// start.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.4f, 0.6f, 0f, "below the start: closed")]
    [InlineData(0.4f, 0.4f, 0.6f, 0f, "at the start: just beginning")]
    [InlineData(0.5f, 0.4f, 0.6f, 0.5f, "half way through the span")]
    [InlineData(0.6f, 0.4f, 0.6f, 1f, "at the end: open")]
    [InlineData(0.9f, 0.4f, 0.6f, 1f, "past the end: capped")]
    [InlineData(0.49f, 0.5f, 0.5f, 0f, "a span of no width below its start")]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, "a span of no width opens at once, not NaN")]
    public void A_leaf_opens_over_its_span_of_growth(float grow, float start, float end, float open, string why)
        => AssertNear(open, PlantLeaf.OpenAt(grow, start, end), why);

    /// <summary>
    /// Angles run counterclockwise from up, so the scene's left is 90. Opening blends a left leaf
    /// from 0 and a right leaf from 180 toward 90. The pull then subtracts x times the response of
    /// 100: 90 - 0.2 x 100 = 70, and 0 - 20 is read as 340.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f, 0f, "left leaf, closed: up")]
    [InlineData(true, 1f, 0f, 90f, "left leaf, open: the scene's left")]
    [InlineData(true, 0.5f, 0f, 45f, "left leaf, half open: between")]
    [InlineData(false, 0f, 0f, 180f, "right leaf, closed: down")]
    [InlineData(false, 1f, 0f, 90f, "right leaf, open: the scene's left")]
    [InlineData(true, 1f, 0.2f, 70f, "pull to the right turns clockwise by response x length")]
    [InlineData(true, 1f, -0.2f, 110f, "pull to the left turns the other way")]
    [InlineData(true, 0f, 0.2f, 340f, "the angle is read in 0 to 360")]
    public void A_leaf_rests_along_its_blended_up_turned_by_the_suns_pull(bool left, float open, float pullX, float angle, string why)
        => AssertNear(angle, SA_Plant_LeafUpdate.RestAngle(left, open, new Vector3(pullX, 0f, 0f), 100f), why, 1e-3f);

    [Fact]
    public void The_stalk_follows_growth_and_the_pull_in_each_movers_own_space()
    {
        BuildGarden();
        Plant.GrowEase = 2f;
        Host.Step();
        ReadySeed(KindA);
        Plant.Grow(0.5f);
        Plant.AttractorForce = new Vector3(0.4f, 0.1f, 0f);
        Host.Step();
        // One frame of easing from 0 covers the gap of 0.5 times dt times GrowEase, about 0.0167.
        float g = 0.5f * (1f / 60f) * 2f;
        float s = MathF.Sin(g * Plant.Frequency);
        AssertNear(g, Plant.GrowPercent, "eases toward the goal");
        // Goals are in the stalk's space, so its height of -2 does not appear in them. The tip
        // takes the whole pull of (0.4, 0.1), while the end control takes 0.4 / 20 = 0.02 in x.
        var endPoint = Plant.Mover_EndPoint!.GoToPosition;
        AssertNear(Plant.Amplitude * s + 0.4f, endPoint.X, "tip sways and leans");
        AssertNear(Plant.MaxHeight * g + 0.1f, endPoint.Y, "tip rises");
        AssertNear(1.43f * Plant.Amplitude * s + 0.02f, Plant.Mover_EndControl!.GoToPosition.X, "end control takes a twentieth of the pull");
        AssertNear(0.25f * Plant.MaxHeight * g, Plant.Mover_StartControl!.GoToPosition.Y, "start control a quarter of the height");
    }

    [Fact]
    public void A_fruit_point_on_the_stalk_is_the_curve_point_plus_offset_at_the_movers_own_depth()
    {
        BuildGarden();
        Plant.Mover_EndPoint!.ForcePosition(new Vector3(0f, 2f, 0f));
        Plant.Mover_EndControl!.ForcePosition(new Vector3(0f, 1.5f, 0f));
        Plant.Mover_StartControl!.ForcePosition(new Vector3(0f, 0.5f, 0f));
        var mover = On<Mover>("fruit", new Vector3(3f, 3f, 0.7f));
        var action = mover.SceneObject.AddComponent<SA_SetMoverPositionRelativeToBezier>();
        action.Bezier = Stalk;
        // At 1 the curve is at its end point, so the control points do not affect the result.
        action.AtPercent = 1f;
        action.Offset = new Vector3(0.1f, 0f, 0f);
        action.Run();
        // The tip at y = 2 in the stalk's space is 0 in the scene, as the stalk stands at -2.
        // Depth comes from the mover, so a fruit keeps its layer order.
        var goal = mover.GoToPosition;
        AssertNear(0.1f, goal.X, "x of the tip plus the offset");
        AssertNear(0f, goal.Y, "the tip in the scene: 2 above the stalk at -2");
        AssertNear(0.7f, goal.Z, "the mover's own depth");
    }

    [Fact]
    public void A_falling_leaf_drifts_at_most_its_speed_shrinks_and_rests_at_the_horizon()
    {
        var leaf = On<PlantFallingLeaf>("leaf", new Vector3(1f, 0.05f, 2f));
        var body = leaf.SceneObject.AddComponent<Rigidbody2D>();
        leaf.MaxYVelocity = 1f;
        leaf.Horizon = 0f;
        Host.Step();
        body.Velocity = new Vector2(0.5f, -3f);
        // Only the fall is limited, from -3 to -1; the sideways drift of 0.5 is kept. Scale goes
        // from 1 to 1 - 0.43 x 0.1 = 0.957.
        leaf.Step(0.1f);
        Assert.Equal(new Vector2(0.5f, -1f), body.Velocity);
        AssertNear(1f - 0.043f, leaf.Transform.LocalScale.X, "scale loses 0.43 x dt of itself");
        // Below the horizon at 0, so the next step lifts y back to it and leaves x and z alone.
        leaf.Transform.Position = new Vector3(1f, -0.4f, 2f);
        leaf.Step(0.1f);
        Assert.Equal(new Vector3(1f, 0f, 2f), leaf.Transform.Position);
    }
}
