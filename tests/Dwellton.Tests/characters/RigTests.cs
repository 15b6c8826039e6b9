/*
 * Tests the per-character update pass, the registry of characters and the lookups of the puppet
 * master, all on a headless host. Recording drivers write their names into one shared list as the
 * host steps, so order, pauses and changes during a pass can be read from that list. The registry
 * tests build characters with optional touch areas and check registration order, picking by region
 * and behaviour at shutdown. The pause flag, the registry and the log event are static and outlive
 * a test, so constructors and Dispose methods reset or unhook them.
 */
using System.Numerics;
using Engine;
using Dwellton.Depth;
using Dwellton.Motion2D;
using WendleTouch;

namespace Dwellton.Puppet.Tests;

/// <summary>
/// Stands in for a real driver: each update adds its object's name to the list, then runs the
/// optional hook. The name goes in first, so a driver whose hook pauses the rig or disables others
/// is still on record for that pass.
/// </summary>
public class RecordingDriver : PuppetDriverBehaviour
{
    public List<string>? Calls;
    public Action? OnStep;

    public override void UpdateDriver()
    {
        Calls?.Add(Name);
        OnStep?.Invoke();
    }
}

public class RigTests : IDisposable
{
    readonly HeadlessHost Host = new();
    readonly List<string> Calls = new();

    /// <summary>
    /// The pause flag is static and shared by all rigs. It is cleared before and after each test so
    /// that a paused state left by one can't silence the drivers of the next.
    /// </summary>
    public RigTests() => RigDriver.IsPaused = false;

    public void Dispose()
    {
        RigDriver.IsPaused = false;
        PuppetRegistry.IsShuttingDown = false;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Keeps the object inactive while parent, priority and list are set, because a driver joins
    /// the rig above it when it is enabled. Activating it last means it joins with its final
    /// priority.
    /// </summary>
    RecordingDriver Driver(string name, int priority, Transform parent)
    {
        var go = new SceneObject(name);
        go.SetActive(false);
        go.Transform.SetParent(parent, false);
        var d = go.AddComponent<RecordingDriver>();
        d.SetDriverPriority(priority);
        d.Calls = Calls;
        go.SetActive(true);
        return d;
    }

    static RigDriver Rig(string name = "rig") => new SceneObject(name).AddComponent<RigDriver>();

    /// <summary>
    /// The same three priorities join in different orders, one at a time. For "0,-3,5" the pass
    /// must still run p5, p0, p-3, so a negative priority sorts after zero.
    /// </summary>
    [Theory]
    [InlineData("5,0,-3")]
    [InlineData("-3,0,5")]
    [InlineData("0,-3,5")]
    public void Drivers_run_highest_priority_first_whatever_order_they_joined(string order)
    {
        var rig = Rig();
        foreach (var p in order.Split(',')) Driver("p" + p, int.Parse(p), rig.Transform);
        Host.Step();
        Assert.Equal(new[] { "p5", "p0", "p-3" }, Calls);
    }

    [Fact]
    public void Joining_twice_keeps_one_entry_and_leaving_unregistered_changes_nothing()
    {
        var rig = Rig();
        var a = Driver("a", 1, rig.Transform);
        var b = Driver("b", 1, rig.Transform);
        // Enabling has already joined this driver, so this is its second registration; the pass
        // must still call it once, giving two calls in total.
        a.Register();
        // The stranger has no rig above it and so never joined; removing it must leave a and b in
        // place.
        rig.RemoveDriver(new SceneObject("stranger").AddComponent<RecordingDriver>());
        Host.Step();
        Assert.Equal(2, Calls.Count);
        Assert.Contains("a", Calls);
        Assert.Contains("b", Calls);
        Assert.Equal(2, rig.Drivers.Drivers.Contents.Count);
    }

    [Fact]
    public void A_driver_with_no_rig_above_it_never_runs_until_enabled_again_under_one()
    {
        var loose = new SceneObject("loose");
        var d = Driver("d", 0, loose.Transform);
        Host.Step();
        Assert.Empty(Calls);
        var rig = Rig();
        // Moving the object under a rig isn't enough to join it, so the next step still records
        // nothing. Only the disable and enable below makes the driver look for a rig again.
        loose.Transform.SetParent(rig.Transform, false);
        Host.Step();
        Assert.Empty(Calls);
        d.Enabled = false;
        d.Enabled = true;
        Host.Step();
        Assert.Equal(new[] { "d" }, Calls);
    }

    [Fact]
    public void The_pause_stops_every_character_including_drivers_that_join_meanwhile()
    {
        var one = Rig("one");
        var two = Rig("two");
        Driver("a", 0, one.Transform);
        RigDriver.IsPaused = true;
        // Joins while the pause is on, to show that the flag also holds for a newcomer in another
        // rig.
        Driver("b", 0, two.Transform);
        Host.Step(3);
        Assert.Empty(Calls);
        RigDriver.IsPaused = false;
        Host.Step();
        // Sorted before comparing because the drivers belong to separate rigs, and the order
        // between rigs isn't part of what is tested.
        Assert.Equal(new[] { "a", "b" }, Calls.OrderBy(c => c));
    }

    [Fact]
    public void A_disabled_rig_driver_runs_no_pass_and_keeps_its_members()
    {
        var rig = Rig();
        Driver("a", 0, rig.Transform);
        // Disabling the rig must not drop its members: once it is enabled again, "a" runs without
        // having re-registered.
        rig.Enabled = false;
        Host.Step();
        Assert.Empty(Calls);
        rig.Enabled = true;
        Host.Step();
        Assert.Equal(new[] { "a" }, Calls);
    }

    [Fact]
    public void Changes_during_a_pass_neither_skip_nor_repeat_anyone_and_count_from_the_next_pass()
    {
        var rig = Rig();
        var first = Driver("first", 10, rig.Transform);
        var second = Driver("second", 5, rig.Transform);
        var third = Driver("third", 1, rig.Transform);
        RecordingDriver? late = null;
        // The first driver switches the second off and brings in one that sorts between them.
        first.OnStep = () =>
        {
            // The first driver runs in every pass. Without this guard the second pass would add
            // another "late" driver and disable the second one again.
            if (late != null) return;
            second.Enabled = false;
            // Priority 7 falls between 10 and 5, ahead of the drivers still waiting in the running
            // pass. It must not run in this pass, nor shift "third" so that it is skipped or
            // repeated; from the next pass on it runs in second place.
            late = Driver("late", 7, rig.Transform);
        };
        Host.Step();
        Assert.Equal(new[] { "first", "third" }, Calls);
        Calls.Clear();
        Host.Step();
        Assert.Equal(new[] { "first", "late", "third" }, Calls);
    }

    [Fact]
    public void A_driver_that_pauses_the_rig_stops_the_rest_of_the_pass()
    {
        var rig = Rig();
        // The flag is set from inside the pass, after "a" has recorded itself. "b" comes later in
        // the same pass, so the flag has to be checked between drivers and not just at the start.
        Driver("a", 2, rig.Transform).OnStep = () => RigDriver.IsPaused = true;
        Driver("b", 1, rig.Transform);
        Host.Step();
        Assert.Equal(new[] { "a" }, Calls);
    }
}

public class PuppetRegistryTests : IDisposable
{
    readonly HeadlessHost Host = new();

    public PuppetRegistryTests() => ClearRegistry();

    /// <summary>The registry is static: each test starts with none.</summary>
    internal static void ClearRegistry()
    {
        PuppetRegistry.IsShuttingDown = false;
        // Destroyed immediately, so the old registry and its entries are gone before the test
        // makes its first character. The shutdown flag is cleared first, as it decides whether a
        // registry may be made again.
        if (PuppetRegistry.Instance is { } r) EngineObject.DestroyImmediate(r.SceneObject);
    }

    public void Dispose()
    {
        PuppetRegistry.IsShuttingDown = false;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Assembles a character while inactive, so its touch area is assigned before the registerer is
    /// enabled by the final activation. With register false it never registers by itself; with
    /// touch false the master has no area to be hit.
    /// </summary>
    internal static PuppetMaster Character(string name, Vector2 centre, Vector2 extents, bool register = true, bool touch = true)
    {
        var go = new SceneObject(name);
        go.SetActive(false);
        var master = go.AddComponent<PuppetMaster>();
        if (touch)
        {
            var area = go.AddComponent<TouchArea>();
            area.Center = centre;
            area.Extents = extents;
            master.TouchArea = area;
        }
        if (register) go.AddComponent<PuppetRegisterer>();
        go.SetActive(true);
        return master;
    }

    static Bounds Region(float x, float y, float size = 0.2f) => new(new Vector3(x, y, 0f), new Vector3(size, size, 0f));

    [Fact]
    public void Enabled_characters_register_in_order_and_leave_when_disabled()
    {
        var a = Character("a", Vector2.Zero, Vector2.One);
        var b = Character("b", Vector2.Zero, Vector2.One);
        Assert.Equal(new[] { a, b }, PuppetRegistry.Puppets);
        a.SceneObject.SetActive(false);
        Assert.Equal(new[] { b }, PuppetRegistry.Puppets);
        a.SceneObject.SetActive(true);
        // Enabling again appends at the end instead of restoring the old place, so the order
        // follows the latest registration.
        Assert.Equal(new[] { b, a }, PuppetRegistry.Puppets);
        // Each read yields a separate collection, so changing a result does not edit the registry;
        // the next test goes through ActivePuppets for that.
        Assert.NotSame(PuppetRegistry.Puppets, PuppetRegistry.Puppets);
    }

    [Fact]
    public void Deregistering_also_drops_destroyed_entries()
    {
        var a = Character("a", Vector2.Zero, Vector2.One);
        var b = Character("b", Vector2.Zero, Vector2.One);
        var c = Character("c", Vector2.Zero, Vector2.One);
        PuppetRegistry.Instance!.ActivePuppets.Add(c); // a stale extra entry of the same character
        EngineObject.DestroyImmediate(a.SceneObject);
        // One call has to clear both entries of c as well as any entry of the destroyed a, leaving
        // just b.
        PuppetRegistry.DeregisterPuppet(c);
        Assert.Equal(new[] { b }, PuppetRegistry.Puppets);
    }

    /// <summary>
    /// Extents are half sizes, so "first" spans x from -1.5 to 0.5 and "near" from 0.2 to 2.2. A
    /// centre at 0.9 is inside "near" only, though the wide region reaches both. At 0.3 it is
    /// inside both, and the tie stays with the one registered first. At -1.55 the centre is
    /// outside, but the region still reaches the edge at -1.5.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 1.2f, "near", "the region overlaps both, its centre lies inside only the later one")]
    [InlineData(0.3f, 0.2f, "first", "both contain the centre: the earlier-registered one stays")]
    [InlineData(-1.55f, 0.2f, "first", "only the edge of one is touched")]
    [InlineData(9f, 0.2f, null, "nothing overlaps")]
    public void GetPuppet_picks_the_overlapping_character_nearest_the_region(float x, float size, string? expected, string reason)
    {
        Character("first", new Vector2(-0.5f, 0f), new Vector2(1f, 1f));
        Character("near", new Vector2(1.2f, 0f), new Vector2(1f, 1f));
        // Registered but without a touch area: the search has to pass over it without failing,
        // even where a region covers its position.
        Character("untouchable", Vector2.Zero, Vector2.One, touch: false);
        Assert.True(reason.Length > 0);
        Assert.Equal(expected, PuppetUtil.GetPuppet(Region(x, 0f, size))?.Name);
    }

    [Fact]
    public void Once_quitting_and_the_registry_gone_nothing_is_made_again()
    {
        Character("a", Vector2.Zero, Vector2.One);
        var registry = PuppetRegistry.Instance!;
        // Set before the registry is destroyed. With the flag off, the next access would make a
        // fresh registry, as the following test shows; with it on, reads give null.
        PuppetRegistry.IsShuttingDown = true;
        EngineObject.DestroyImmediate(registry.SceneObject);
        Assert.Null(PuppetRegistry.Instance);
        Assert.Null(PuppetRegistry.Puppets);
        Assert.Null(PuppetUtil.GetPuppet(Region(0f, 0f)));
        // Registering during shutdown must be a quiet no-op: it neither throws for want of a
        // registry nor brings a new one to life.
        PuppetRegistry.RegisterPuppet(Character("b", Vector2.Zero, Vector2.One, register: false));
        Assert.Null(PuppetRegistry.Instance);
    }

    [Fact]
    public void A_destroyed_registry_is_replaced_by_a_fresh_empty_one()
    {
        Character("a", Vector2.Zero, Vector2.One);
        EngineObject.DestroyImmediate(PuppetRegistry.Instance!.SceneObject);
        Assert.Empty(PuppetRegistry.Puppets!);
    }
}

public class PuppetMasterTests : IDisposable
{
    readonly HeadlessHost Host = new();
    readonly List<LogMessage> Logged = new();

    public PuppetMasterTests()
    {
        RigDriver.IsPaused = false;
        // The log event is static, so Dispose has to remove this handler; otherwise later tests
        // would keep feeding the list of a finished one.
        Log.MessageLogged += OnLog;
    }

    /// <summary>
    /// The lock lets messages logged from different threads be added one at a time.
    /// </summary>
    void OnLog(LogMessage m) { lock (Logged) Logged.Add(m); }

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The position is set after parenting and is local, so it is measured in the parent's space,
    /// including the parent's scale.
    /// </summary>
    static SceneObject Child(string name, Transform parent, Vector3 at = default)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        return go;
    }

    /// <summary>
    /// Puts the Layer on the same object as the attach point, since the point's Layer is what the
    /// master's lookup returns.
    /// </summary>
    static PuppetAttachPoint Point(string name, Transform parent, PuppetAttachPart part, PuppetAttachLayerGroup group, Vector3 at = default)
    {
        var go = Child(name, parent, at);
        go.AddComponent<Layer>();
        var p = go.AddComponent<PuppetAttachPoint>();
        p.Part = part;
        p.LayerGroup = group;
        return p;
    }

    [Fact]
    public void Attach_layers_are_the_first_active_match_in_hierarchy_order()
    {
        var master = new SceneObject("cat").AddComponent<PuppetMaster>();
        var hidden = Point("hidden", master.Transform, PuppetAttachPart.Head, PuppetAttachLayerGroup.PuppetFront);
        // This point matches and comes first in the hierarchy, but being inactive it must be
        // skipped in favour of "first".
        hidden.SceneObject.SetActive(false);
        var first = Point("first", master.Transform, PuppetAttachPart.Head, PuppetAttachLayerGroup.PuppetFront);
        Point("second", master.Transform, PuppetAttachPart.Head, PuppetAttachLayerGroup.PuppetFront);
        Point("back", master.Transform, PuppetAttachPart.Head, PuppetAttachLayerGroup.PuppetBack);
        Assert.Same(first.Layer, master.GetAttachLayer(PuppetAttachPart.Head, PuppetAttachLayerGroup.PuppetFront));
        Assert.Equal("back", master.GetAttachLayer(PuppetAttachPart.Head, PuppetAttachLayerGroup.PuppetBack)?.Name);
        Assert.Null(master.GetAttachLayer(PuppetAttachPart.Hips, PuppetAttachLayerGroup.PuppetFront));
    }

    [Fact]
    public void Initial_offsets_are_read_in_root_space_even_when_the_master_asks_before_the_control_started()
    {
        var rootGo = new SceneObject("cat");
        // A moved and scaled root tells the spaces apart: the ankle's local (0.5, -1) lies at (11,
        // -2) in the world, yet the offset must come back as (0.5, -1).
        rootGo.Transform.Position = new Vector3(10f, 0f, 0f);
        rootGo.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var master = rootGo.AddComponent<PuppetMaster>();
        var ankle = Child("ankle", rootGo.Transform, new Vector3(0.5f, -1f, 0f)).AddComponent<PuppetControlInitialPosition>();
        ankle.PuppetControlKeyName = PuppetControlKeys.NameOf<AnkleLeft>();
        var duplicate = Child("ankle2", rootGo.Transform, new Vector3(3f, 3f, 0f)).AddComponent<PuppetControlInitialPosition>();
        // Repeats the key of the first ankle. The first in the hierarchy wins, so the (3, 3)
        // position must not show up as the offset.
        duplicate.PuppetControlKeyName = PuppetControlKeys.NameOf<AnkleLeft>();
        Child("nameless", rootGo.Transform).AddComponent<PuppetControlInitialPosition>();
        // Asked before the first host step, so the master can't rely on the controls having
        // started. A key without a control, such as Head below, gives zero.
        Assert.Equal(new Vector2(0.5f, -1f), master.GetInitialOffset<AnkleLeft>());
        Assert.Equal(Vector2.Zero, master.GetInitialOffset<Head>());
        Assert.Contains(Logged, m => m.Level == LogLevel.Warning && m.Text.Contains("nameless"));
        Host.Step();
        rootGo.Transform.Position = new Vector3(20f, 0f, 0f);
        // The base position follows the moved root while the stored offset stays: 20 + 0.5 * 2 =
        // 21 and -1 * 2 = -2.
        Assert.Equal(new Vector2(21f, -2f), ankle.CurrentBasePosition);
    }

    /// <summary>
    /// A name resolves with or without its assembly part, but only to a body-part key. Other
    /// existing types, empty text and unknown names give null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("Dwellton.Puppet.ArmLeft", typeof(ArmLeft))]
    [InlineData("Dwellton.Puppet.ArmLeft, Dwellton", typeof(ArmLeft))]
    [InlineData("Dwellton.Puppet.PuppetMaster", null)]  // a real type, but no body-part key
    [InlineData("System.IO.File", null)]
    [InlineData("", null)]
    [InlineData("No.Such.Type", null)]
    public void Stored_key_names_resolve_only_to_body_part_keys(string name, Type? expected)
        => Assert.Equal(expected, PuppetControlKeys.Resolve(name));

    [Fact]
    public void Lookups_reach_the_master_above_and_its_active_parts()
    {
        var master = new SceneObject("cat").AddComponent<PuppetMaster>();
        var arm = Child("arm", master.Transform);
        var hand = Child("hand", arm.Transform);
        var metrics = Child("metrics", master.Transform).AddComponent<PuppetMetrics>();
        var off = Child("off", master.Transform).AddComponent<PuppetMetrics>();
        off.SceneObject.SetActive(false);
        // Starts two levels down: the search climbs to the master, then looks through its active
        // children. The metrics on the inactive object are left out, here and in FindAll.
        Assert.Same(metrics, PuppetUtil.Find<PuppetMetrics>(hand.Transform));
        Assert.Equal(new[] { metrics }, PuppetUtil.FindAll<PuppetMetrics>(hand.Transform));
        Assert.Same(metrics, master.Metrics);
        Assert.Null(PuppetUtil.Find<PuppetMetrics>(new SceneObject("stray").Transform));
        Assert.Null(master.Aggregators);
    }

    [Fact]
    public void The_master_docks_its_anchor_and_undocks_only_from_the_current_dock()
    {
        var go = new SceneObject("cat");
        go.SetActive(false);
        go.AddComponent<Moveable>();
        var anchor = go.AddComponent<MoveableAnchor>();
        var master = go.AddComponent<PuppetMaster>();
        go.SetActive(true);
        var dock = new SceneObject("dock").AddComponent<MoveableDock>();
        var other = new SceneObject("other").AddComponent<MoveableDock>();
        master.AttachTo(dock);
        Assert.Same(dock, anchor.Dock);
        master.DetachFrom(other);
        Assert.Same(dock, anchor.Dock);
        // A named dock detaches only if it is the one in use, so "other" changed nothing above;
        // null detaches from whichever dock is current.
        master.DetachFrom(null);
        Assert.Null(anchor.Dock);
    }

    [Fact]
    public void AttachToPuppet_spawns_one_clone_into_the_layer_however_often_it_is_enabled()
    {
        var master = new SceneObject("cat").AddComponent<PuppetMaster>();
        var head = Point("head", master.Transform, PuppetAttachPart.Head, PuppetAttachLayerGroup.PartFront, new Vector3(0f, 2f, 0f));
        var hat = new SceneObject("hat");
        var go = new SceneObject("spawner");
        // Inactive until puppet, prefab, part and offset are set, because enabling triggers the
        // spawn.
        go.SetActive(false);
        var spawner = go.AddComponent<AttachToPuppet>();
        spawner.Puppet = master;
        spawner.Prefab = hat;
        spawner.AttachPart = PuppetAttachPart.Head;
        spawner.AttachLayerGroup = PuppetAttachLayerGroup.PartFront;
        spawner.AttachOffset = new Vector2(0.5f, 0f);
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        var clone = spawner.SpawnedObject!;
        Assert.NotNull(clone);
        Assert.Same(head.Transform, clone.Transform.Parent);
        // The clone lands at the head's (0, 2) plus the offset (0.5, 0). The child count below
        // proves that the second enabling made no second clone.
        Assert.Equal(0.5f, clone.Transform.Position.X, 4);
        Assert.Equal(2f, clone.Transform.Position.Y, 4);
        Assert.Equal(1, head.Transform.ChildCount);
    }
}
