/*
 * Checks what follows a meal: coloured splats around the mouth, droppings behind the critter, and
 * the delayed reaction of a critter placed on a stage. The splat and poop tests each build a yard
 * with an observer above the mouths, so calling Eat on a mouth leads to the driver under that
 * yard. Splats come from a pool and return to it; poops come from the inventory, wait out a delay
 * and then fall to the floor. Results are read from the drivers' own collections and the inventory
 * supply, and time passes by stepping the host.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Eating;
using WendlePlayset.Effects.Color;
using WendlePlayset.Effects.Rain;
using WendlePlayset.Flooring;
using WendlePlayset.Pieces;
using WendlePlayset.Pooping;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;
using WendlePlayset.Stagings;
using WendleUtils.Depth;
using Xunit;

namespace WendlePlayset.Tests.Brains;

public class SplatTests : PlaysetTest
{
    readonly FoodSplatDriver m_Driver;
    readonly SplatEmitter m_Mouth;

    /// <summary>
    /// The observer on the yard is what links the two halves: the mouth is a child of the yard, and
    /// so is the driver that makes the drops.
    /// </summary>
    public SplatTests()
    {
        var yard = Make("Yard");
        yard.AddComponent<Layer>();
        yard.AddComponent<SplattingEatObserver>();
        m_Driver = Make("Splats", yard).AddComponent<FoodSplatDriver>();
        var poolObj = Make("Drops", m_Driver.SceneObject);
        // The pool is still off while its template drop is built, so it does not become active
        // with a half-made template.
        poolObj.SetActive(false);
        poolObj.AddComponent<RaindropPool>();
        var template = Make("Drop", poolObj);
        template.AddComponent<Moveable>();
        template.AddComponent<MaterialColorer>();
        template.AddComponent<Raindrop>().ScaleTransform = Make("Shape", template).Transform;
        // Four drops per burst put them at right angles to each other, each with a speed of 0.1
        // before the push is added.
        m_Driver.Density = 4;
        m_Driver.Impact = 0.1f;
        m_Driver.Decay = 0.5f;
        var mouthObj = Make("Pond", yard, 0f, 1f);
        mouthObj.Transform.LocalPosition = new Vector3(0f, 1f, -0.5f);
        m_Mouth = mouthObj.AddComponent<SplatEmitter>();
    }

    /// <summary>
    /// No colours given means EdibleColors is null rather than an empty array. The berry lies 0.5
    /// below the mouth, which fixes the direction of the push.
    /// </summary>
    Piece Berry(params Color[] colours)
    {
        var berry = PieceTests.MakePiece("Berry", "berry");
        berry.Transform.Position = new Vector3(0f, 0.5f, 0f);
        berry.EdibleColors = colours.Length == 0 ? null : colours;
        return berry;
    }

    /// <summary>
    /// Gathers the drops of all layers into a new list on each read, so loops and asserts that use
    /// it see the current state.
    /// </summary>
    List<Raindrop> Live => m_Driver.SplatsByLayer.Values.SelectMany(s => s).ToList();

    [Fact]
    public void A_burst_spreads_its_drops_around_the_circle_pushed_from_the_food_in_the_foods_colours()
    {
        m_Driver.Directionality = 0.5f;
        m_Mouth.Eat(Berry(Color.Red, Color.Blue));

        var drops = Live.OrderBy(d => Array.IndexOf(m_Driver.Pool!.GetComponentsInChildren<Raindrop>(true), d)).ToList();
        Assert.Equal(4, drops.Count);
        // The push is (0, 0.25), so the four velocities should be (0.1, 0.25), (0, 0.35), (-0.1,
        // 0.25) and (0, 0.15). They are matched in any order, with a small tolerance for the sine
        // and cosine.
        var push = 0.5f * new Vector2(0f, 0.5f); // mouth (0, 1) minus food (0, 0.5)
        var expected = new[] { new Vector2(0.1f, 0f), new Vector2(0f, 0.1f), new Vector2(-0.1f, 0f), new Vector2(0f, -0.1f) };
        var velocities = drops.Select(d => d.Moveable!.Velocity).ToList();
        foreach (var v in expected) Assert.Contains(velocities, got => Vector2.Distance(got, v + push) < 1e-4f);
        Assert.All(drops, d => Assert.Equal(m_Mouth.Layer!.Transform.Position.Z, d.Transform.Position.Z, 4)); // at the mouth layer's depth
        var colours = drops.Select(d => d.Colorer!.Color).ToList();
        // Two colours over four drops must come out evenly, two of each.
        Assert.Equal(2, colours.Count(c => c == Color.Red));
        Assert.Equal(2, colours.Count(c => c == Color.Blue));
    }

    [Fact]
    public void Drops_of_food_without_colours_are_white_and_go_back_after_seven_halvings()
    {
        m_Driver.Density = 1;
        // Without a hold the drop starts to shrink at once, so the frames counted below are all
        // halvings.
        m_Driver.Hold = 0;
        m_Mouth.Eat(Berry());
        var drop = Live.Single();
        Assert.Equal(Color.White, drop.Colorer!.Color);
        int frames = 0;
        while (Live.Count > 0 && frames < 20)
        {
            Host.Step();
            frames++;
        }
        // With a decay of 0.5 per frame, 1/128 of the start is left after seven frames, and that
        // is when the drop goes back.
        Assert.Equal(7, frames);
        Assert.Same(m_Driver.Pool!.Transform, drop.Transform.Parent);
        // The layer's own entry has to go with its last drop, not stay behind as an empty set.
        Assert.Empty(m_Driver.SplatsByLayer);
    }

    [Fact]
    public void Drops_follow_their_layer_in_depth_and_an_empty_pool_skips_the_rest()
    {
        // A maximum of 2 is below the density of 4, so the burst asks for more drops than the pool
        // may give.
        m_Driver.Pool!.Maximum = 2;
        m_Driver.Pool.Count = 1;
        m_Mouth.Eat(Berry(Color.Red));
        Assert.Equal(2, Live.Count); // two of four: the pool ran dry
        m_Driver.Hold = 60;
        // No frame is stepped between this move and the assert, so the drops must follow at once
        // when the depth change is reported.
        m_Mouth.Transform.Position = new Vector3(0f, 1f, -2f);
        m_Driver.OnLayerDepthChange(m_Mouth.Layer!);
        Assert.All(Live, d => Assert.Equal(-2f, d.Transform.Position.Z, 4));
    }
}

public class PoopTests : PlaysetTest
{
    readonly PoopDriver m_Driver;
    readonly Socket m_Patch;
    readonly Socket m_Elsewhere;
    readonly PieceInventory m_Inventory;
    readonly EatingMouth m_Mouth;
    readonly Piece m_Beetle;

    /// <summary>
    /// The yard holds two places for the beetle, the patch where poops may come out and a stump
    /// elsewhere. The beetle starts on the stump, so a test that needs poops has to attach it to
    /// the patch first.
    /// </summary>
    public PoopTests()
    {
        Clock.FixedDeltaTime = 0.02f;
        Host.DeltaTime = 0.02f;
        var yard = Make("Yard");
        yard.AddComponent<Layer>();
        yard.AddComponent<PieceManager>();
        yard.AddComponent<PoopingEatObserver>();
        var inventory = Make("Inventory", yard);
        // Off until both entries have their supply and a complete template, foot and floor parts
        // included.
        inventory.SetActive(false);
        m_Inventory = inventory.AddComponent<PieceInventory>();
        foreach (var sku in new[] { "poop", "sprout" })
        {
            var entry = Make(sku, inventory).AddComponent<PieceInventoryEntry>();
            entry.Supply = 3;
            var template = PieceTests.MakePiece(sku, sku, entry.SceneObject).SceneObject;
            template.AddComponent<Alignable>();
            Make("Foot", template, 0f, -0.1f).AddComponent<FootAnchor>();
            template.AddComponent<Floorable>();
        }
        inventory.SetActive(true);

        var driverObj = Make("Pooping", yard);
        var spawner = driverObj.AddComponent<MapPieceSpawner>();
        var map = Make("Map", driverObj).AddComponent<PieceSKUMap>();
        var seed = Make("Seed to sprout", map.SceneObject).AddComponent<PieceSKUMapping>();
        // Seeds are the one food with a mapping; any other food falls back to PoopSKU and the meal
        // count.
        seed.InputSKU = "seed";
        seed.OutputSKU = "sprout";
        m_Driver = driverObj.AddComponent<PoopDriver>();
        // The floor lies at y -1, the height at which a landed piece's foot is expected.
        var grass = AcceptorTests.Grass(-1f);
        grass.Transform.SetParent(yard.Transform, true); // the observer sits above every place a critter can be
        m_Patch = grass.GetComponent<Socket>()!;
        m_Driver.Socket = m_Patch;
        var floorer = Make("Floorer").AddComponent<Floorer>();
        floorer.Floor = grass;
        m_Driver.Floorer = floorer;
        m_Driver.Dropper = Make("Gravity").AddComponent<Dropper>();
        m_Driver.Dropper.GravityStrength = 0.02f;
        m_Driver.PoopSKU = "poop";
        // These numbers shape the tests below: a poop from unmapped food needs three meals, and
        // comes out after 0.1 s, or five steps of 0.02 s, with a speed of 0.05.
        m_Driver.Rarity = 3;
        m_Driver.Delay = 0.1f;
        m_Driver.Force = 0.05f;
        var poopers = Make("Poopers", driverObj);
        // The driver goes by the SKU in this list, so a beetle counts as a pooper and a stone does
        // not.
        Make("beetle", poopers).AddComponent<SerializedPieceSKU>().SKU = "beetle";
        m_Driver.PoopingPieceList = poopers.AddComponent<PieceSKUList>();

        m_Beetle = PieceTests.MakePiece("Beetle", "beetle", yard);
        m_Beetle.SceneObject.AddComponent<Alignable>();
        Make("Rear", m_Beetle.SceneObject, -0.4f, 0.1f).AddComponent<ButtAnchor>();
        m_Mouth = Make("Mouth", m_Beetle.SceneObject, 0.4f, 0.2f).AddComponent<EatingMouth>();
        m_Elsewhere = AcceptorTests.Seat("Stump", yard);
        m_Elsewhere.Attach(m_Beetle);
    }

    /// <summary>
    /// Hands fresh pieces directly to the mouth, so reach, speed and look target play no part here.
    /// </summary>
    void Feed(string sku, int times = 1)
    {
        for (int i = 0; i < times; i++) m_Mouth.Eat(PieceTests.MakePiece(sku, sku));
    }

    /// <summary>
    /// Lists the SKUs of poops that are out but not yet settled; they leave the driver's collection
    /// once they come to rest.
    /// </summary>
    List<string> Poops => m_Driver.Poops.Select(p => p.SKU!).ToList();

    [Fact]
    public void Meals_outside_the_patch_count_and_after_enough_the_default_poop_comes_out_behind()
    {
        // Five meals are more than the rarity of 3, yet nothing may come out on the stump. The
        // count is kept, so the first meal in the patch is enough.
        Feed("berry", 5);
        Assert.Equal(5, m_Driver.PooperEatCounts[m_Beetle]);
        Host.Step(10);
        Assert.Empty(Poops);

        m_Patch.Attach(m_Beetle);
        Feed("berry");
        // Four steps are 0.08 s, short of the 0.1 s delay; three more bring it to 0.14 s, safely
        // past it.
        Host.Step(4);
        Assert.Empty(Poops); // the delay first
        Host.Step(3);
        Assert.Equal(new[] { "poop" }, Poops);
        Assert.Equal(0, m_Driver.PooperEatCounts[m_Beetle]);

        var poop = (Piece)m_Driver.Poops.Single();
        Assert.True(m_Patch.Layer!.IndexOf(poop.Socketable!.Layer!) < m_Patch.Layer.IndexOf(m_Beetle.Socketable!.Layer!)); // just behind it
        // Waits until the driver lets go of the poop, with a limit of 200 steps in case it never
        // lands.
        Host.StepUntil(() => m_Driver.Poops.Count == 0, 200);
        Assert.True(m_Patch.Contains(poop)); // landed and settled in the patch
    }

    [Fact]
    public void A_poop_from_a_rear_below_the_floor_starts_on_the_floor_and_settles()
    {
        m_Patch.Attach(m_Beetle);
        // Moves the rear to 0.05 below the floor at -1. A piece released there would already be
        // past the floor and could fall on without meeting it.
        m_Beetle.GetComponentInChildren<ButtAnchor>()!.Transform.Position = new Vector3(-0.4f, -1.05f, 0f);
        Feed("seed");
        // Searches the patch instead of the driver's list, because a sprout is found there only
        // after it has settled.
        Piece? Sprout() => m_Patch.GetContents().OfType<Piece>().FirstOrDefault(p => p.SKU == "sprout");
        Assert.True(Host.StepUntil(() => Sprout() != null, 20), "the sprout fell through the floor");
        Assert.Equal(-1f, Sprout()!.GetComponentInChildren<FootAnchor>()!.Transform.Position.Y, 3);
    }

    [Fact]
    public void Mapped_food_always_gives_its_piece_and_nothing_else_does_before_the_count()
    {
        m_Patch.Attach(m_Beetle);
        // The mapped seed gives its sprout on the very first meal, without waiting for the count
        // to reach 3.
        Feed("seed");
        Feed("berry");
        Host.Step(7);
        Assert.Equal(new[] { "sprout" }, Poops);
        Feed("seed");
        Host.Step(7);
        // Each of the two seeds took one sprout from the stock of 3.
        Assert.Equal(1, m_Inventory.GetSupply("sprout")); // two handed out
        Assert.Equal(3, m_Inventory.GetSupply("poop"));   // the berry made none: two meals, rarity 3
    }

    [Fact]
    public void Leaving_the_patch_during_the_delay_keeps_the_count_and_the_poop_goes_back()
    {
        m_Patch.Attach(m_Beetle);
        // The third berry reaches the rarity, so the poop is taken from the inventory at once and
        // then waits for the delay.
        Feed("berry", 3);
        Assert.Equal(2, m_Inventory.GetSupply("poop")); // handed out for the third meal
        // The beetle leaves before any step has run, so it is already gone when the 0.1 s are
        // over.
        m_Elsewhere.Attach(m_Beetle);
        Host.Step(7);
        Assert.Empty(Poops);
        // The count is set back when a poop really comes out, not when one is handed out, so all
        // three meals still stand.
        Assert.Equal(3, m_Driver.PooperEatCounts[m_Beetle]);
        Assert.Equal(3, m_Inventory.GetSupply("poop"));
    }

    [Fact]
    public void A_poop_waiting_when_the_driver_is_switched_off_goes_back_to_the_inventory()
    {
        m_Patch.Attach(m_Beetle);
        Feed("seed");
        Assert.Equal(2, m_Inventory.GetSupply("sprout"));
        // Switched off in the middle of the delay, while the sprout is neither in the inventory
        // nor in the patch; it has to be returned or the stock would be one short for good.
        m_Driver.SceneObject.SetActive(false);
        Assert.Equal(3, m_Inventory.GetSupply("sprout"));
        m_Driver.SceneObject.SetActive(true);
        // Ten steps are twice the delay, long enough to show that the cancelled poop does not come
        // out after the driver is switched on again.
        Host.Step(10);
        Assert.Empty(Poops);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(180f, 180f)]
    public void Poops_come_out_turned_from_straight_down_by_the_angle_to_a_random_side(float min, float max)
    {
        // Equal limits leave the side as the one random part. An angle of 0 gives (0, -0.05), 90
        // gives (±0.05, 0) and 180 gives (0, 0.05), which is why X is compared without its sign.
        m_Driver.MinAngle = min;
        m_Driver.MaxAngle = max;
        for (int i = 0; i < 8; i++)
        {
            var v = m_Driver.RandomPoopVelocity();
            float theta = min * MathF.PI / 180f;
            Assert.Equal(0.05f, v.Length(), 4);
            Assert.Equal(-MathF.Cos(theta) * 0.05f, v.Y, 4);
            Assert.Equal(MathF.Sin(theta) * 0.05f, MathF.Abs(v.X), 4);
        }
    }

    [Fact]
    public void Something_that_is_not_a_pooper_never_counts()
    {
        var stone = PieceTests.MakePiece("Stone", "stone");
        var mouth = Make("Mouth", stone.SceneObject).AddComponent<EatingMouth>();
        // Calls the driver directly, so the missing count is the driver's own decision and not the
        // result of an observer that was never reached.
        m_Driver.OnDidEat(mouth, PieceTests.MakePiece("berry", "berry"));
        Assert.False(m_Driver.PooperEatCounts.ContainsKey(stone));
    }
}

public class StagedReactorTests : PlaysetTest
{
    [Theory]
    [InlineData(0f, 1)]    // a delay of 0 reacts on the routine's second step, one frame after the start
    [InlineData(0.05f, 3)] // steps of 0.02: the timer passes 0.05 on the third add
    public void A_staged_critter_reacts_after_its_delay_in_fixed_steps(float delay, int frame)
    {
        // The fixed step and the 1/60 s frame differ on purpose: the delay adds up the fixed 0.02,
        // so it runs 0.02, 0.04, 0.06 and passes 0.05 on the third frame.
        Clock.FixedDeltaTime = 0.02f;
        Host.DeltaTime = 1f / 60f;
        var staging = Make("Staging");
        staging.AddComponent<Staging>();
        var attacher = staging.AddComponent<PieceAttacher>();
        var mapped = Make("Critter here", staging);
        mapped.AddComponent<PieceSocketMapping>();
        var reactor = mapped.AddComponent<StagedPieceFaceReactor>();
        reactor.Delay = delay;

        var critter = PieceTests.MakePiece("Critter", "critter");
        critter.SceneObject.AddComponent<Grabbable>();
        var trigger = critter.SceneObject.AddComponent<TriggerRigReaction>();
        trigger.Face = Make("Face", critter.SceneObject).AddComponent<WendlePlayset.Rigs.Face>();
        var brain = Make("Brain", critter.SceneObject);
        brain.AddComponent<WendlePlayset.Rigs.Behaviours.RigBehaviourDriver>();
        int asked = 0;
        // Counts face reaction messages and ignores others, so nothing else sent on the rig can
        // end the wait below.
        brain.AddComponent<Rigs.LoggedReceiver>().Then = m => { if (m is WendlePlayset.Rigs.Behaviours.TriggerFaceReactionMessage) asked++; };
        // The critter is assigned by hand, so the reactor has its piece without anything being
        // attached to a socket.
        reactor.Piece = critter;
        Host.Step(30); // past the trigger's own interval (0 here) from enable

        staging.GetComponent<Staging>()!.StartReactors();
        // Frames are counted from the moment the reactors start. The limit of 20 turns a reaction
        // that never comes into a failed assert instead of an endless loop.
        int frames = 0;
        while (asked == 0 && frames < 20)
        {
            Host.Step();
            frames++;
        }
        Assert.Equal(frame, frames);
        _ = attacher;
    }
}
