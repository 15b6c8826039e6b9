/*
 * Checks how items join into a stack and how the stack then behaves. Spawner.Stack searches the
 * registered items for one that can take the arrival, while StackOn links to a given item
 * directly, which the tall stacks use to avoid the search. A link runs both ways, StackedOn down
 * and StackedOnMe up, and transform parent, mover space, layer and lag go with it. Bounces travel
 * along the links over later frames, so those tests step the host and read the pictures'
 * velocities.
 */
using System.Numerics;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Kitchen.Tests;

public class StackingTests : KitchenTest
{
    /// <summary>
    /// The two items are built alike, so a sum of 0.6 means a radius of 0.3 each. The arriving item
    /// is at the anchor's height of 0.3, which leaves the sideways offset as the whole distance.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true, "exactly the two radii: snaps")]
    [InlineData(0.6001f, false, "a hair farther: stays")]
    [InlineData(0f, true, "right on the anchor")]
    public void An_item_snaps_within_the_sum_of_both_radii_of_the_anchor(float distance, bool snaps, string why)
    {
        var bread = Item("bread", Vector3.Zero);
        var cheese = Item("cheese", new Vector3(distance, 0.3f, 0f));
        Assert.True(snaps == Spawner.Stack(cheese), why);
        Assert.Equal(snaps ? bread : null, cheese.StackedOn);
    }

    [Fact]
    public void The_earliest_registered_taker_wins_and_an_item_never_lands_on_what_it_carries()
    {
        var first = Item("first", new Vector3(0f, 0f, 0f));
        var second = Item("second", new Vector3(0.1f, 0f, 0f));
        // This is exactly on the second item's anchor and 0.1 from the first one's, so landing on
        // the first shows that order of registration counts and nearness does not.
        var arriving = Item("arriving", new Vector3(0.1f, 0.3f, 0f));
        Assert.True(Spawner.Stack(arriving));
        Assert.Same(first, arriving.StackedOn);

        // A carried item is in reach of its carrier's anchor (the carrier was lifted onto the second item's place).
        var carrier = Item("carrier", new Vector3(3f, 0f, 0f));
        var carried = Item("carried", new Vector3(3f, 0.3f, 0f));
        Assert.True(Spawner.Stack(carried));
        carrier.Transform.Position = new Vector3(3f, -0.3f, 0f);
        Assert.False(carried.CanBeStackedOnMe(carrier), "the item it carries");
        Assert.Contains(carried, carrier.Stack);
        // Each read of Stack gives a separate object, holding what the item carries but not the
        // item itself.
        Assert.NotSame(carrier.Stack, carrier.Stack);
        Assert.DoesNotContain(carrier, carrier.Stack);
        // The late item is right on the first one's anchor, so distance cannot be the reason for
        // the refusal.
        Assert.False(first.CanBeStackedOnMe(Item("late", new Vector3(0f, 0.3f, 0f))), "the first carries something now");
    }

    [Fact]
    public void Landing_links_both_ways_snaps_without_lag_and_kicks_by_the_distance_it_snapped()
    {
        var bread = Item("bread", Vector3.Zero);
        // The anchor is at (0, 0.3), so the snap covers (0.3, 0.4), a distance of 0.5, and the
        // kick is a tenth of that, 0.05.
        var tomato = Item("tomato", new Vector3(0.3f, 0.7f, 0f));
        Host.Step();
        var pictureBefore = tomato.AssetTransform!.LocalPosition;
        tomato.StackOn(bread);

        Assert.Same(bread.Transform, tomato.Transform.Parent);
        Assert.Same(tomato, bread.StackedOnMe);
        Assert.False(bread.CanStackOnMe);
        Assert.True(tomato.CanStackOnMe);
        Assert.Equal(MoverSpace.Self, tomato.Mover!.MoveSpace);
        // Only x and y are compared; z is left out of the check.
        Assert.True(Vector2.Distance(new Vector2(0f, 0.3f), new Vector2(tomato.Transform.LocalPosition.X, tomato.Transform.LocalPosition.Y)) < 1e-5f);
        Assert.Same(bread.Layer, tomato.Layer!.Parent);
        Assert.False(bread.Config!.CondimentTrigger!.Enabled);
        Assert.Equal(0.05f, tomato.MoveLag, 5);
        Assert.Equal(0.05f, tomato.AssetBounceScale!.Velocity.Length(), 4); // |(0.3, 0.4)| × 0.1

        Host.Step();
        // The snap itself must not count as movement of the base, or the picture would trail on
        // landing. Only the later shift of the bread by 1 may leave it behind.
        Assert.Equal(pictureBefore, tomato.AssetTransform.LocalPosition);
        bread.Transform.Position += new Vector3(1f, 0f, 0f);
        Host.Step();
        Assert.True(tomato.AssetTransform.LocalPosition.X < pictureBefore.X - 0.04f, "a moved base leaves the top's picture trailing");
    }

    [Fact]
    public void A_stack_holds_a_base_and_thirty_the_one_beyond_goes_with_what_it_carries()
    {
        var items = new List<SandwichStackObject> { Item("base", Vector3.Zero) };
        for (int i = 1; i <= 30; i++)
        {
            // The item is 20 units up, far out of snapping reach; StackOn does not ask for reach,
            // so the stack can be built without placing each item.
            var next = Item("layer" + i, new Vector3(0f, 20f, 0f));
            next.StackOn(items[^1]);
            items.Add(next);
        }
        Assert.Equal(31, Chain(items[0]).Length);
        // The lags fit 0.05 for each place above the base with a limit of 0.8: place 16 just
        // reaches it, and place 30, which would give 1.5, stays there.
        Assert.Equal(new[] { 0f, 0.05f, 0.8f, 0.8f }, new[] { items[0].MoveLag, items[1].MoveLag, items[16].MoveLag, items[30].MoveLag }.Select(v => MathF.Round(v, 4)));

        var extra = Item("extra", new Vector3(5f, 5f, 0f));
        var riding = Item("riding", new Vector3(5f, 5.3f, 0f));
        riding.StackOn(extra);
        extra.StackOn(items[30]);
        // The refused items are gone only after a step, and the old top must then be free to carry
        // again.
        Host.Step();

        Assert.False(extra.Exists());
        Assert.False(riding.Exists());
        Assert.Null(items[30].StackedOnMe);
        Assert.True(items[30].CanStackOnMe);
        Assert.Equal(31, Chain(items[0]).Length);
        Assert.DoesNotContain(extra, Spawner.CurrentStackObjects);
    }

    [Fact]
    public void An_impact_bounces_the_item_at_once_and_its_neighbours_weaker_and_later_both_ways()
    {
        var items = new List<SandwichStackObject> { Item("base", Vector3.Zero) };
        for (int i = 1; i < 30; i++)
        {
            var next = Item("layer" + i, new Vector3(0f, 20f, 0f));
            next.StackOn(items[^1]);
            items.Add(next);
        }
        // The landings above send kicks of their own through the stack. They are given 30 frames
        // to spread and are then zeroed, so that only the impact below is measured.
        Host.Step(30);
        foreach (var item in items) item.AssetBounceScale!.NormalizeBounce();

        // Holds the frame in which each item first moved, with -1 for not yet. Velocities are read
        // before the step, so frame 0 shows what happened within the call itself.
        var first = new int[items.Count];
        Array.Fill(first, -1);
        items[10].BounceOnImpact(items[10], 0.1f);
        for (int frame = 0; frame <= 40; frame++)
        {
            for (int i = 0; i < items.Count; i++)
                if (first[i] < 0 && items[i].AssetBounceScale!.Velocity != Vector3.Zero) first[i] = frame;
            Host.Step();
        }

        Assert.Equal(0, first[10]);
        for (int k = 1; k <= 10; k++)
        {
            // Each place away from the impact costs 4 % of the force: one place gives 0.096, ten
            // places 0.06.
            float expected = 0.1f * (1f - 0.04f * k);
            Assert.Equal(expected, items[10 - k].AssetBounceScale!.Velocity.Length(), 4);
            Assert.Equal(expected, items[10 + k].AssetBounceScale!.Velocity.Length(), 4);
            Assert.True(first[10 - k] >= first[10 - k + 1] && first[10 - k] > 0, $"{k} below comes no sooner than the one above it");
            Assert.Equal(first[10 - k], first[10 + k]);
        }

        // From the base a positive force reaches 25 items up; the 26th would get a negative one.
        foreach (var item in items) item.AssetBounceScale!.NormalizeBounce();
        items[0].BounceOnImpact(items[0], 0.1f);
        Host.Step(40);
        Assert.Equal(0.1f * (1f - 0.04f * 24), items[24].AssetBounceScale!.Velocity.Length(), 4);
        // At 25 places the factor 1 - 0.04 x 25 is 0 apart from rounding, so that item is not
        // checked; index 24 still gets 0.004.
        Assert.All(items.Skip(26), i => Assert.Equal(Vector3.Zero, i.AssetBounceScale!.Velocity));
    }

    /// <summary>
    /// The last row is slow enough, but 1.5 is 1.2 above the anchor at 0.3, twice the reach of 0.6.
    /// Reading IsActive performs the landing, which is why StackedOn is checked after it.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.3f, false, "at the speed limit: never")]
    [InlineData(4.99f, 0.3f, true, "just below it, in reach: lands and says so")]
    [InlineData(0f, 1.5f, false, "slow but out of reach")]
    public void The_stacking_flag_lands_a_slow_item_in_reach_and_reports_it(float speed, float height, bool lands, string why)
    {
        var bread = Item("bread", Vector3.Zero);
        var cheese = Item("cheese", new Vector3(0f, height, 0f));
        cheese.Mover!.Velocity = new Vector3(0f, -speed, 0f);
        var machine = new SceneObject("machine");
        machine.Transform.SetParent(cheese.Transform, false);
        var flag = machine.AddComponent<SF_StackStackObject>();
        Assert.True(lands == flag.IsActive, why);
        Assert.Equal(lands ? bread : null, cheese.StackedOn);

        var over = machine.AddComponent<SF_NotOverAnotherSandwichStackObject>();
        Assert.True(over.IsActive, "no touch camera: over nothing");
    }

    [Fact]
    public void Over_another_item_is_the_other_items_touch_area_seen_through_the_camera()
    {
        var camera = GameCameraAt();
        var bread = Item("bread", Vector3.Zero);
        var cheese = Item("cheese", new Vector3(0.4f, 0.2f, 0f));
        var far = Item("far", new Vector3(3f, 0f, 0f));
        // The hit test goes through each area's camera, so the camera has to be set before the
        // flag can find the cheese, at (0.4, 0.2), over the bread.
        foreach (var item in new[] { bread, cheese, far }) item.TouchArea!.Camera = camera;
        Host.Step();
        var machine = new SceneObject("machine");
        machine.Transform.SetParent(cheese.Transform, false);
        var flag = machine.AddComponent<SF_NotOverAnotherSandwichStackObject>();
        Assert.False(flag.IsActive);
        Assert.True(bread.OverStackObject(new Vector3(0.5f, 0.25f, 0f)), "the area's corner counts");
        Assert.False(bread.OverStackObject(new Vector3(0.51f, 0f, 0f)));
        bread.TouchArea!.Enabled = false;
        Assert.True(flag.IsActive, "a disabled area is never hit");
        Assert.False(far.OverStackObject(cheese.Transform.Position));
    }
}
