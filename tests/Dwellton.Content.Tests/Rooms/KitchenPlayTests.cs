/*
 * Plays the kitchen with simulated mouse drags and checks stack links, condiments, board refills,
 * the cat's meal and per-frame allocations. A test begins with Open, whose spawner exposes the
 * board slots and the ingredients served on them. Stack and Pour then work on a sandwich named by
 * one of its slices, with Top and Chain following StackedOnMe upwards from there. The helpers step
 * the host, so game time passes with them, and served items are noted before a drag, since emptied
 * boards fill again.
 */
using System.Numerics;
using Dwellton.Content.Rooms;
using Dwellton.Content.Rooms.Sandwich;
using Dwellton.FSM;
using Engine;

namespace Dwellton.Content.Tests.Rooms;

/// <summary>The baked kitchen, opened from its bundles and played headless with a seeded mouse.</summary>
public sealed class KitchenPlayTests : BakedRoomPlay
{
    SandwichStackObjectSpawner Open()
    {
        m_Host.Start(PlaceholderRooms.PathOf(KitchenScene.Floor));
        m_Host.Step(200);
        var spawner = EngineObject.FindFirst<SandwichStackObjectSpawner>()!;
        Assert.NotNull(spawner);
        return spawner;
    }

    static Vector3 Grip(SandwichStackObject item) => item.Transform.Position + new Vector3(0f, 0.15f, 0f);

    /// <summary>
    /// Climbs StackedOnMe to the last item; one with nothing on it is its own top.
    /// </summary>
    static SandwichStackObject Top(SandwichStackObject item)
    {
        while (item.StackedOnMe is { } up) item = up;
        return item;
    }

    /// <summary>
    /// Drops an item on top of the sandwich, whichever of its slices is passed. The top is looked
    /// up first, because after the drag the item itself would be the top. The target is raised by
    /// the 0.15 that Grip adds, so the item's origin, not the gripped point, is aimed at the
    /// anchor.
    /// </summary>
    void Stack(SandwichStackObject item, SandwichStackObject onto)
    {
        var top = Top(onto);
        Drag(Grip(item), top.StackAnchor!.Position + new Vector3(0f, 0.15f, 0f), rest: 12, after: 30);
        Assert.Same(top, item.StackedOn);
    }

    /// <summary>
    /// Dispenses by direct calls, not with the mouse. Inactive bottles are searched too, and Single
    /// throws unless exactly one bottle bears the name.
    /// </summary>
    void Pour(CondimentType type, SandwichStackObject onto, int helpings)
    {
        var bottle = EngineObject.FindAll<CondimentDispenser>(includeInactive: true).Single(b => b.Name == "Bottle" + type);
        if (!bottle.SceneObject.ActiveSelf) bottle.Spawn(bottle.Transform.Position);
        for (int i = 0; i < helpings; i++)
        {
            // Held still above the sandwich, as a finger would hold it.
            bottle.GetComponent<Dwellton.Utils.Mover>()!.ForcePosition(Top(onto).Transform.Position + new Vector3(0f, 1.2f, 0f));
            bottle.Dispense();
            m_Host.Step(60);
        }
    }

    [Fact]
    public void A_sandwich_is_built_on_the_boards_dressed_and_squashed()
    {
        var spawner = Open();
        var slots = spawner.TableArea;
        Assert.All(slots, s => Assert.NotNull(s!.StackObject));
        // Copied to an array now: a lazy query would read the slots again later, when they are
        // empty or hold new ingredients.
        var served = slots.Select(s => s!.StackObject!).ToArray();
        Assert.StartsWith("LookBreadBottom", served[0].Config!.Name, StringComparison.Ordinal);
        Assert.StartsWith("LookBreadTop", served[3].Config!.Name, StringComparison.Ordinal);
        Assert.Contains(EngineObject.FindAll<CondimentDispenser>(), b => b.SpawnSide == SpawnSide.Left);
        Assert.Contains(EngineObject.FindAll<CondimentDispenser>(), b => b.SpawnSide == SpawnSide.Right);

        var bread = served[0];
        Stack(served[1], bread);
        Pour(CondimentType.Ketchup, bread, 3);
        Assert.Equal(CondimentType.Ketchup, served[1].CurrentCondiment?.CondimentType);
        // Three helpings read as an amount of 2, so the amount is no plain count of them.
        Assert.Equal(2, served[1].CurrentCondiment!.CondimentAmount);

        Stack(served[2], bread);
        // A covered slice has its trigger off, so the salt poured next has to end up on served[2].
        Assert.False(served[1].Config!.CondimentTrigger!.Enabled);
        Pour(CondimentType.Salt, bread, 1);
        Assert.Equal(CondimentType.Salt, served[2].CurrentCondiment?.CondimentType);
        Stack(served[3], bread);
        Assert.Equal(4, Chain(bread));

        m_Host.Step(120);
        Assert.All(slots.Take(3), s => Assert.NotNull(s!.StackObject)); // the boards were served again

        // The cat, in the kitchen's own set: the whole sandwich, carried to its mouth by the bottom slice, is eaten and the board refills.
        var cat = EngineObject.FindAll<Dwellton.Puppet.PuppetMaster>().Single(p => p.Name == "Cat");
        Assert.Single(cat.GetComponentsInChildren<Dwellton.Puppet.Behaviours.SandwichBehaviourSwitcher>());
        Assert.False(cat.Transform.Find("Behaviours/Default")!.SceneObject.ActiveInHierarchy);
        var mouth = cat.GetComponentInChildren<Dwellton.Puppet.Food.EatingMouth>()!;
        var eaten = new List<Dwellton.Puppet.Food.IEdible>();
        mouth.OnDidEat += (_, food) => eaten.Add(food);
        var stack = new[] { bread, served[1], served[2], served[3] };
        Drag(Grip(bread), mouth.Transform.Position + new Vector3(0f, 0.15f, 0f), rest: 12, after: 30);
        m_Host.Step(60);
        Assert.Single(eaten);
        Assert.All(stack, i => Assert.False(i.Exists()));
        m_Host.Step(90);
        // The bread stayed on board 0 until it was carried to the cat, so that board is refilled
        // only now.
        Assert.NotNull(slots[0]!.StackObject);
        AssertNoErrors();
    }

    [Theory]
    [InlineData(0f, 2f, true)] // straight up over its board: it comes down again
    [InlineData(-1.1f, 1.5f, true)] // over the counter between two boards
    [InlineData(0f, -1.2f, false)] // in front of the cabinets: dropped, and the board is served again
    public void An_ingredient_let_go_in_the_air_comes_down_and_one_let_go_off_the_counter_goes(float dx, float dy, bool stays)
    {
        var spawner = Open();
        var slot = spawner.TableArea[3]!;
        var bun = slot.StackObject!;
        var from = Grip(bun);
        var to = from + new Vector3(dx, dy, 0f);
        Drag(from, to, rest: 12, after: 150);

        if (stays)
        {
            Assert.True(bun.Exists());
            var at = bun.Transform.Position;
            // X is compared with where the bun was let go, not with its board: for dx -1.1 it must
            // rest 1.1 to the left of where it started, at the boards' height.
            Assert.True(MathF.Abs(at.Y - KitchenScene.SlotY) < 0.05f && MathF.Abs(at.X - to.X) < 0.1f, $"the bun rests at {at}");
        }
        else
        {
            Assert.False(bun.Exists());
            m_Host.Step(60);
            Assert.NotNull(slot.StackObject);
        }
        AssertNoErrors();
    }

    [Fact]
    public void Swinging_a_tall_sandwich_over_the_boards_allocates_nothing_per_frame()
    {
        var spawner = Open();
        var served = spawner.TableArea.Select(s => s!.StackObject!).ToArray();
        var bread = served[0];
        for (int i = 1; i < served.Length; i++) Stack(served[i], bread);
        m_Host.Step(120);
        // The friends' own state switches allocate (the character code's, measured in its benchmark); the room's part is checked.
        foreach (var friend in EngineObject.FindAll<Dwellton.Puppet.PuppetMaster>()) friend.SceneObject.SetActive(false);
        var centre = new Vector3(KitchenScene.SlotX[2], Dwellton.Content.Rooms.Sandwich.SandwichArt.CounterTop + 1.4f, 0f);
        Hold(Grip(bread), centre, frames: 20, rest: 10);
        // Kept outside Swing so that the mouse's ellipse carries on from one call to the next
        // without a jump.
        int frame = 0;
        long Swing(int frames)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++, frame++)
            {
                float a = frame * 0.05f;
                m_Host.NextInput.MousePosition = Screen(centre + new Vector3(MathF.Cos(a) * 1.6f, MathF.Sin(a) * 0.6f, 0f));
                m_Host.Step();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Long enough for every kept list to have grown and the refilled boards to have settled.
        Swing(400);
        // Zero frames give the cost of the measuring itself, taken off below. The 240 frames then
        // turn 12 radians, nearly two rounds of the ellipse.
        long measuring = Swing(0);
        long bytes = Swing(240) - measuring;
        // If the sandwich had come apart, a zero would prove nothing, so it must still be four
        // high.
        Assert.Equal(4, Chain(bread));
        Assert.True(bytes == 0, $"{bytes} B over 240 frames of swinging a four-high sandwich");
        Release();
        AssertNoErrors();
    }

    /// <summary>
    /// Counts the item and those above it, not those below: 1 for a lone item, 4 for the bread
    /// under three others.
    /// </summary>
    static int Chain(SandwichStackObject item)
    {
        int n = 1;
        while (item.StackedOnMe is { } up) { item = up; n++; }
        return n;
    }
}
