/*
 * Tests the suppliers of the ice cream room: tubs with their scoops, cones, and syrup bottles with
 * their drops. Helpers build templates under an inactive object and hand them to a manager as
 * prefabs. The tub and cone tests then step the host and note when new objects appear, while the
 * others call the managers, bottles or SA_ actions directly. An action is placed under the tub,
 * scoop, cone or bottle it should serve, since that parent link is all that ties them together.
 */
using System.Numerics;
using Dwellton.Depth;
using Dwellton.Utils;
using Engine;
using WendleMesh;
using Clock = Engine.Clock;

namespace Dwellton.Kitchen.Tests;

public class IcecreamSupplyTests : IcecreamTest
{
    /// <summary>
    /// Parent of the prefab templates. It is inactive, so the FindAll counts in these tests see
    /// spawned copies and not the templates themselves.
    /// </summary>
    readonly SceneObject m_Templates;

    public IcecreamSupplyTests()
    {
        m_Templates = new SceneObject("Templates");
        m_Templates.Transform.SetParent(Room.Transform, false);
        m_Templates.SetActive(false);
    }

    /// <summary>
    /// The three animations share the flavour's name with a different ending, so a test can tell
    /// from the animation's name which picture is shown. The default of 5 tub frames makes a tub of
    /// 4 scoops.
    /// </summary>
    IcecreamConfig Flavour(string name, float weight = 100f, int tubFrames = 5)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(m_Templates.Transform, false);
        var config = obj.AddComponent<IcecreamConfig>();
        config.PriorityWeight = weight;
        config.MeshAnimation_Bowl = Frames(name + "Tub", tubFrames);
        config.MeshAnimaiton_OnTopOfStack = Frames(name + "Top", 1);
        config.MeshAnimation_InsideStack = Frames(name + "Inside", 1);
        return config;
    }

    /// <summary>
    /// Builds a tub with its scoop prefab, a point 0.5 above its origin where scoops appear, and a
    /// child that carries the tub's picture. The scoop is moved under the inactive parent too,
    /// otherwise it would count as a live object in the room.
    /// </summary>
    SceneObject TubTemplate()
    {
        var scoop = Scoop(Vector3.Zero);
        scoop.Transform.SetParent(m_Templates.Transform, false);
        var obj = new SceneObject("Tub");
        obj.Transform.SetParent(m_Templates.Transform, false);
        obj.AddComponent<Layer>();
        obj.AddComponent<Mover>();
        var bowl = obj.AddComponent<IcecreamBowl>();
        bowl.Prefab_IcecreamBall = scoop.SceneObject;
        var point = new SceneObject("ScoopPoint");
        point.Transform.SetParent(obj.Transform, false);
        point.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        bowl.IcecreamBallSpawnPosition = point.AddComponent<Layer>();
        var picture = new SceneObject("Picture");
        picture.Transform.SetParent(obj.Transform, false);
        bowl.MeshAnimationSource = picture.AddComponent<MeshAnimationSource>();
        bowl.MeshAnimator = picture.AddComponent<MeshAnimator>();
        return obj;
    }

    /// <summary>
    /// Sets up the manager before the first step, so that it starts with its prefab, flavours and
    /// places filled in. Vanilla is only in the general list, so a vanilla tub among the first ones
    /// would show that the initial flavours had been passed over.
    /// </summary>
    IcecreamBowlManager Tubs(int places, params IcecreamConfig[] initial)
    {
        var manager = Room.AddComponent<IcecreamBowlManager>();
        manager.Prefab_IcecreamBowl = TubTemplate();
        manager.InitialIcecreamConfigs = initial;
        manager.IcecreamConfigs = new[] { Flavour("vanilla") };
        // Places stand 2 apart from x = -3 at height -1, so two places are at x = -3 and x = -1.
        manager.SpawnPositions = Enumerable.Range(0, places).Select(i =>
        {
            var t = new SceneObject("Place" + i).Transform;
            t.SetParent(Room.Transform, false);
            t.Position = new Vector3(-3f + 2f * i, -1f, 0f);
            return (Transform?)t;
        }).ToArray();
        return manager;
    }

    [Fact]
    public void Tubs_rise_from_two_below_their_places_one_frame_and_a_delay_apart_first_flavours_first()
    {
        var firsts = new[] { Flavour("mint"), Flavour("berry") };
        var manager = Tubs(2, firsts);
        var rose = new List<(float Time, Vector3 Start, IcecreamBowl Bowl)>();
        Host.Step();
        float start = Clock.Time;
        // 160 frames at 60 a second are about 2.67 seconds: enough for the second tub to appear
        // just after 2 seconds and finish rising.
        for (int frame = 0; frame < 160; frame++)
        {
            int before = rose.Count;
            Host.Step();
            // A tub is recorded on the first frame it is seen, which catches its position before
            // it has risen far.
            foreach (var b in EngineObject.FindAll<IcecreamBowl>())
                if (!rose.Any(r => r.Bowl == b)) rose.Add((Clock.Time - start, b.Transform.Position, b));
        }
        Assert.Equal(2, rose.Count);
        // The upper bound leaves two and a half frames of slack, while a tub that comes before its
        // full second fails.
        Assert.InRange(rose[0].Time, 1f, 1f + 2.5f / 60f);
        Assert.InRange(rose[1].Time, 2f, 2f + 2.5f / 60f);
        for (int i = 0; i < 2; i++)
        {
            var place = manager.SpawnPositions[i]!.Position;
            // The start is two below the place, at -3 for a place at -1. The check asks only for
            // lower than -2.5, because the tub may already have moved when first seen.
            Assert.True(rose[i].Start.Y < place.Y - 1.5f, $"tub {i} starts low, at {rose[i].Start}");
            Assert.True(Vector3.Distance(place, rose[i].Bowl.Transform.Position) < 0.05f, $"tub {i} rose into place");
        }
        // Names are sorted before comparing, so the test does not depend on which initial flavour
        // goes to which place.
        Assert.Equal(new[] { "berry", "mint" }, rose.Select(r => r.Bowl.IcecreamConfig!.Name).Order());
    }

    /// <summary>
    /// The weights add up to 400, so the first flavour covers draws up to 100 / 400 = 0.25, that
    /// value included. A draw of 0.2501 stands for 100.04 and falls to the second.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "the bottom end")]
    [InlineData(0.25f, 0, "on the boundary: the earlier flavour")]
    [InlineData(0.2501f, 1, "just past it")]
    [InlineData(1f, 1, "the top end")]
    public void Flavours_of_weight_100_and_300_split_the_draw_at_a_quarter(float draw, int expected, string why)
    {
        var manager = Tubs(1);
        var flavours = new[] { Flavour("light", 100f), Flavour("heavy", 300f) };
        manager.IcecreamConfigs = flavours;
        Assert.True(flavours[expected] == manager.PickByWeight(draw), why);
    }

    [Fact]
    public void A_tub_gives_one_scoop_fewer_than_its_frames_and_is_empty_after_the_last()
    {
        var manager = Tubs(1, Flavour("choc"));
        // 80 frames are about 1.33 seconds, past the one-second wait before the first tub.
        Host.Step(80);
        var bowl = EngineObject.FindFirst<IcecreamBowl>()!;
        // Five frames give four scoops, and the one already lying in the tub is among the four.
        Assert.Equal(4, bowl.BallsLeft);
        var machine = new SceneObject("machine");
        machine.Transform.SetParent(bowl.Transform, false);
        var empty = machine.AddComponent<SF_IcecreamBowlEmpty>();

        var taken = new List<IcecreamBall>();
        for (int i = 0; i < 4; i++)
        {
            // The scoop is fetched anew on each pass, because the tub puts a new one in place
            // after the last was taken.
            var ball = bowl.CurrentIcecreamBall!;
            Assert.StartsWith("chocTop", ball.MeshAnimationSource!.Animation!.Name, StringComparison.Ordinal);
            var hand = new SceneObject("hand");
            hand.Transform.SetParent(ball.Transform, false);
            var exit = hand.AddComponent<SF_ExitBowl>();
            Assert.False(exit.IsActive);
            // The scoop leaves the tub's hierarchy with its world position kept and is then moved
            // 3 to the side. Only after both does the exit flag turn true.
            ball.Transform.SetParent(Room.Transform, true);
            ball.Transform.Position += new Vector3(3f, 0f, 0f);
            Assert.True(exit.IsActive);
            hand.AddComponent<SA_IcecreamBallScoop>().Run();
            taken.Add(ball);
            // Runs after the scoop action and makes the tub count down and offer its next scoop.
            // The distinct count below fails if the same scoop were handed out twice.
            hand.AddComponent<SA_IcecreamBallScoopUpdateBowl>().Run();
            Assert.True(ball.CanStackSyrupOnThisObject);
        }
        Assert.Equal(0, bowl.BallsLeft);
        Assert.True(empty.IsActive);
        Assert.Equal(4, taken.Distinct().Count());
        // The picture moves on one frame per scoop, from 0 to 4, so the last frame is reached
        // exactly when the tub is empty.
        Assert.Equal(bowl.MeshAnimator!.LastIndex, bowl.MeshAnimator.CurrentIndex);

        machine.AddComponent<SA_GetNewIcecreamBowl>().Run();
        // The new tub is there at once, without a step, and the empty one still exists beside it.
        Assert.Equal(2, EngineObject.FindAll<IcecreamBowl>().Count);
    }

    [Fact]
    public void Cones_come_after_a_pause_one_a_second_into_free_places_only()
    {
        var manager = Room.AddComponent<IcecreamConeManager>();
        var template = Cone(Vector3.Zero);
        // The template cone is put away before the first step, so it neither takes a place nor
        // adds to the counts.
        template.Transform.SetParent(m_Templates.Transform, false);
        manager.Prefab_IcecreamCone = template.SceneObject;
        manager.IcecreamConeSpawns = Enumerable.Range(0, 2).Select(i =>
        {
            var place = new SceneObject("ConePlace" + i);
            place.Transform.SetParent(manager.Transform, false);
            place.Transform.Position = new Vector3(i, 0f, 0f);
            return (IcecreamConeSpawn?)new IcecreamConeSpawn { SpawnLayer = place.AddComponent<Layer>() };
        }).ToArray();
        var appeared = new List<float>();
        Host.Step();
        float start = Clock.Time;
        // Six seconds would be time for further cones at one a second after 3.33, so a count of
        // two shows that full places stop the supply.
        for (int frame = 0; frame < 360; frame++)
        {
            int before = EngineObject.FindAll<IcecreamCone>().Count;
            Host.Step();
            if (EngineObject.FindAll<IcecreamCone>().Count > before) appeared.Add(Clock.Time - start);
        }
        Assert.Equal(2, appeared.Count);
        // The window runs from one frame early to two frames late, since a cone can only be
        // noticed on a frame boundary.
        Assert.InRange(appeared[0], 3.33f - 1f / 60f, 3.33f + 2f / 60f);
        Assert.InRange(appeared[1] - appeared[0], 1f - 1f / 60f, 1f + 1f / 60f);
        var cones = manager.IcecreamConeSpawns.Select(s => s!.IcecreamCone!).ToArray();
        Assert.Equal(1f, cones[1].Transform.Position.X, 4);

        // A direct call with both places taken must do nothing.
        manager.SpawnCone();
        Assert.Equal(2, EngineObject.FindAll<IcecreamCone>().Count);
        var machine = new SceneObject("machine");
        machine.Transform.SetParent(cones[0].Transform, false);
        // Unregistering empties the place in the manager's list. Without it the next request would
        // find no free place.
        machine.AddComponent<SA_UnregisterIcecreamCone>().Run();
        Assert.Null(manager.IcecreamConeSpawns[0]!.IcecreamCone);
        machine.AddComponent<SA_GetNewIcecreamCone>().Run();
        Assert.NotNull(manager.IcecreamConeSpawns[0]!.IcecreamCone);
        Assert.NotSame(cones[0], manager.IcecreamConeSpawns[0]!.IcecreamCone);
    }

    /// <summary>
    /// Builds a bottle with a two-frame picture, frame 0 at rest and frame 1 squeezed, a nozzle
    /// where drops appear, and a drop prefab of its own.
    /// </summary>
    SceneObject BottleTemplate(string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(m_Templates.Transform, false);
        obj.AddComponent<Layer>();
        var mover = obj.AddComponent<Mover>();
        mover.MoveSpace = MoverSpace.Self;
        var bottle = obj.AddComponent<IcecreamBottle>();
        var picture = new SceneObject("Picture");
        picture.Transform.SetParent(obj.Transform, false);
        picture.AddComponent<MeshAnimationSource>().Animation = Frames(name, 2);
        bottle.MeshAnimator = picture.AddComponent<MeshAnimator>();
        var nozzle = new SceneObject("Nozzle");
        nozzle.Transform.SetParent(obj.Transform, false);
        bottle.DispenseSpawnPosition = nozzle.AddComponent<Layer>();
        var drop = new SceneObject("Drop");
        drop.Transform.SetParent(m_Templates.Transform, false);
        drop.AddComponent<Layer>();
        drop.AddComponent<IcecreamDrop>();
        bottle.Prefab_DispenseDrop = drop;
        return obj;
    }

    [Fact]
    public void The_first_bottle_goes_left_the_second_right_and_a_left_bottle_is_replaced_on_the_left()
    {
        var manager = Room.AddComponent<IcecreamBottleManager>();
        manager.Spawn_Left = new SceneObject("Left").AddComponent<Layer>();
        manager.Spawn_Right = new SceneObject("Right").AddComponent<Layer>();
        manager.Spawn_Left.Transform.SetParent(manager.Transform, false);
        manager.Spawn_Right.Transform.SetParent(manager.Transform, false);
        manager.Prefab_Bottles_Left = new[] { BottleTemplate("Chocolate") };
        manager.Prefab_Bottles_Right = new[] { BottleTemplate("Sprinkles") };

        // Null means that no bottle is asking, so the first empty side is filled, with left tried
        // before right.
        manager.SpawnBottle(null);
        var first = manager.CurrentBottle_Left!;
        Assert.NotNull(first);
        Assert.Null(manager.CurrentBottle_Right);
        var machine = new SceneObject("machine");
        machine.Transform.SetParent(first.Transform, false);
        machine.AddComponent<SA_SpawnIcecreamBottle>().Run();
        Assert.NotSame(first, manager.CurrentBottle_Left);
        Assert.Null(manager.CurrentBottle_Right); // the left one asked, so the left side, even with the right empty
        // The replaced bottle is only dropped from the manager's left slot. It still exists.
        Assert.True(first.Exists());
        manager.SpawnBottle(null);
        Assert.NotNull(manager.CurrentBottle_Right);
        Assert.Same(manager.Spawn_Right, manager.CurrentBottle_Right!.Layer!.Parent);
    }

    [Fact]
    public void Two_squeezes_keep_the_bottle_squeezed_until_a_moment_after_the_second()
    {
        var template = BottleTemplate("Caramel");
        var bottle = EngineObject.Instantiate(template, Room.Transform, false).GetComponent<IcecreamBottle>()!;
        bottle.SceneObject.SetActive(true);
        var falling = new SceneObject("Falling").AddComponent<Layer>();
        bottle.DropFallLayer = falling;
        Host.Step();
        bottle.Dispense();
        // The second squeeze comes 6 frames into the first, before the bottle has been released.
        Host.Step(6);
        var machine = new SceneObject("machine");
        machine.Transform.SetParent(bottle.Transform, false);
        machine.AddComponent<SA_IcecreamBottleDispense>().Run();
        var frames = new List<int>();
        for (int i = 0; i < 14; i++)
        {
            Host.Step();
            frames.Add(bottle.MeshAnimator!.CurrentIndex);
        }
        // The squeezed picture holds for 8 frames counted from the second squeeze. If the first
        // squeeze still released the bottle, it would do so after only 8 - 6 = 2 of them.
        Assert.Equal(Enumerable.Repeat(1, 8).Concat(Enumerable.Repeat(0, 6)), frames);
        // Each squeeze leaves its own drop under the fall layer, even though the two overlap.
        Assert.Equal(2, falling.ChildCount);
    }
}
