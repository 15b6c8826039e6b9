/*
 * Checks how the spawner fills the table slots, how it chooses looks, and when a slot lets go of
 * its item. The constructor puts an item template under an inactive object, TemplateLook adds
 * looks there, and Slots builds the tables and gives the spawner one combo for each. That happens
 * before the first Host.Step, because the filling runs with the frames. The tests then step the
 * host and read the slots' StackObject or the spawner's CurrentStackObjects, while the weighted
 * draws are called directly and need no frames.
 */
using System.Numerics;
using Engine;
using Clock = Engine.Clock;

namespace Dwellton.Kitchen.Tests;

public class SpawnerTests : KitchenTest
{
    readonly SceneObject m_Templates;

    public SpawnerTests()
    {
        m_Templates = new SceneObject("Templates");
        m_Templates.Transform.SetParent(Room.Transform, false);
        // Whatever hangs below this object is inactive in the hierarchy, so templates stay out of
        // play, while the items made from them must turn out active.
        m_Templates.SetActive(false);
        var template = BareItem("ItemTemplate", Vector3.Zero);
        template.Transform.SetParent(m_Templates.Transform, false);
        Spawner.StackObjectPrefab = template.SceneObject;
    }

    SandwichStackObjectConfig TemplateLook(string name, float weight = 100f)
    {
        var look = Look(name, weight: weight);
        look.Transform.SetParent(m_Templates.Transform, false);
        return look;
    }

    /// <summary>
    /// Slot centres are 2 apart, at x = -3, -1, 1 and so on, and each slot is 1.6 wide, which
    /// leaves a gap of 0.4 so that no point belongs to two slots. All combos share the same array
    /// of looks.
    /// </summary>
    StackObjectTable[] Slots(int count, params SandwichStackObjectConfig[] looks)
    {
        var slots = new StackObjectTable[count];
        var combos = new SpawnCombo[count];
        for (int i = 0; i < count; i++)
        {
            var slot = new SceneObject("Slot" + i);
            slot.Transform.SetParent(Spawner.Transform, false);
            slot.Transform.Position = new Vector3(-3f + 2f * i, -1f, 0f);
            slots[i] = slot.AddComponent<StackObjectTable>();
            slots[i].Size = new Vector2(1.6f, 1f);
            combos[i] = new SpawnCombo { SpawnPosition = slot.Transform, Configs = looks };
        }
        Spawner.SpawnCombos = combos;
        return slots;
    }

    SandwichStackObject[] Served => Spawner.CurrentStackObjects.ToArray();

    [Fact]
    public void At_the_start_each_slot_is_filled_one_delay_after_the_one_before()
    {
        var slots = Slots(3, TemplateLook("bread"));
        var appeared = new List<float>();
        Host.Step();
        // Times are counted from the clock after one step, so the start-up frame is not part of
        // the measured delay.
        float start = Clock.Time;
        for (int frame = 0; frame < 200; frame++)
        {
            int before = Spawner.CurrentStackObjects.Count;
            Host.Step();
            // A frame adds at most one entry, so two items arriving in the same frame would leave
            // the list short and fail the count of 3.
            if (Spawner.CurrentStackObjects.Count > before) appeared.Add(Clock.Time - start);
        }
        Assert.Equal(3, appeared.Count);
        // The first item comes after 1.43 s and the others 0.43 s apart. Each may be one frame
        // early or two late, so the first must fall between about 1.413 and 1.463 s.
        float[] expected = { 1.43f, 1.86f, 2.29f };
        for (int i = 0; i < 3; i++)
            Assert.InRange(appeared[i], expected[i] - 1f / 60f, expected[i] + 2f / 60f);
        for (int i = 0; i < 3; i++)
        {
            var item = slots[i].StackObject!;
            Assert.Equal(i, item.SpawnIndex);
            Assert.Equal(slots[i].Transform.Position.X, item.Transform.Position.X, 4);
            Assert.True(item.SceneObject.ActiveInHierarchy);
            // Only the start of the name is compared, since an item's look is a copy and its name
            // may go on after the template's. That it is a copy shows in the next check: three
            // items share one template, yet each look has its own item as parent.
            Assert.StartsWith("bread", item.Config!.Name, StringComparison.Ordinal);
            Assert.Same(item.Transform, item.Config.Transform.Parent);
        }
    }

    [Fact]
    public void First_choices_are_served_once_each_before_the_weighted_ones()
    {
        var weighted = TemplateLook("weighted");
        var slots = Slots(1, weighted);
        var firsts = new[] { TemplateLook("top"), TemplateLook("bottom"), TemplateLook("egg") };
        Spawner.SpawnCombos[0]!.FirstConfigs = firsts.ToList<SandwichStackObjectConfig?>();
        var names = new List<string>();
        for (int round = 0; round < 5; round++)
        {
            // 100 frames are about 1.67 s, enough for the first delay of 1.43 s as well as for
            // each refill.
            Host.Step(100);
            var item = slots[0].StackObject!;
            names.Add(item.Config!.Name.Split('(')[0].Trim());
            EngineObject.Destroy(item.SceneObject);
            // The step lets the destruction take effect before UpdateTable looks for slots to
            // fill; a slot that still named its item would be left alone.
            Host.Step();
            Spawner.UpdateTable();
        }
        // The names are sorted before comparing, so the order of the first choices is left open,
        // but each of the three must appear exactly once.
        Assert.Equal(new[] { "bottom", "egg", "top" }, names.Take(3).Order());
        Assert.Equal(new[] { "weighted", "weighted" }, names.Skip(3));
    }

    /// <summary>
    /// The draw is a fraction of the total weight: 100 / (100 + 300) = 0.25 ends the first look's
    /// share, and that end still belongs to it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "the bottom end")]
    [InlineData(0.25f, 0, "on the boundary: the earlier look")]
    [InlineData(0.2500001f, 1, "just past it")]
    [InlineData(1f, 1, "the top end")]
    public void Looks_of_weight_100_and_300_split_the_draw_at_a_quarter(float r, int expected, string why)
    {
        var looks = new[] { TemplateLook("light", 100f), TemplateLook("heavy", 300f) };
        var combo = new SpawnCombo { Configs = looks };
        Assert.True(looks[expected] == SandwichStackObjectSpawner.PickByWeight(combo, r), why);
    }

    /// <summary>
    /// BySum takes a draw in units of weight, ByRatio a fraction of the total. With weights 100,
    /// 300 and 0, a draw of 400.0001 lies past the sum and must give index 1, not the weightless
    /// look at index 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100f, 300f, 0f }, 400.0001f, 1, "a draw past a sum that fell short goes to the last look with weight")]
    [InlineData(new[] { 0.1f, 0.2f, 0.7f }, 1.0000001f, 2, "three tenths that do not quite add up")]
    [InlineData(new[] { 0f, 0f }, 0.5f, -1, "nothing weighs anything: no look")]
    public void A_draw_beyond_the_sums_never_finds_nothing(float[] weights, float r, int expected, string why)
    {
        var looks = weights.Select((w, i) => TemplateLook("look" + i, w)).ToArray();
        Assert.True(expected == WeightedPick.BySum(looks, r), why);
        // The added 1e-6 pushes the fraction past 1 in the first two rows: 400.0001 / 400 becomes
        // about 1.0000013. The lower limit on the divisor keeps the row of zero weights from
        // dividing by zero.
        Assert.True(expected == WeightedPick.ByRatio(looks, weights.Sum(), r / Math.Max(weights.Sum(), 1e-6f) + 1e-6f), why);
    }

    /// <summary>
    /// Size holds full lengths, so 1.6 x 1 reaches 0.8 sideways and 0.5 up and down. Each point is
    /// also moved 7 in z, which must not matter.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.5f, true, "the corner")]
    [InlineData(-0.8f, 0f, true, "the left edge")]
    [InlineData(0.8001f, 0f, false, "just right of it")]
    [InlineData(0f, -0.5001f, false, "just below it")]
    public void A_slot_is_its_rectangle_edges_included(float dx, float dy, bool on, string why)
    {
        var slot = Slots(1, TemplateLook("bread"))[0];
        var c = slot.Transform.Position;
        Assert.True(on == slot.PositionOnTopOfTable(c + new Vector3(dx, dy, 7f)), why);
    }

    [Fact]
    public void A_slot_keeps_its_item_until_asked_while_it_is_gone_and_refills_are_not_tracked()
    {
        var slots = Slots(2, TemplateLook("bread"));
        // 150 frames are 2.5 s, and the second slot is filled after about 1.86 s.
        Host.Step(150);
        var first = slots[0].StackObject!;
        var second = slots[1].StackObject!;

        // The first item wanders to the second slot: taken there only once that slot's own item has left it.
        first.Transform.Position = slots[1].Transform.Position;
        Assert.Same(first, slots[0].StackObject);
        Assert.Null(Spawner.SandwichStackObjectOverTable(first));
        Assert.Same(first, slots[0].StackObject);
        Assert.Same(slots[1].Transform, Spawner.SandwichStackObjectOverTable(second));
        Assert.Null(slots[0].StackObject); // asked on the way, the first slot found its item gone
        second.Transform.Position = new Vector3(9f, 9f, 0f);
        Assert.Same(slots[1].Transform, Spawner.SandwichStackObjectOverTable(first));
        Assert.Null(slots[0].StackObject);
        Assert.Same(first, slots[1].StackObject);

        // UpdateTable leaves a slot that names an item; two requests for one empty slot fill it twice.
        int count = Spawner.CurrentStackObjects.Count;
        Spawner.UpdateTable();
        Spawner.SpawnStackObject(0);
        Host.Step(70);
        Assert.Equal(count + 1, Spawner.CurrentStackObjects.Count);
        var refill = slots[0].StackObject!;
        // Only one of the two requested items has come in 70 frames. Once the slot is cleared the
        // other follows within two frames, and 120 more frames bring no third.
        Spawner.SandwichStackObjectClearTableArea(refill);
        Assert.Null(slots[0].StackObject);
        Host.Step(2);
        Assert.NotNull(slots[0].StackObject);
        Assert.NotSame(refill, slots[0].StackObject);
        Host.Step(120);
        Assert.Equal(count + 2, Spawner.CurrentStackObjects.Count);
    }

    [Fact]
    public void The_table_flag_sends_the_item_to_its_slot_and_the_actions_clear_and_refill()
    {
        var slots = Slots(1, TemplateLook("bread"));
        Host.Step(100);
        var item = slots[0].StackObject!;
        var machine = new SceneObject("machine");
        // The flag and the actions are never handed their item; hanging below it is their only
        // link to it.
        machine.Transform.SetParent(item.Transform, false);
        // An offset of (0.5, 0.3) is still inside the slot's 0.8 and 0.5, but away from its
        // centre, so a goal at the centre shows that the item was sent there.
        item.Transform.Position = slots[0].Transform.Position + new Vector3(0.5f, 0.3f, 0f);
        var flag = machine.AddComponent<SF_SandwichStackObjectOverTableArea>();
        // Reading IsActive does more than answer: it also sets the mover's goal and kicks the
        // picture, so both are checked after this read.
        Assert.True(flag.IsActive);
        var goal = item.Mover!.GoToPosition;
        Assert.Equal(slots[0].Transform.Position.X, goal.X, 4);
        Assert.Equal(slots[0].Transform.Position.Y, goal.Y, 4);
        Assert.True(item.AssetBounceScale!.Velocity.Length() > 0.09f);

        machine.AddComponent<SA_SandwichStackObjectClearTableArea>().Run();
        Assert.Null(slots[0].StackObject);
        machine.AddComponent<SA_MakeSpawnAvailable>().Run();
        // The item is moved far from the slot before the update, so it cannot count as lying there
        // when the refill is requested.
        item.Transform.Position = new Vector3(20f, 0f, 0f);
        machine.AddComponent<SA_SandwichUpdateTable>().Run();
        Host.Step(70);
        Assert.NotNull(slots[0].StackObject);
        Assert.NotSame(item, slots[0].StackObject);
    }
}
