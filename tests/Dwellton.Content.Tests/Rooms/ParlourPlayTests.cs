/*
 * Drives the ice-cream room with mouse drags and checks the stacks of scoops that come of them. A
 * cone and its scoops form a chain, linked upward by StackObject and downward by StackedOn; Top
 * and Height walk it, and Scoop and Pour act on whatever lies on top at the time. Both tests start
 * the scene and let it run 330 frames before looking anything up. The first is one long run in
 * which each stage builds on the state left by the stage before; the second splits its drag into
 * Hold and Release, so that the reach can be checked before the meal.
 */
using System.Numerics;
using Dwellton.Content.Rooms;
using Dwellton.Content.Rooms.IceCream;
using Engine;

namespace Dwellton.Content.Tests.Rooms;

/// <summary>The baked ice-cream room, opened from its bundles and played headless with a seeded mouse.</summary>
public sealed class ParlourPlayTests : BakedRoomPlay
{
    static IcecreamStackObject Top(IcecreamStackObject o)
    {
        while (o.StackObject is { } up) o = up;
        return o;
    }

    /// <summary>
    /// Counts the links above the given object, which is itself left out: a bare cone gives 0, a
    /// cone with three scoops gives 3.
    /// </summary>
    static int Height(IcecreamStackObject o)
    {
        int n = 0;
        for (var up = o.StackObject; up != null; up = up.StackObject) n++;
        return n;
    }

    /// <summary>
    /// The tub must have a ball ready. The target is worked out before the drag, from the stack
    /// area of the present top, because a successful drop makes the scoop itself the new top.
    /// </summary>
    void Scoop(IcecreamBowl tub, IcecreamCone cone)
    {
        var scoop = tub.CurrentIcecreamBall!;
        int before = Height(cone);
        var target = Top(cone).StackAreaPosition!.Transform.Position + new Vector3(0f, 0.2f, 0f);
        Drag(scoop.Transform.Position + new Vector3(0f, 0.3f, 0f), target);
        Assert.Equal(before + 1, Height(cone));
        Assert.Same(scoop, Top(cone));
    }

    /// <summary>
    /// Works on a clone made and destroyed within the call, so repeated pours start alike. The
    /// template may be inactive, but needs a parent, as the clone goes under its grandparent.
    /// </summary>
    void Pour(string bottleName, IcecreamCone cone)
    {
        var template = EngineObject.FindAll<IcecreamBottle>(includeInactive: true).First(b => b.Name == bottleName);
        var bottle = EngineObject.Instantiate(template.SceneObject, template.Transform.Parent!.Parent, false).GetComponent<IcecreamBottle>()!;
        bottle.SceneObject.SetActive(true);
        bottle.DropFallLayer = template.DropFallLayer;
        var top = Top(cone);
        // The position forced next is computed from scene positions, so the mover is put in scene
        // space first. Taking off the spawn point's local position places the bottle by its
        // outlet, not its origin.
        bottle.GetComponent<Dwellton.Utils.Mover>()!.MoveSpace = Dwellton.Utils.MoverSpace.Scene;
        bottle.GetComponent<Dwellton.Utils.Mover>()!.ForcePosition(top.Transform.Position + new Vector3(0f, 0.1f, 0f) - bottle.DispenseSpawnPosition!.Transform.LocalPosition - new Vector3(0f, 0.95f, 0f));
        m_Host.Step();
        bottle.Dispense();
        m_Host.Step(60);
        EngineObject.Destroy(bottle.SceneObject);
        m_Host.Step();
    }

    [Fact]
    public void Three_scoops_from_three_tubs_on_a_cone_take_syrups_and_a_tub_emptied_rises_anew()
    {
        m_Host.Start(PlaceholderRooms.PathOf(ParlourScene.Floor));
        m_Host.Step(330);
        // Sorting gives the arrays a fixed meaning: tubs[0] is the lowest spawn index, looked up
        // again at the end, and cones run from left to right.
        var tubs = EngineObject.FindAll<IcecreamBowl>().OrderBy(t => t.SpawnIndex).ToArray();
        var cones = EngineObject.FindAll<IcecreamCone>().OrderBy(c => c.Transform.Position.X).ToArray();
        Assert.Equal(3, tubs.Length);
        Assert.Equal(3, cones.Length);
        Assert.Equal(3, tubs.Select(t => t.IcecreamConfig!.Name).Distinct().Count());
        Assert.All(tubs, t => Assert.Equal(ParlourScene.TubY, t.Transform.Position.Y, 1));
        Assert.Equal(2, EngineObject.FindAll<IcecreamBottle>().Count);

        var cone = cones[0];
        foreach (var tub in tubs) Scoop(tub, cone);
        var top = Top(cone);
        // Removing the prefix and adding it back gives one expected name for either spelling:
        // "Mint" and "FlavourMint" both become "FlavourMint".
        Assert.Equal("Flavour" + tubs[2].IcecreamConfig!.Name.Replace("Flavour", ""), top.IcecreamConfig!.Name);

        Pour("BottleChocolate", cone);
        var first = top.CurrentIcecreamSyrup;
        Assert.NotNull(first);
        Pour("BottleChocolate", cone);
        Assert.Same(first, top.CurrentIcecreamSyrup);
        Assert.True(first!.MeshAnimator!.CurrentIndex >= 1, "the same syrup again grows the layer");
        Pour("BottleCaramel", cone);
        Assert.NotSame(first, top.CurrentIcecreamSyrup);
        // Two layers means the caramel was added while the chocolate one stayed on the scoop.
        Assert.Equal(2, top.GetComponentsInChildren<IcecreamSyrup>().Length);

        // Fed to the rabbit: the cone and its scoops are eaten, and a new cone takes the place.
        var rabbit = EngineObject.FindAll<Dwellton.Puppet.PuppetMaster>().Single(p => p.Name == "Rabbit");
        var mouth = rabbit.GetComponentInChildren<Dwellton.Puppet.Food.EatingMouth>()!;
        var eaten = new List<Dwellton.Puppet.Food.IEdible>();
        mouth.OnDidEat += (_, food) => eaten.Add(food);
        // Collected from the top down before the drag, since the chain can't be walked once the
        // cone is gone.
        var scoops = new[] { Top(cone), Top(cone).StackedOn!, Top(cone).StackedOn!.StackedOn! };
        Drag(cone.Transform.Position + new Vector3(0f, -0.4f, 0f), mouth.Transform.Position + new Vector3(0f, -0.4f, 0f));
        m_Host.Step(60);
        // The meal is reported once, for the whole cone, although its three scoops vanish with it.
        Assert.Single(eaten);
        Assert.False(cone.Exists());
        Assert.All(scoops, o => Assert.False(o.Exists()));
        Assert.Equal(3, EngineObject.FindAll<IcecreamCone>().Count);

        // Empty the first tub onto the second cone: its last scoop leaves it, it sinks and a new one rises there.
        var emptied = tubs[0];
        while (emptied.BallsLeft > 0 && emptied.CurrentIcecreamBall != null) Scoop(emptied, cones[1]);
        // The loop also stops when no ball is ready, so the count is what shows that the tub
        // really ran out.
        Assert.Equal(0, emptied.BallsLeft);
        m_Host.Step(150);
        Assert.False(emptied.Exists());
        var fresh = EngineObject.FindAll<IcecreamBowl>().Single(t => t.SpawnIndex == 0);
        Assert.NotNull(fresh.CurrentIcecreamBall);
        AssertNoErrors();
    }

    [Fact]
    public void A_cone_held_out_to_a_friend_in_its_rest_pose_is_reached_for_and_eaten_by_that_friend()
    {
        m_Host.Start(PlaceholderRooms.PathOf(ParlourScene.Floor));
        m_Host.Step(330);
        var friends = EngineObject.FindAll<Dwellton.IceCreamPuppet>().ToDictionary(p => p.Name);
        var rabbit = friends["Rabbit"];
        var cat = friends["Cat"];
        // Single fails the test if a friend has no switcher or more than one.
        Dwellton.Puppet.Behaviours.IceCreamBehaviourSwitcher Switcher(Dwellton.IceCreamPuppet p)
            => p.GetComponentsInChildren<Dwellton.Puppet.Behaviours.IceCreamBehaviourSwitcher>().Single();
        // Only the room's set runs, and it stands each friend in the room's rest pose.
        Assert.All(friends.Values, p =>
        {
            Assert.False(p.Transform.Find("Behaviours/Default")!.SceneObject.ActiveInHierarchy);
            Assert.NotNull(p.RestPose);
            Assert.Contains(p.RestPose!, p.GetComponent<Dwellton.Puppet.PuppetMaster>()!.Poser!.Aggregator.Lists);
        });

        var cone = EngineObject.FindAll<IcecreamCone>().OrderBy(c => c.Transform.Position.X).First();
        var mouth = rabbit.GetComponentInChildren<Dwellton.Puppet.Food.EatingMouth>()!;
        var meals = new List<Dwellton.Puppet.Food.IEdible>();
        mouth.OnDidEat += (_, food) => meals.Add(food);
        // A quick drag, as a child makes it: the cone keeps up with the finger.
        Hold(cone.Transform.Position + new Vector3(0f, -0.4f, 0f), mouth.Transform.Position + new Vector3(0.3f, -0.5f, 0f), frames: 8, rest: 6);
        // These checks come before Release because the reach exists while the cone is still held
        // out.
        Assert.True(Switcher(rabbit).IsHoldingCone, "the rabbit reaches for the cone held out to it");
        Assert.False(Switcher(cat).IsHoldingCone);
        var poser = rabbit.GetComponent<Dwellton.Puppet.PuppetMaster>()!.Poser!;
        Assert.Contains(poser.Aggregator.Lists, l => l is Dwellton.Puppet.Pose { Name: "IceCreamReach" });
        Release(90);
        // Only the rabbit's mouth is listened to, so one meal here also tells who ate the cone.
        Assert.Single(meals);
        Assert.False(cone.Exists());
        Assert.All(friends.Values, p => Assert.False(Switcher(p).IsHoldingCone));
        AssertNoErrors();
    }
}
