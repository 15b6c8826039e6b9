/*
 * Pins down when a component's hooks run as objects are activated, moved, disabled, copied and
 * destroyed. Most tests build a small tree, change it and compare Hooks.Entries, a shared log that
 * Recorder components fill with "name.Hook" lines in call order. The log is cleared once the setup
 * hooks are out of the way, so that only the change under test remains. Small private behaviours
 * record what can be seen from inside a hook, which the log alone cannot show. Host.Step runs one
 * frame.
 */
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests : WorldTest
{
    /// <summary>
    /// Makes the fixed step as long as a frame of the test host, so each Host.Step brings one
    /// FixedUpdate and the expected lists stay exact.
    /// </summary>
    public LifecycleTests() => Clock.FixedDeltaTime = 1f / 60f;

    /// <summary>
    /// Create and Enable run inside AddComponent itself. Start waits for the first frame, where it
    /// comes before that frame's FixedUpdate.
    /// </summary>
    [Fact]
    public void Hooks_run_in_order_from_add_through_the_first_frame()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        Assert.Equal(new[] { "a.Create", "a.Enable" }, Hooks.Entries);

        Host.Step();
        Assert.Equal(new[] { "a.Create", "a.Enable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Hooks.Entries);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_on_first_activation()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        // Disabled while its object is still inactive, so activation and enabling can be watched
        // separately: the first brings Create and only the second brings Enable and Start.
        r.Enabled = false;
        Host.Step();
        Assert.Empty(Hooks.Entries);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Create" }, Hooks.Entries); // disabled: created, not enabled
        r.Enabled = true;
        Host.Step();
        Assert.Equal(new[] { "c.Create", "c.Enable", "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate" }, Hooks.Entries);

        Hooks.Entries.Clear();
        parent.SetActive(false);
        Host.Step();
        Assert.Equal(new[] { "c.Disable" }, Hooks.Entries);
        // Switching off the parent leaves the child's own flag alone, so ActiveSelf stays true
        // while ActiveInHierarchy turns false.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Activating_a_parent_creates_children_in_hierarchy_order_and_all_flags_are_set_first()
    {
        var root = new SceneObject("root");
        root.SetActive(false);
        var a = new SceneObject("a");
        a.Transform.SetParent(root.Transform);
        var a1 = new SceneObject("a1");
        a1.Transform.SetParent(a.Transform);
        var b = new SceneObject("b");
        b.Transform.SetParent(root.Transform);
        root.AddComponent<Recorder>();
        a.AddComponent<Recorder>();
        a1.AddComponent<Recorder>();
        b.AddComponent<Recorder>();
        // The probe sits on a, and b comes later in hierarchy order. When the probe's OnEnable
        // runs, b has not had its Create yet but must already count as active. Watch can be set
        // after AddComponent because the inactive root holds the hooks back.
        var probe = a.AddComponent<ActiveProbe>();
        probe.Watch = b;

        root.SetActive(true);
        Assert.Equal(new[] { "root.Create", "root.Enable", "a.Create", "a.Enable", "a1.Create", "a1.Enable", "b.Create", "b.Enable" }, Hooks.Entries);
        Assert.True(probe.WatchWasActive);
    }

    sealed class ActiveProbe : Behaviour
    {
        public SceneObject? Watch;
        public bool WatchWasActive;
        protected override void OnEnable() => WatchWasActive = Watch!.ActiveInHierarchy;
    }

    /// <summary>
    /// Moving an object has the same effect as switching it: only the change in effective activity
    /// matters, and the hooks run inside SetParent without waiting for a frame.
    /// </summary>
    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_moving_out_enables()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var obj = new SceneObject("o");
        obj.AddComponent<Recorder>();
        Hooks.Entries.Clear();

        obj.Transform.SetParent(hidden.Transform);
        Assert.Equal(new[] { "o.Disable" }, Hooks.Entries);
        Assert.False(obj.ActiveInHierarchy);

        obj.Transform.SetParent(null);
        Assert.Equal(new[] { "o.Disable", "o.Enable" }, Hooks.Entries);
        Assert.True(obj.ActiveInHierarchy);
    }

    /// <summary>
    /// Destroy only marks the object. The victim still gets its LateUpdate in that frame, and the
    /// tree is taken down afterwards, with the Disable hooks of parent and child running before
    /// either Destroy hook.
    /// </summary>
    [Fact]
    public void Destroy_during_update_keeps_the_object_usable_until_the_end_of_the_frame()
    {
        var victim = new SceneObject("victim");
        victim.AddComponent<Recorder>();
        var child = new SceneObject("child");
        child.Transform.SetParent(victim.Transform);
        child.AddComponent<Recorder>();
        var killer = new SceneObject("killer").AddComponent<Killer>();
        killer.Victim = victim;
        // One frame with the killer unarmed gets Start out of the way, so the log cleared next
        // holds only the frame of the kill.
        Host.Step();
        Hooks.Entries.Clear();

        killer.Armed = true;
        Host.Step();
        Assert.True(killer.StillExistedInUpdate);
        Assert.Contains("victim.LateUpdate", Hooks.Entries);
        // Skips the frame's ordinary hooks up to the first Disable. Whatever follows must be
        // exactly the teardown, so an extra hook after it would fail the test too.
        Assert.Equal(new[] { "victim.Disable", "child.Disable", "victim.Destroy", "child.Destroy" },
            Hooks.Entries.SkipWhile(e => !e.EndsWith("Disable", StringComparison.Ordinal)));
        // The variables still refer to C# objects after destruction, so Exists is asked instead of
        // comparing with null.
        Assert.False(victim.Exists());
        Assert.False(child.Exists());
        Assert.False(child.GetComponent<Recorder>().Exists());
        Assert.DoesNotContain(victim, SceneManager.ActiveScene.GetRootObjects());

        Hooks.Entries.Clear();
        Host.Step();
        Assert.Empty(Hooks.Entries);
    }

    /// <summary>
    /// Destroys its victim from within an update and looks at it again straight away, while the
    /// frame is still running.
    /// </summary>
    sealed class Killer : Behaviour
    {
        public SceneObject? Victim;
        public bool Armed, StillExistedInUpdate;
        protected override void OnUpdate()
        {
            if (!Armed) return;
            // Disarmed before destroying, so later frames do not ask for the same destruction
            // again.
            Armed = false;
            EngineObject.Destroy(Victim);
            StillExistedInUpdate = Victim.Exists() && Victim!.GetComponent<Recorder>() != null;
        }
    }

    /// <summary>
    /// Behaviours that override no hooks leave nothing in the log, so their state is checked
    /// through IsActiveAndEnabled, both from inside another component's hook and after frames have
    /// run.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a copy, switched on once the whole copy exists
    public void Behaviours_without_hooks_go_live_with_their_objects_and_switch_as_usual(bool copied)
    {
        var root = new SceneObject("r");
        root.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(root.Transform);
        var grandchild = new SceneObject("g");
        grandchild.Transform.SetParent(child.Transform);
        var first = root.AddComponent<Quiet>();
        child.AddComponent<Quiet>().Enabled = false;
        var seen = child.AddComponent<EnableProbe>();
        seen.Before = first;
        seen.After = grandchild.AddComponent<Quiet>();
        child.AddComponent<Counter>();
        if (copied)
        {
            // The original is destroyed at once, so the probe can see a live Before only if the
            // copied fields point into the copy. The local variables are looked up again for the
            // same reason.
            var copy = EngineObject.Instantiate(root);
            EngineObject.DestroyImmediate(root);
            root = copy;
            child = copy.Transform.GetChild(0).SceneObject;
        }
        var on = root.GetComponent<Quiet>()!;
        var off = child.GetComponent<Quiet>()!;
        var counter = child.GetComponent<Counter>()!;
        var probe = child.GetComponent<EnableProbe>()!;

        root.SetActive(true);
        // At the first hook: every flag is set, and only what comes before it in hierarchy order is live.
        Assert.Equal((true, false, true), probe.Seen);
        Host.Step();
        Assert.True(probe.After!.IsActiveAndEnabled);
        Assert.True(on.IsActiveAndEnabled);
        Assert.False(off.IsActiveAndEnabled);
        Assert.Equal((1, 1), (counter.Starts, counter.Updates));

        // These switches show at once, without a frame. After the root has gone off and on again,
        // Updates rises to 2 while Starts stays at 1, because Start runs once in a component's
        // life.
        off.Enabled = true;
        on.Enabled = false;
        Assert.True(off.IsActiveAndEnabled);
        Assert.False(on.IsActiveAndEnabled);
        root.SetActive(false);
        Assert.False(off.IsActiveAndEnabled);
        root.SetActive(true);
        on.Enabled = true;
        Host.Step();
        Assert.True(on.IsActiveAndEnabled && off.IsActiveAndEnabled);
        Assert.Equal((1, 2), (counter.Starts, counter.Updates));
    }

    sealed class Quiet : Behaviour { }

    sealed class EnableProbe : Behaviour
    {
        public Quiet? Before, After;
        public (bool, bool, bool) Seen;
        protected override void OnEnable() => Seen = (Before!.IsActiveAndEnabled, After!.IsActiveAndEnabled, After.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The tree is r, m, l from top to bottom, with a Counter that has no teardown hooks in the
    /// middle. The rows change which neighbours have hooks, since the Counter must be switched off
    /// in its turn whether or not anything around it is called.
    /// </summary>
    [Theory]
    [InlineData(false, false)] // no behaviour in the tree has a disable or destroy hook
    [InlineData(true, true)]   // hooked ones around it
    [InlineData(false, true)]  // the first hooked one comes after the others in hierarchy order
    public void Destroying_a_tree_switches_off_behaviours_without_hooks_in_order_with_the_hooked_ones(bool hookedRoot, bool hookedLeaf)
    {
        var root = new SceneObject("r");
        var mid = new SceneObject("m");
        mid.Transform.SetParent(root.Transform);
        var leaf = new SceneObject("l");
        leaf.Transform.SetParent(mid.Transform);
        var counter = mid.AddComponent<Counter>();
        if (hookedRoot) root.AddComponent<Recorder>();
        var probe = hookedLeaf ? leaf.AddComponent<LiveProbe>() : null;
        if (hookedLeaf)
        {
            leaf.AddComponent<Recorder>();
            probe!.Watch = counter;
        }
        // Gives the Counter its single update. The two steps after the destruction must leave it
        // at 1.
        Host.Step();
        Hooks.Entries.Clear();

        EngineObject.DestroyImmediate(root);
        Host.Step(2);
        Assert.Equal(1, counter.Updates);
        Assert.False(counter.IsActiveAndEnabled);
        Assert.All(new[] { root, mid, leaf }, o => Assert.False(o.Exists()));
        Assert.False(counter.Exists());
        Assert.DoesNotContain(root, SceneManager.ActiveScene.GetRootObjects());
        if (!hookedLeaf) return;
        var expected = hookedRoot ? new[] { "r.Disable", "l.Disable", "r.Destroy", "l.Destroy" } : new[] { "l.Disable", "l.Destroy" };
        Assert.Equal(expected, Hooks.Entries);
        // Switched off before the leaf in hierarchy order, destroyed only after every OnDestroy ran.
        Assert.False(probe!.WatchLiveOnDisable);
        Assert.True(probe.WatchExistedOnDestroy);
    }

    /// <summary>
    /// Looks at another behaviour from inside its own teardown. During OnDisable the watched one,
    /// higher in the tree, is already off; during OnDestroy it must still exist.
    /// </summary>
    sealed class LiveProbe : Behaviour
    {
        public Behaviour? Watch;
        public bool WatchLiveOnDisable, WatchExistedOnDestroy;
        protected override void OnDisable() => WatchLiveOnDisable = Watch!.IsActiveAndEnabled;
        protected override void OnDestroy() => WatchExistedOnDestroy = Watch.Exists();
    }

    [Fact]
    public void Destroying_a_component_removes_only_it_and_destroy_immediate_acts_at_once()
    {
        var obj = new SceneObject("o");
        var r = obj.AddComponent<Recorder>();
        var other = obj.AddComponent<Thrower>();
        EngineObject.DestroyImmediate(r);
        Assert.False(r.Exists());
        Assert.True(obj.Exists());
        // Asks by base type, which returns the first match on the object. With the Recorder gone,
        // that is the Thrower. No frame is stepped, so the Thrower never gets to throw.
        Assert.Same(other, obj.GetComponent<Behaviour>());
        Assert.Equal(new[] { "o.Create", "o.Enable", "o.Disable", "o.Destroy" }, Hooks.Entries);
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_with_its_component_and_the_frame_goes_on()
    {
        var bad = new SceneObject("bad").AddComponent<Thrower>();
        new SceneObject("good").AddComponent<Recorder>();
        // Two frames give two errors, one per update, which shows that a behaviour that throws
        // stays enabled and is called again in the next frame.
        Host.Step(2);
        Assert.Equal(2, Hooks.Entries.Count(e => e == "good.Update"));
        Assert.Equal(2, Hooks.Entries.Count(e => e == "good.LateUpdate"));
        var errors = Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Same(bad, e.Context));
        Assert.All(errors, e => Assert.IsType<InvalidOperationException>(e.Exception));
    }

    sealed class Thrower : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Two frames count to 2, three disabled frames add nothing, the direct call makes 3 and the
    /// frame after enabling makes 4. Start is not repeated.
    /// </summary>
    [Fact]
    public void Disabled_behaviours_get_no_frame_hooks_but_can_be_called_directly()
    {
        var obj = new SceneObject("o");
        var c = obj.AddComponent<Counter>();
        Host.Step(2);
        c.Enabled = false;
        Host.Step(3);
        Assert.Equal(2, c.Updates);
        c.Bump();
        Assert.Equal(3, c.Updates);
        c.Enabled = true;
        Host.Step();
        Assert.Equal(4, c.Updates);
        Assert.Equal(1, c.Starts);
    }

    sealed class Counter : Behaviour
    {
        public int Updates, Starts;
        public void Bump() => Updates++;
        protected override void OnStart() => Starts++;
        protected override void OnUpdate() => Updates++;
    }

    /// <summary>
    /// The disabled b is notified as well, unlike with frame hooks. Each notice goes to the
    /// components in the order they were created.
    /// </summary>
    [Fact]
    public void Notices_reach_every_created_component_and_quit_raises_the_flag_first()
    {
        new SceneObject("a").AddComponent<Recorder>();
        var b = new SceneObject("b").AddComponent<Recorder>();
        b.Enabled = false;
        var flag = new SceneObject("f").AddComponent<QuitFlagProbe>();
        Hooks.Entries.Clear();
        Host.SendPause(true);
        Host.Shutdown();
        Assert.Equal(new[] { "a.Pause(True)", "b.Pause(True)", "a.Quit", "b.Quit" }, Hooks.Entries);
        Assert.True(flag.SawQuitting);
    }

    /// <summary>
    /// Reads the flag from within OnQuit, the only moment that shows it was raised before the hooks
    /// ran and not after.
    /// </summary>
    sealed class QuitFlagProbe : Behaviour
    {
        public bool SawQuitting;
        protected override void OnQuit() => SawQuitting = Application.IsQuitting;
    }
}
