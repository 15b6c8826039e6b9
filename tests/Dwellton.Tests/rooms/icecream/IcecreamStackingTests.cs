/*
 * Tests how scoops and syrup land on ice cream stacks, and how a stack sways and bursts. Objects
 * come from the base class helpers, the host is stepped, and then a landing goes either through
 * Manager, which looks for a target within reach, or straight through a stack object's own Stack,
 * which takes the scoop wherever it is. The results are read from the links between objects
 * (StackedOn, StackObject), from rotator velocities and from the syrup layers found under a scoop.
 */
using System.Numerics;
using Dwellton.Puppet.Food;
using Engine;

namespace Dwellton.Kitchen.Tests;

public class IcecreamStackingTests : IcecreamTest
{
    /// <summary>
    /// The height stays at 0.4 in both rows, so only the sideways distance decides. The comparison
    /// is strict: 0.7 is refused and 0.6999 lands.
    /// </summary>
    [Theory]
    [InlineData(0.7f, false, "exactly the landing reach: refused")]
    [InlineData(0.6999f, true, "just inside")]
    public void A_scoop_lands_only_strictly_inside_a_ready_tops_reach(float distance, bool lands, string why)
    {
        var cone = Cone(Vector3.Zero);
        var scoop = Scoop(new Vector3(distance, 0.4f, 0f));
        Host.Step();
        Assert.True(lands == Manager.CanStackIcecreamStackObject(scoop), why);
        // Stack is called in the refused case too, because it must apply the same reach test
        // itself and leave StackedOn null.
        Manager.Stack(scoop);
        Assert.Equal(lands ? cone : null, scoop.StackedOn);
    }

    [Fact]
    public void Readiness_gates_landing_but_not_the_over_flag_and_a_landed_scoop_sits_on_the_point()
    {
        var cone = Cone(Vector3.Zero);
        cone.ReadyForStacking = false;
        var scoop = Scoop(new Vector3(0.2f, 0.5f, 0f));
        Host.Step();
        var machine = new SceneObject("machine");
        // The machine is a child of the scoop and is handed no stack object, so its flags and
        // actions depend on this parent link to know which scoop they serve.
        machine.Transform.SetParent(scoop.Transform, false);
        var over = machine.AddComponent<SF_OverIcecreamStackObject>();
        over.CheckTransform = scoop.Transform;
        var can = machine.AddComponent<SF_CanStackOnIcecreamStackObject>();
        // The scoop is near enough to count as over the cone, yet it may not land while
        // ReadyForStacking is false.
        Assert.True(over.IsActive);
        Assert.False(can.IsActive);

        machine.AddComponent<SA_EnableStacking>();
        // This action hangs under the cone, so running it makes the cone ready, and the scoop's
        // landing flag turns true without another step.
        var enable = new SceneObject("enable");
        enable.Transform.SetParent(cone.Transform, false);
        enable.AddComponent<SA_EnableStacking>().Run();
        Assert.True(can.IsActive);
        machine.AddComponent<SA_StackIcecreamStackObject>().Run();
        Assert.Same(cone, scoop.StackedOn);
        Assert.Same(scoop, cone.StackObject);
        // A covered cone takes no second scoop. The landed scoop is disabled, and its layer hangs
        // from the cone's stack point, so its local X and Y drop to zero from the 0.2 and 0.5 it
        // was placed at.
        Assert.False(cone.CanStackOnMe);
        Assert.False(scoop.Enabled);
        Assert.Same(cone.StackAreaPosition, scoop.Layer!.Parent);
        Assert.Equal(0f, scoop.Transform.LocalPosition.X, 5);
        Assert.Equal(0f, scoop.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void Sway_goes_up_weaker_each_level_and_a_landing_knocks_the_stack_below()
    {
        var cone = Cone(Vector3.Zero);
        var first = Scoop(new Vector3(0f, 0.4f, 0f));
        var second = Scoop(new Vector3(0f, 0.8f, 0f));
        Host.Step();
        Manager.Stack(first);
        Assert.Equal(0f, cone.Rotator!.Velocity); // a landing on a lone cone moves nothing
        Manager.Stack(second);
        // The second landing has just knocked the objects below it, so velocities are cleared to
        // leave only the sway measured next.
        foreach (var o in new IcecreamStackObject[] { cone, first, second })
        {
            o.Rotator!.Velocity = 0f;
            o.BounceScale!.Velocity = Vector3.Zero;
        }

        // Moving the cone by 0.1 gives the first scoop a velocity of 0.1 and the second 0.1 * 0.8
        // = 0.08.
        cone.Mover!.ForcePosition(cone.Transform.LocalPosition + new Vector3(0.1f, 0f, 0f));
        Host.Step();
        Assert.Equal(0.1f, first.Rotator!.Velocity, 4);
        Assert.Equal(0.08f, second.Rotator!.Velocity, 4);

        // An off-centre landing: three times its offset goes down, 0.8 for sway and 0.7 for squash per level.
        var third = Scoop(new Vector3(0.1f, 1.2f + 0.05f, 0f));
        Host.Step();
        foreach (var o in new IcecreamStackObject[] { cone, first, second }) o.Rotator!.Velocity = 0f;
        // The offset has to be read before Stack, which moves the scoop onto the point. It is
        // taken in the point's own space because the stack may be tilted by then.
        var offset = second.StackAreaPosition!.Transform.InverseTransformPoint(third.Transform.Position);
        Manager.Stack(third);
        // The knock reaches the first scoop at full strength and the cone one level weaker: an
        // offset of 0.1 would give 0.3 and then 0.24. The landing scoop itself gets no squash.
        Assert.Equal(3f * offset.X, first.Rotator.Velocity, 3);
        Assert.Equal(3f * offset.X * 0.8f, cone.Rotator.Velocity, 3);
        Assert.Equal(Vector3.Zero, third.BounceScale!.Velocity);
    }

    [Fact]
    public void The_eighteenth_above_a_cone_bursts_into_splats_with_everything_above_it()
    {
        var driverObject = new SceneObject("Splats");
        var driver = driverObject.AddComponent<FoodSplatDriver>();
        var splatLayer = new SceneObject("SplatLayer").AddComponent<Dwellton.Depth.Layer>();
        var cone = Cone(Vector3.Zero);
        cone.SplatLayer = splatLayer;
        Host.Step();
        var scoops = new List<IcecreamBall>();
        IcecreamStackObject top = cone;
        for (int i = 1; i <= 17; i++)
        {
            // At height 50 the scoop is far outside the landing reach, so it joins the stack only
            // through the direct Stack call below.
            var s = Scoop(new Vector3(0f, 50f, 0f));
            Host.Step();
            s.SplatLayer = splatLayer;
            top.Stack(s);
            scoops.Add(s);
            top = s;
        }
        // The cone counts in the chain: 1 + 17 scoops = 18, the tallest stack that holds.
        Assert.Equal(18, Chain(cone).Length);

        var eighteenth = Scoop(new Vector3(0f, 50f, 0f));
        var riding = Scoop(new Vector3(0f, 50f, 0f));
        Host.Step();
        // The scoop that goes one over the limit already carries another, to show that its load
        // bursts with it.
        eighteenth.Stack(riding);
        top.Stack(eighteenth);
        Host.Step();
        Assert.False(eighteenth.Exists());
        Assert.False(riding.Exists());
        // The burst stops at the new arrival: the old 18 stay linked, and the seventeenth scoop is
        // free to be stacked on again.
        Assert.Equal(18, Chain(cone).Length);
        Assert.True(scoops[^1].CanStackOnMe);
        Assert.DoesNotContain(eighteenth, Manager.CurrentIcecreamStackObjects);
    }

    [Fact]
    public void Syrup_grows_when_the_same_lays_a_layer_when_another_and_spreads_the_layers_up()
    {
        var cone = Cone(Vector3.Zero);
        var scoop = Scoop(new Vector3(0f, 0.4f, 0f));
        Host.Step();
        Manager.Stack(scoop);
        var chocolate = Frames("chocolate", 5);
        var caramel = Frames("caramel", 5);
        var sprinkles = Frames("sprinkles", 5);
        // The drop falls 0.1 to the side, so the later X check proves that layers are centred on
        // the stack point.
        var at = scoop.Transform.Position + new Vector3(0.1f, 0f, 0f);

        Manager.StackSyrup(Syrup(chocolate, at));
        var first = scoop.CurrentIcecreamSyrup!;
        Manager.StackSyrup(Syrup(chocolate, at));
        Host.Step();
        Assert.Same(first, scoop.CurrentIcecreamSyrup);
        // The same syrup again adds no layer but moves the existing one from frame 0 to frame 1.
        Assert.Equal(1, first.MeshAnimator!.CurrentIndex);
        Assert.Single(scoop.GetComponentsInChildren<IcecreamSyrup>());

        Manager.StackSyrup(Syrup(caramel, at));
        Manager.StackSyrup(Syrup(sprinkles, at));
        var layers = scoop.GetComponentsInChildren<IcecreamSyrup>();
        Assert.Equal(3, layers.Length);
        var point = scoop.StackAreaPosition!.Transform.Position;
        var rises = layers.Select(l => l.Transform.Position.Y - point.Y).ToArray();
        // Layers share a height of 0.1 divided by their number, so with three of them layer i sits
        // at i * 0.1 / 3.
        float[] expected = { 0f, 0.1f / 3f, 0.2f / 3f };
        for (int i = 0; i < 3; i++) Assert.Equal(expected[i], rises[i], 3);
        Assert.All(layers, l => Assert.Equal(point.X, l.Transform.Position.X, 4));
    }

    [Fact]
    public void Syrup_is_refused_by_a_covered_top_and_lands_on_two_free_tops_each_with_its_own_layer()
    {
        var cone = Cone(Vector3.Zero);
        // Both scoops are made with ready: false and still take syrup, so that setting does not
        // hold syrup back.
        var left = Scoop(new Vector3(-0.1f, 0.4f, 0f), ready: false);
        var right = Scoop(new Vector3(0.1f, 0.4f, 0f), ready: false);
        Host.Step();
        cone.Stack(left);
        // Another loose scoop right beside: both free tops are within reach of the drop.
        var at = (left.Transform.Position + right.Transform.Position) * 0.5f;
        var syrup = Syrup(Frames("chocolate", 5), at);
        Assert.False(cone.CanStackSyrup(at), "the cone has a scoop on it");
        Manager.StackSyrup(syrup);
        Assert.NotNull(left.CurrentIcecreamSyrup);
        Assert.NotNull(right.CurrentIcecreamSyrup);
        Assert.NotSame(left.CurrentIcecreamSyrup, right.CurrentIcecreamSyrup);
        Assert.True(left.CurrentIcecreamSyrup!.Transform.IsChildOf(left.Transform));
        Assert.True(right.CurrentIcecreamSyrup!.Transform.IsChildOf(right.Transform));
        Host.Step();
        Assert.Null(cone.CurrentIcecreamSyrup);
        // One drop ends as two syrups, one for each free top, with no third left over.
        Assert.Equal(2, EngineObject.FindAll<IcecreamSyrup>().Count);
    }
}
