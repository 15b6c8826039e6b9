/*
 * Checks how sauces and salt get from a bottle onto a sandwich ingredient, and how bottles return
 * to their sides. Copies are made from originals kept under an inactive parent, and results are
 * read by counting active objects in the room. Some tests skip the bottle and apply a drop to an
 * ingredient directly, others drive the bottle by moving its nozzle or squeezing it. Timed
 * behaviour is followed by stepping the host, sixty steps to a second.
 */
using System.Numerics;
using Dwellton.Depth;
using Engine;
using WendleMesh;

namespace Dwellton.Kitchen.Tests;

public class CondimentTests : KitchenTest
{
    readonly SceneObject m_Templates;
    readonly SceneObject m_Splat;

    public CondimentTests()
    {
        m_Templates = new SceneObject("Templates");
        m_Templates.Transform.SetParent(Room.Transform, false);
        // Whatever hangs under this object is inactive in the hierarchy, so the originals neither
        // act in the room nor count as results.
        m_Templates.SetActive(false);
        m_Splat = new SceneObject("Splat");
        m_Splat.Transform.SetParent(m_Templates.Transform, false);
    }

    /// <summary>
    /// Copies are recognised by the start of their name, so any suffix added in copying does no
    /// harm. The original splat shares the name and is left out only because its parent is
    /// inactive.
    /// </summary>
    int Splats => Room.GetComponentsInChildren<Transform>().Count(t => t.SceneObject.Name.StartsWith("Splat", StringComparison.Ordinal) && t.SceneObject.ActiveInHierarchy);

    Condiment Template(CondimentType type, SceneObject? grain = null)
    {
        var c = CondimentOf(type, 4, grain);
        c.Transform.SetParent(m_Templates.Transform, false);
        c.SplatPrefab = m_Splat;
        return c;
    }

    /// <summary>A drop of <paramref name="condiment"/> that has touched <paramref name="item"/>'s trigger, with its apply action.</summary>
    SA_ApplyCondiment DropOn(SandwichStackObject item, Condiment condiment)
    {
        var drop = new SceneObject("Drop");
        drop.Transform.SetParent(Room.Transform, false);
        drop.AddComponent<CondimentDrop>().Prefab_Condiment = condiment.SceneObject;
        var condition = drop.AddComponent<TriggerCheckCondition_CondimentDropOverStackObjectSandwich>();
        Assert.True(condition.CheckTrigger(item.Config!.CondimentTrigger!));
        // The action is never told which ingredient to dress. The touch recorded by the condition
        // on the same object is the only link, so CheckTrigger has to come before Run.
        var apply = drop.AddComponent<SA_ApplyCondiment>();
        apply.Prefab_Splat = m_Splat;
        apply.At = drop.Transform;
        return apply;
    }

    [Fact]
    public void The_same_sauce_grows_one_layer_and_splats_on_the_third_helping_another_starts_a_new_layer()
    {
        var bread = Item("bread", Vector3.Zero);
        var ketchup = Template(CondimentType.Ketchup);
        var mustard = Template(CondimentType.Mustard);
        var amounts = new List<int>();
        var splats = new List<int>();
        // A new layer starts at amount 0 and each further helping adds 1, so the third brings it
        // to 2, the amount at which it splats.
        for (int i = 0; i < 3; i++)
        {
            DropOn(bread, ketchup).Run();
            amounts.Add(bread.CurrentCondiment!.CondimentAmount);
            splats.Add(Splats);
        }
        Assert.Equal(new[] { 0, 1, 2 }, amounts);
        Assert.Equal(new[] { 0, 0, 1 }, splats);
        Assert.Single(bread.Condiments);
        Assert.Same(bread.AssetLayer, bread.CurrentCondiment!.Layer!.Parent);

        DropOn(bread, mustard).Run();
        // Only the topmost layer can grow. Ketchup on top of mustard therefore opens a third layer
        // at amount 0, although ketchup already lies at the bottom.
        DropOn(bread, ketchup).Run();
        Assert.Equal(new[] { CondimentType.Ketchup, CondimentType.Mustard, CondimentType.Ketchup }, bread.Condiments.Select(c => c.CondimentType));
        Assert.Equal(0, bread.CurrentCondiment!.CondimentAmount);
        // Asked about the upper ketchup, the search returns the lower one, the first layer of the
        // same kind.
        Assert.Same(bread.Condiments[0], bread.ContainsCondiment(bread.Condiments[2]));

        var picture = bread.Condiments[0].MeshAnimator!;
        // The bottom layer goes from amount 2 to 7, well past its last picture.
        for (int i = 0; i < 5; i++) bread.Condiments[0].AddMoreCondiment();
        Assert.Equal(3, picture.CurrentIndex); // a picture that does not loop stays on its last frame
    }

    [Fact]
    public void Salt_places_three_grains_a_helping_until_the_places_run_out_while_the_amount_keeps_counting()
    {
        var bread = Item("bread", Vector3.Zero, saltPlaces: 10);
        bread.AssetBounceScale = null; // the fixture's squash has no spring back, and the grains ride on it
        var grain = new SceneObject("Grain");
        grain.Transform.SetParent(m_Templates.Transform, false);
        var salt = Template(CondimentType.Salt, grain);

        DropOn(bread, salt).Run();
        var layer = bread.CurrentCondiment!;
        Assert.Equal(3, layer.CondimentAmount);
        Assert.Equal(1, Splats); // three at once is enough to splat
        // Ten places fill as 3, 6, 9 and then 10, the last helping finding room for one grain,
        // while the amount runs 3, 6, 9, 12.
        for (int i = 0; i < 3; i++) DropOn(bread, salt).Run();
        Assert.Single(bread.Condiments);
        Assert.Equal(12, layer.CondimentAmount);
        var grains = layer.GetComponentsInChildren<Transform>().Where(t => t.SceneObject.Name.StartsWith("Grain", StringComparison.Ordinal)).ToArray();
        Assert.Equal(10, grains.Length);
        var places = bread.Config!.SaltPositions;
        Assert.All(grains, g => Assert.Contains(places, p => Vector2.Distance(new(p.Position.X, p.Position.Y), new(g.Position.X, g.Position.Y)) < 1e-4f));
        // Being near some place is not enough, since grains could share one; ten different x
        // values show that each has its own.
        Assert.Equal(10, grains.Select(g => MathF.Round(g.Position.X, 3)).Distinct().Count());
    }

    [Fact]
    public void An_ingredient_landing_on_a_dressed_one_splats_its_big_layers_bottom_first_and_shuts_its_trigger()
    {
        var bread = Item("bread", Vector3.Zero);
        var ketchup = Template(CondimentType.Ketchup);
        var mustard = Template(CondimentType.Mustard);
        for (int i = 0; i < 3; i++) DropOn(bread, ketchup).Run();
        DropOn(bread, mustard).Run();
        // The third ketchup helping has already splatted once, so the landing is judged by the
        // increase and not by the total.
        int before = Splats;

        Item("cheese", new Vector3(0f, 0.3f, 0f)).StackOn(bread);
        var made = Room.GetComponentsInChildren<Transform>().Where(t => t.SceneObject.Name.StartsWith("Splat", StringComparison.Ordinal) && t.SceneObject.ActiveInHierarchy).ToArray();
        Assert.Equal(before + 1, made.Length); // only the ketchup (amount 2) splats; the mustard (0) does not
        // The newest splat comes last in the hierarchy, and its x is compared with the ketchup
        // layer to show which layer made it.
        Assert.Equal(bread.Condiments[0].Transform.Position.X, made[^1].Position.X, 4);
        Assert.False(bread.Config!.CondimentTrigger!.Enabled);
    }

    CondimentDispenser Bottle(out MeshAnimator picture, out Layer dropLayer)
    {
        var obj = new SceneObject("Bottle");
        obj.Transform.SetParent(Room.Transform, false);
        var bottle = obj.AddComponent<CondimentDispenser>();
        var nozzle = new SceneObject("Nozzle");
        nozzle.Transform.SetParent(obj.Transform, false);
        // The nozzle hangs 0.5 below the bottle's origin, so a test that wants the nozzle at some
        // height must place the bottle 0.5 higher.
        nozzle.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        bottle.DispensePosition = nozzle.Transform;
        var drop = new SceneObject("DropTemplate");
        drop.Transform.SetParent(m_Templates.Transform, false);
        drop.AddComponent<Layer>();
        drop.AddComponent<CondimentDrop>();
        bottle.DispensePrefab = drop;
        var pic = new SceneObject("Picture");
        pic.Transform.SetParent(obj.Transform, false);
        // Two frames are enough to tell the states apart: index 0 is the bottle at rest, index 1
        // the bottle squeezed.
        pic.AddComponent<MeshAnimationSource>().Animation = Frames("bottle", 2);
        picture = pic.AddComponent<MeshAnimator>();
        bottle.BottleMeshAnimator = picture;
        bottle.Layer_CondimentDispense = new SceneObject("Hanging").AddComponent<Layer>();
        dropLayer = new SceneObject("Falling").AddComponent<Layer>();
        bottle.Layer_CondimentDrop = dropLayer;
        bottle.Spawner = Spawner;
        return bottle;
    }



    [Fact]
    public void A_nozzle_over_a_free_top_lets_one_drop_fall_and_must_leave_before_it_does_again()
    {
        var bread = Item("bread", Vector3.Zero);
        var bottle = Bottle(out _, out _);
        int DropsNow() => EngineObject.FindAll<CondimentDrop>().Count;
        // The bottle reacts to its nozzle during a step, so each move is followed by one. Fallen
        // drops stay in the room, which makes the counts below running totals.
        void NozzleAt(float x, float y)
        {
            bottle.Transform.Position = new Vector3(x, y + 0.5f, 0f);
            Host.Step();
        }

        NozzleAt(3f, 3f);
        Assert.Equal(0, DropsNow());
        NozzleAt(0.1f, 0.4f);
        // Still over the same top, the nozzle gives nothing more; only after the trip to (3, 3)
        // does it give a second drop.
        NozzleAt(0f, 0.45f);
        Assert.Equal(1, DropsNow());
        NozzleAt(3f, 3f);
        NozzleAt(0f, 0.4f);
        Assert.Equal(2, DropsNow());

        Item("cheese", new Vector3(0f, 0.3f, 0f)).StackOn(bread);
        // The nozzle leaves first, so the missing drop at y 0.4 is due to the covered bread and
        // not to a nozzle that never went away.
        NozzleAt(3f, 3f);
        NozzleAt(0f, 0.4f);
        Assert.Equal(2, DropsNow()); // the bread carries something now; the cheese's own area sits higher
        NozzleAt(0f, 0.7f);
        Assert.Equal(3, DropsNow());
    }

    [Fact]
    public void A_second_squeeze_keeps_the_bottle_squeezed_and_a_drop_falls_free_after_a_moment_if_it_still_exists()
    {
        var bottle = Bottle(out var picture, out var falling);
        // Nothing to dress stands here, so the only drops are those from the explicit calls to
        // Dispense.
        bottle.Transform.Position = new Vector3(5f, 5f, 0f);
        Host.Step();
        bottle.Dispense();
        Assert.Equal(1, picture.CurrentIndex);
        Host.Step(6);
        bottle.Dispense();
        var frames = new List<int>();
        for (int i = 0; i < 20; i++)
        {
            Host.Step();
            frames.Add(picture.CurrentIndex);
        }
        // The picture returns to rest on the 12th step after the second squeeze, 0.2 seconds
        // later. Had the first squeeze kept its own timer, that would have happened on the 6th.
        Assert.Equal(Enumerable.Repeat(1, 11).Concat(Enumerable.Repeat(0, 9)), frames);

        var drops = EngineObject.FindAll<CondimentDrop>();
        Assert.Equal(2, drops.Count);
        Assert.All(drops, d => Assert.Same(falling, d.GetComponent<Layer>()!.Parent));

        bottle.Dispense();
        // The earlier drops have moved to the falling layer, so the one with another parent is the
        // fresh drop. It is destroyed before its release, and the delayed move must then pass
        // without an error or a third child.
        var doomed = EngineObject.FindAll<CondimentDrop>().First(d => d.GetComponent<Layer>()!.Parent != falling);
        EngineObject.Destroy(doomed.SceneObject);
        Host.Step(12);
        Assert.Equal(2, falling.ChildCount);
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void Putting_a_bottle_away_brings_one_of_its_side_to_that_side()
    {
        var manager = Room.AddComponent<CondimentManager>();
        var left = new SceneObject("LeftPlace").Transform;
        left.Position = new Vector3(-4f, 0f, 0f);
        var right = new SceneObject("RightPlace").Transform;
        right.Position = new Vector3(4f, 0f, 0f);
        manager.SpawnPositionsLeft = left;
        manager.SpawnPositionRight = right;
        var ketchup = Bottle(out _, out _);
        var salt = Bottle(out _, out _);
        // The other bottle keeps its default side, which the manager treats as left.
        salt.SpawnSide = SpawnSide.Right;
        ketchup.SceneObject.SetActive(false);
        salt.SceneObject.SetActive(false);
        manager.CondimentsLeft = new[] { ketchup };
        manager.CondimentsRight = new[] { salt };

        // The counts sit one step or so past the expected moments: 121 steps for two seconds, and
        // 152 in all for two and a half.
        Host.Step(121);
        Assert.True(ketchup.SceneObject.ActiveSelf, "the left bottle after 2 s");
        Assert.False(salt.SceneObject.ActiveSelf);
        Assert.Equal(-4f, ketchup.Transform.Position.X, 4);
        Host.Step(31);
        Assert.True(salt.SceneObject.ActiveSelf, "the right one half a second later");
        Assert.Equal(4f, salt.Transform.Position.X, 4);

        // The bottle is moved away from its place first, so that finding it at x -4 afterwards
        // proves it was really brought back.
        ketchup.Transform.Position = new Vector3(0f, 3f, 0f);
        var machine = new SceneObject("machine");
        machine.Transform.SetParent(ketchup.Transform, false);
        // The action sits on a child of the bottle, and it is that bottle's side which gets a new
        // one.
        machine.AddComponent<SA_GetNewCondiment>().Run();
        Assert.True(ketchup.SceneObject.ActiveSelf, "with one bottle a side the same one comes back");
        Assert.Equal(-4f, ketchup.Transform.Position.X, 4);
    }
}
