/*
 * Checks the drops that fly when food is eaten: FoodSplatDriver takes them from a SplatdropPool,
 * throws them out from the mouth in the food's colours, shrinks them step by step and sends them
 * home. Make builds the scene with random spread, pull and gravity switched off, Food makes
 * something to eat, and Drops reads the live drops of the splat layer. The tests set the few
 * driver values they need and mostly call CreateBurst and UpdateSplats by hand, so sizes, speeds
 * and places can be compared with worked numbers. The driver's entry for a layer goes away with
 * its last drop, so a missing entry means no live drops.
 */
using System.Numerics;
using Engine;
using Dwellton.Depth;
using Dwellton.Motion2D;
using Dwellton.Puppet.Food;

namespace Dwellton.Puppet.Tests;

public class SplatTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    static readonly Color Red = new(1f, 0f, 0f, 1f);
    static readonly Color Blue = new(0f, 0f, 1f, 1f);

    sealed class Fixture
    {
        public FoodSplatDriver Driver = null!;
        public SplatdropPool Pool = null!;
        public Layer Outer = null!, Layer = null!;
        public EatingMouth Mouth = null!;
    }

    /// <summary>A splat layer inside an outer one, a mouth at (1, 2) flying crumbs in it, and a driver with a one-drop pool.</summary>
    Fixture Make(int maximum = 0)
    {
        var f = new Fixture();
        f.Outer = new SceneObject("outer").AddComponent<Layer>();
        var inner = new SceneObject("splats");
        // The splat layer needs a parent layer, because the tests move it in depth through
        // Outer.SetLocalDepth.
        inner.Transform.SetParent(f.Outer.Transform, false);
        f.Layer = inner.AddComponent<Layer>();
        f.Mouth = new SceneObject("mouth").AddComponent<EatingMouth>();
        f.Mouth.Transform.Position = new Vector3(1f, 2f, 0f);
        f.Mouth.SplatLayer = f.Layer;
        f.Driver = new SceneObject("driver").AddComponent<FoodSplatDriver>();
        // Without deviation, pull or gravity, Impact is a drop's whole speed: 0.1 in an exactly
        // known direction. A test that wants the pull sets Directionality itself.
        f.Driver.AngleDeviation = 0f;
        f.Driver.ImpactDeviation = 0f;
        f.Driver.Directionality = 0f;
        f.Driver.Impact = 0.1f;
        f.Driver.GravityAmount = 0f;
        var poolObject = new SceneObject("pool");
        // Nothing assigns the pool to the driver or the template drop to the pool; the parent
        // links tie them together. The whole tree therefore has to stand before Host.Step runs.
        poolObject.Transform.SetParent(f.Driver.Transform, false);
        f.Pool = poolObject.AddComponent<SplatdropPool>();
        f.Pool.Maximum = maximum;
        var template = new SceneObject("drop");
        template.Transform.SetParent(poolObject.Transform, false);
        template.AddComponent<Moveable>();
        template.AddComponent<MaterialColorer>();
        template.AddComponent<Splatdrop>();
        Host.Step();
        return f;
    }

    /// <summary>
    /// The Moveable is the food's body, without which a burst makes no drops. Calling this with no
    /// colours gives an empty array, the case that falls back to white.
    /// </summary>
    static Edible Food(Vector2 at, params Color[] colors)
    {
        var obj = new SceneObject("food");
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<Moveable>();
        var food = obj.AddComponent<Edible>();
        food.EdibleColors = colors;
        return food;
    }

    /// <summary>
    /// Takes a snapshot, so the result stays usable when later steps change the driver's set. A
    /// layer without an entry counts as having no drops.
    /// </summary>
    static Splatdrop[] Drops(Fixture f) => f.Driver.SplatsByLayer.TryGetValue(f.Layer, out var set) ? set.ToArray() : Array.Empty<Splatdrop>();

    [Fact]
    public void A_burst_of_four_flies_round_the_compass_in_the_food_colours_plus_the_pull_toward_the_mouth()
    {
        var f = Make();
        f.Driver.Density = 4;
        f.Driver.Directionality = 0.5f;
        // Moves the splat layer in depth before the burst, so the Z check below can tell drops
        // placed on the layer from drops left at a fixed depth.
        f.Outer.SetLocalDepth(f.Layer, 2f);
        // The food sits 1 left of the mouth: every drop also gets half that vector.
        f.Driver.CreateBurst(f.Mouth, Food(new Vector2(0f, 2f), Red, Blue));

        var drops = Drops(f).OrderBy(d => d.Colorer!.Color == Red ? 0 : 1).ToArray();
        Assert.Equal(4, drops.Length);
        // Food at (0, 2) and mouth at (1, 2) give (1, 0), times 0.5 is (0.5, 0). Taking that off
        // leaves the burst alone: four drops 360 / 4 = 90 degrees apart at speed 0.1.
        var velocities = Drops(f).Select(d => d.Moveable!.Velocity - new Vector2(0.5f, 0f)).ToArray();
        foreach (var expected in new[] { new Vector2(0.1f, 0f), new Vector2(0f, 0.1f), new Vector2(-0.1f, 0f), new Vector2(0f, -0.1f) })
            Assert.Contains(velocities, v => Vector2.Distance(v, expected) < 1e-5f);
        Assert.Equal(2, drops.Count(d => d.Colorer!.Color == Red));
        Assert.Equal(2, drops.Count(d => d.Colorer!.Color == Blue));
        foreach (var d in Drops(f))
        {
            // Stepped once at creation, at the splat layer's depth.
            Assert.Equal(1, d.FrameCount);
            // Drops start at the mouth, not at the food. After one step the drop thrown to the
            // right stands at (1 + 0.5 + 0.1, 2) = (1.6, 2).
            var p = d.Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(1f, 2f) + d.Moveable!.Velocity) < 1e-5f);
            Assert.Equal(f.Layer.Transform.Position.Z, p.Z, 5);
        }
    }

    [Fact]
    public void Colours_cycle_by_index_and_food_without_colours_gives_white()
    {
        var f = Make();
        var food = Food(Vector2.Zero, Red, Blue);
        Assert.Equal(new[] { Red, Blue, Red, Blue }, Enumerable.Range(0, 4).Select(i => f.Driver.GetEdibleColor(food, i)));
        Assert.Equal(Color.White, f.Driver.GetEdibleColor(Food(Vector2.Zero), 3));
    }

    [Fact]
    public void A_drop_holds_its_size_then_halves_and_goes_home_after_seven_halvings_and_the_layer_is_let_go()
    {
        var f = Make();
        f.Driver.Density = 1;
        f.Driver.Hold = 10;
        f.Driver.Decay = 0.5f;
        f.Driver.CreateBurst(f.Mouth, Food(Vector2.Zero, Red));
        var drop = Drops(f).Single();
        var sizes = new List<float> { drop.Scale };
        // Ends when the driver lets the layer go, which should take 16 passes: nine more at full
        // size and seven halvings. The bound of 30 makes a drop that never goes home fail the
        // comparison instead of hanging the run.
        for (int i = 0; i < 30 && f.Driver.SplatsByLayer.ContainsKey(f.Layer); i++)
        {
            f.Driver.UpdateSplats();
            // The last size is read when the drop is already back in the pool, so going home must
            // leave Scale as it was.
            sizes.Add(drop.Scale);
        }
        // Ten steps at full size (the one at creation counted), then 0.5 … 0.0078125, back in the pool.
        Assert.Equal(Enumerable.Repeat(1f, 10).Concat(new[] { 0.5f, 0.25f, 0.125f, 0.0625f, 0.03125f, 0.015625f, 0.0078125f }), sizes);
        Assert.Same(f.Pool.Transform, drop.Transform.Parent);
        Assert.Equal(Vector2.Zero, drop.Moveable!.Velocity);

        // No drops left: a later depth change reaches no driver.
        f.Outer.SetLocalDepth(f.Layer, 5f);
        Assert.Empty(f.Driver.SplatsByLayer);
    }

    [Fact]
    public void When_the_splat_layer_moves_its_live_drops_follow_at_once_keeping_x_and_y()
    {
        var f = Make();
        f.Driver.Density = 3;
        f.Driver.CreateBurst(f.Mouth, Food(Vector2.Zero, Red));
        var before = Drops(f).Select(d => d.Transform.Position).ToArray();
        // No UpdateSplats follows, so the drops can only have moved in answer to the depth change
        // itself.
        f.Outer.SetLocalDepth(f.Layer, 4f);
        float z = f.Layer.Transform.Position.Z;
        // Guards the comparison below: if the depth had stayed the same, drops that never moved
        // would pass too.
        Assert.NotEqual(before[0].Z, z);
        Assert.Equal(before.Select(p => new Vector3(p.X, p.Y, z)), Drops(f).Select(d => d.Transform.Position));
    }

    [Fact]
    public void An_exhausted_pool_a_mouth_without_a_splat_layer_and_food_without_a_body_make_no_drops()
    {
        var f = Make(maximum: 1);
        f.Driver.Density = 5;
        f.Driver.CreateBurst(f.Mouth, Food(Vector2.Zero, Red));
        Assert.Equal(2, Drops(f).Length);

        // A second scene with the default maximum, which lets a burst of four through in full. If
        // nothing appears here, the missing layer or body is the cause and not the pool.
        var g = Make();
        g.Mouth.SplatLayer = null;
        g.Driver.CreateBurst(g.Mouth, Food(Vector2.Zero, Red));
        var bodiless = new SceneObject("paper").AddComponent<Edible>();
        // This overload is given the layer directly, so the missing Moveable is the only thing in
        // the way.
        g.Driver.CreateBurst(bodiless, g.Layer);
        Assert.Empty(g.Driver.SplatsByLayer);
    }

    [Theory]
    [InlineData(0f, 1f, 180f, "straight up: turned half round about z, not flipped over")]
    [InlineData(1f, 0f, 90f, "to the right")]
    [InlineData(0f, -1f, 0f, "straight down: no turn")]
    public void A_drop_points_along_its_velocity_and_keeps_its_turn_when_it_stops(float x, float y, float degrees, string why)
    {
        var f = Make();
        var drop = f.Pool.Depool()!;
        drop.Moveable!.Velocity = new Vector2(x, y);
        drop.UpdateSplatdrop(Vector2.Zero);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        // A quaternion and its negative are the same turn, hence the absolute value. A dot product
        // above 0.9999 allows about 1.6 degrees of error. A half turn about x instead of z would
        // give 0 and fail.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, drop.Rotation)) > 0.9999f, why);
        // A zero velocity has no direction, and normalising it would give NaN, so the drop must
        // keep its last turn.
        drop.Moveable.Velocity = Vector2.Zero;
        drop.UpdateSplatdrop(Vector2.Zero);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, drop.Rotation)) > 0.9999f, "no velocity: the turn stays");
        Assert.False(float.IsNaN(drop.Rotation.W));
    }

    [Fact]
    public void A_mouth_with_a_splatting_observer_bursts_when_it_has_eaten()
    {
        var f = Make();
        f.Driver.Density = 3;
        // The observer gets no reference to the driver, so the driver is placed below the mouth
        // that carries the observer. With an EatDelay of 0 the meal ends within Eat, and the drops
        // can be counted without a host step.
        f.Driver.Transform.SetParent(f.Mouth.Transform, false);
        f.Mouth.SceneObject.AddComponent<SplattingEatObserver>();
        f.Mouth.EatDelay = 0f;
        f.Mouth.Eat(Food(Vector2.Zero, Red));
        Assert.Equal(3, Drops(f).Length);
    }
}
