/*
 * Tests SingleTouchHandler, which asks its observers about new touches one at a time and passes
 * later phases to those that took them. The tests register recording observers, call Dispatch with
 * a phase and touches, then compare the calls, written as "name.phase#touch", and the touches
 * Dispatch returns as left over. They cover asking order, swallowing, changes made during a
 * dispatch, nesting, failures, and unbound observers that may claim a touch after its first frame.
 * CallText reads the record, while TakeCalls also empties it so that the next dispatch can be
 * checked alone.
 */
namespace WendleTouch.Tests;

public class SingleTouchHandlerTests : TouchTest
{
    /// <summary>
    /// The test framework creates a new instance for each test row, so each one starts with an
    /// empty, unlocked handler.
    /// </summary>
    readonly SingleTouchHandler m_Handler = new();

    /// <summary>Registers "name:priority" observers in order; "-name" removes one, "+name" adds it again with its old priority.</summary>
    Dictionary<string, Recorder> Register(string script)
    {
        var observers = new Dictionary<string, Recorder>();
        var priorities = new Dictionary<string, int>();
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Removal and re-adding look the observer up by name, so a script must introduce it
            // with "name:priority" first. A negative priority such as "C:-2" is not mistaken for a
            // removal, because only the first character of the step is examined.
            if (step[0] == '-') m_Handler.Remove(observers[step[1..]]);
            else if (step[0] == '+') m_Handler.Add(observers[step[1..]], priorities[step[1..]], true);
            else
            {
                var parts = step.Split(':');
                // These observers decline each touch. One that accepted would swallow it and hide
                // the rest of the order.
                var o = Observer(parts[0], _ => false);
                observers[parts[0]] = o;
                priorities[parts[0]] = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                m_Handler.Add(o, priorities[parts[0]], true);
            }
        }
        return observers;
    }

    /// <summary>
    /// For example, "A:3 B:3 C:-2 D:3" asks the three at priority 3 as A, B, D, in the order they
    /// were made, and then C.
    /// </summary>
    [Theory]
    [InlineData("A:0 B:5 C:1", "B.Began#1 C.Began#1 A.Began#1")]
    [InlineData("A:0 B:0 C:0", "A.Began#1 B.Began#1 C.Began#1")]
    [InlineData("A:3 B:3 C:-2 D:3", "A.Began#1 B.Began#1 D.Began#1 C.Began#1")]
    // Re-registered after being removed: a new, later identifier puts it behind equal priorities made meanwhile.
    [InlineData("A:0 B:0 -A C:0 +A", "B.Began#1 C.Began#1 A.Began#1")]
    [InlineData("A:1 B:0 -A +A", "A.Began#1 B.Began#1")]
    // A newcomer after a removal is asked as itself, behind those made before it (the old binding may be reused).
    [InlineData("A:0 B:0 -A C:0", "B.Began#1 C.Began#1")]
    [InlineData("A:0 B:0 -A -B C:0 +A D:0 +B", "C.Began#1 A.Began#1 D.Began#1 B.Began#1")]
    public void Bindings_are_asked_by_descending_priority_then_in_the_order_they_were_made(string script, string expected)
    {
        Register(script);
        m_Handler.Dispatch(TouchPhase.Began, new List<Touch> { MakeTouch(1) });
        Assert.Equal(expected, CallText);
    }

    [Fact]
    public void Adding_again_changes_priority_and_swallow_flag_in_place_and_keeps_the_identifier()
    {
        var a = Observer("A");
        var b = Observer("B");
        m_Handler.Add(a, 5, true);
        m_Handler.Add(b, 3, false);
        // Nothing has been dispatched or sorted yet, so index 0 is still A, the first one added.
        int id = m_Handler.Bindings[0].Identifier;
        m_Handler.Add(a, 1, false);
        Assert.Equal(2, m_Handler.Bindings.Count);
        var binding = m_Handler.Bindings.Single(x => x.Observer == a);
        Assert.Equal((id, 1, false), (binding.Identifier, binding.Priority, binding.SwallowsTouches));
        // The changed priority leaves the list marked for sorting. The next dispatch then asks B
        // at 3 before A at 1, and A hears the touch because B declines to swallow.
        Assert.True(m_Handler.Dirty);

        m_Handler.Dispatch(TouchPhase.Began, new List<Touch> { MakeTouch(1) });
        Assert.Equal("B.Began#1 A.Began#1", CallText);
    }

    [Fact]
    public void An_observer_removed_while_holding_a_touch_hands_none_of_it_to_the_next_one()
    {
        var touch = MakeTouch(1);
        m_Handler.Add(Observer("A"), 0, true);
        m_Handler.Dispatch(TouchPhase.Began, new List<Touch> { touch });
        // No dispatch is running, so A's binding goes at once, along with its hold on the touch.
        m_Handler.Remove(m_Handler.Bindings[0].Observer);
        m_Handler.Add(Observer("C"), 0, true);

        touch.Phase = TouchPhase.Moved;
        // C was not there for the Began, so the Moved phase must not reach it. With no holder left
        // the touch comes back as left over, and C's binding must not have inherited it in
        // Touches.
        var leftOver = m_Handler.Dispatch(TouchPhase.Moved, new List<Touch> { touch });
        Assert.Equal("A.Began#1", CallText);
        Assert.Same(touch, Assert.Single(leftOver));
        Assert.Empty(m_Handler.Bindings[0].Touches);
    }

    /// <summary>
    /// A touch is left over only if no holder swallows it. In the second row High lets it through
    /// to Low, and Low's swallowing still keeps it from being returned; in the third neither
    /// swallows, so it comes back in all three phases.
    /// </summary>
    public static TheoryData<bool, bool, string, string[]> SwallowCases => new()
    {
        // upper swallows, lower swallows
        { true, true, "High.Began#1 High.Moved#1 High.Ended#1", new string[0] },
        { false, true, "High.Began#1 Low.Began#1 High.Moved#1 Low.Moved#1 High.Ended#1 Low.Ended#1", new string[0] },
        { false, false, "High.Began#1 Low.Began#1 High.Moved#1 Low.Moved#1 High.Ended#1 Low.Ended#1", new[] { "Began", "Moved", "Ended" } },
        { true, false, "High.Began#1 High.Moved#1 High.Ended#1", new string[0] },
    };

    [Theory]
    [MemberData(nameof(SwallowCases))]
    public void A_swallowing_holder_hides_the_touch_from_lower_bindings_and_from_the_multi_touch_handler(
        bool highSwallows, bool lowSwallows, string expected, string[] phasesLeftOver)
    {
        m_Handler.Add(Observer("High"), 10, highSwallows);
        m_Handler.Add(Observer("Low"), 0, lowSwallows);
        var touch = MakeTouch(1);
        var leftOver = new List<string>();
        foreach (var phase in new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended })
        {
            touch.Phase = phase;
            if (m_Handler.Dispatch(phase, new List<Touch> { touch }).Count > 0) leftOver.Add(phase.ToString());
        }
        Assert.Equal(expected, CallText);
        Assert.Equal(phasesLeftOver, leftOver);
        // The end of the touch releases the holders, but the record that it was once bound
        // remains.
        Assert.False(touch.IsBound);
        Assert.True(touch.HasEverBeenBound);
    }

    [Fact]
    public void Stationary_frames_reach_holders_as_moves_and_cancel_releases_like_an_end()
    {
        m_Handler.Add(Observer("A"), 0, true);
        var touch = MakeTouch(1);
        m_Handler.Dispatch(TouchPhase.Began, new List<Touch> { touch });
        Assert.True(touch.IsBound);
        // The touch's own Phase is not changed in this test, so the phase passed to Dispatch is
        // what selects the call.
        m_Handler.Dispatch(TouchPhase.Stationary, new List<Touch> { touch });
        m_Handler.Dispatch(TouchPhase.Cancelled, new List<Touch> { touch });
        Assert.False(touch.IsBound);
        Assert.Empty(m_Handler.Bindings[0].Touches);
        Assert.Equal("A.Began#1 A.Moved#1 A.Cancelled#1", CallText);
    }

    /// <summary>
    /// Additions wait for the next dispatch, but a pending removal silences B at once, before its
    /// binding is gone. Adding B again in the same call cancels that, so B is still asked. A
    /// removing itself does not stop B from being asked.
    /// </summary>
    public static TheoryData<string, string, string> DeferredCases => new()
    {
        // what A does during its Began call, calls in that dispatch, calls in the next dispatch
        { "add C", "A.Began#1 B.Began#1", "A.Began#2 B.Began#2 C.Began#2" },
        { "remove B", "A.Began#1", "A.Began#2" },
        { "remove B, add B", "A.Began#1 B.Began#1", "A.Began#2 B.Began#2" },
        { "add C, remove C", "A.Began#1 B.Began#1", "A.Began#2 B.Began#2" },
        { "remove A", "A.Began#1 B.Began#1", "B.Began#2" },
    };

    [Theory]
    [MemberData(nameof(DeferredCases))]
    public void Binding_changes_during_a_dispatch_wait_until_it_ends(string action, string duringDispatch, string nextDispatch)
    {
        var a = Observer("A", _ => false);
        var b = Observer("B", _ => false);
        var c = Observer("C", _ => false);
        var byName = new Dictionary<string, Recorder> { ["A"] = a, ["B"] = b, ["C"] = c };
        m_Handler.Add(a, 2, true);
        m_Handler.Add(b, 1, true);
        // A's callback runs again in the second dispatch. The flag limits the changes to the
        // first, so the second shows only their result.
        bool done = false;
        a.During = _ =>
        {
            if (done) return;
            done = true;
            foreach (var step in action.Split(", "))
            {
                // The last character of a step such as "add C" is the observer's name.
                var target = byName[step[^1..]];
                // Priority 0 puts C behind A at 2 and B at 1. B, when added again, also drops to 0
                // and still follows A.
                if (step.StartsWith("add", StringComparison.Ordinal)) m_Handler.Add(target, 0, true);
                else m_Handler.Remove(target);
            }
            Assert.True(m_Handler.IsLocked);
        };
        m_Handler.Dispatch(TouchPhase.Began, new List<Touch> { MakeTouch(1) });
        Assert.Equal(duringDispatch, TakeCalls());
        Assert.False(m_Handler.IsLocked);
        // Both queues must be empty once the dispatch ends, or a change could be applied again
        // later.
        Assert.Empty(m_Handler.BindingsToAdd);
        Assert.Empty(m_Handler.BindingsToRemove);
        m_Handler.Dispatch(TouchPhase.Began, new List<Touch> { MakeTouch(2) });
        Assert.Equal(nextDispatch, TakeCalls());
    }

    [Fact]
    public void Remove_then_add_during_a_dispatch_keeps_the_binding_with_the_last_priority()
    {
        var a = Observer("A", _ => false);
        m_Handler.Add(a, 1, true);
        var binding = m_Handler.Bindings[0];
        // Taking the lock by hand puts the handler in the state it has during a dispatch, without
        // needing an observer callback.
        m_Handler.IncreaseDispatchLock();
        m_Handler.Remove(a);
        m_Handler.Add(a, 7, false);
        m_Handler.DecreaseDispatchLock();
        // With no touches no observer is called, but the deferred changes must be settled by the
        // time this returns. The binding is the same object as before, with priority 7 and no
        // swallowing.
        m_Handler.Dispatch(TouchPhase.Began, new List<Touch>());
        Assert.Same(binding, Assert.Single(m_Handler.Bindings));
        Assert.Equal((7, false), (binding.Priority, binding.SwallowsTouches));
    }

    [Fact]
    public void A_nested_dispatch_leaves_deferred_changes_and_sorting_to_the_outer_one()
    {
        var outer = Observer("Outer", _ => false);
        var late = Observer("Late", _ => false);
        m_Handler.Add(outer, 0, true);
        outer.During = touch =>
        {
            // The inner dispatch calls this observer again with touch 2. Without this check it
            // would keep starting further dispatches.
            if (touch.Identifier != 1) return;
            m_Handler.Add(late, 9, true);
            m_Handler.Dispatch(TouchPhase.Began, new List<Touch> { MakeTouch(2) });
            // The inner dispatch has ended, yet Late still waits in the queue and the lock is
            // held, because the outer dispatch is still going through the bindings.
            Assert.Single(m_Handler.BindingsToAdd);
            Assert.True(m_Handler.IsLocked);
        };
        var left = m_Handler.Dispatch(TouchPhase.Began, new List<Touch> { MakeTouch(1) });
        Assert.Equal("Outer.Began#1 Outer.Began#2", TakeCalls());
        // Touch 2 was left over from the inner dispatch, so it must not show up in the outer
        // result.
        Assert.Equal(new[] { 1 }, left.Select(t => t.Identifier));
        Assert.False(m_Handler.IsLocked);
        m_Handler.Dispatch(TouchPhase.Began, new List<Touch> { MakeTouch(3) });
        // Late's priority of 9 takes effect only now, putting it ahead of Outer.
        Assert.Equal("Late.Began#3 Outer.Began#3", TakeCalls());
    }

    [Fact]
    public void A_failing_observer_is_logged_and_the_lock_is_released()
    {
        var bad = Observer("Bad");
        bad.During = _ => throw new InvalidOperationException("broken observer");
        var good = Observer("Good");
        m_Handler.Add(bad, 1, true);
        m_Handler.Add(good, 0, true);
        var touch = MakeTouch(1);
        m_Handler.Dispatch(TouchPhase.Began, new List<Touch> { touch });
        Assert.False(m_Handler.IsLocked);
        // An observer that throws has not taken the touch, so although Bad is registered as
        // swallowing, Good is asked next.
        Assert.Equal("Bad.Began#1 Good.Began#1", CallText);
        Assert.Contains(Errors, e => e.Contains("broken observer", StringComparison.Ordinal));
        // Clear throws while the handler is locked, so its success here is a further sign that the
        // lock was released.
        m_Handler.Clear();
    }

    [Fact]
    public void A_removed_binding_hears_nothing_more_of_the_touches_it_held()
    {
        var a = Observer("A");
        m_Handler.Add(a, 0, true);
        var touch = MakeTouch(1);
        m_Handler.Dispatch(TouchPhase.Began, new List<Touch> { touch });
        // Outside a dispatch the removal takes effect at once. The Ended phase below then finds no
        // holder to call.
        m_Handler.Remove(a);
        touch.Phase = TouchPhase.Ended;
        m_Handler.Dispatch(TouchPhase.Ended, new List<Touch> { touch });
        Assert.Equal("A.Began#1", CallText);
    }

    [Fact]
    public void Removal_pending_skips_the_bound_pass_but_not_the_unbound_pass()
    {
        var remover = Observer("Remover", _ => false);
        // U would take the touch in the bound pass, so the missing "U.Began" in the expected calls
        // means it was not asked there.
        var u = UnboundObserver("U", takes: _ => true, takesUnbound: _ => false);
        m_Handler.Add(remover, 5, true);
        m_Handler.Add(u, 0, true);
        remover.During = _ => m_Handler.Remove(u);
        m_Handler.Dispatch(TouchPhase.Began, new List<Touch> { MakeTouch(1) });
        Assert.Equal("Remover.Began#1 U.UBegan#1", CallText);
        // The removal is carried out when the dispatch ends, leaving only Remover.
        Assert.Single(m_Handler.Bindings);
    }

    [Fact]
    public void An_untaken_touch_is_offered_to_unbound_observers_every_frame_until_one_claims_it()
    {
        int frames = 0;
        // The count rises once per unbound offer: Began is the first and the first two Moved
        // frames are the second and third. The third claims the touch, so the last Moved and the
        // Ended arrive as ordinary bound calls.
        var u = UnboundObserver("U", takesUnbound: _ => ++frames == 3);
        // Other has no unbound side, so after declining the Began it hears nothing more of this
        // touch.
        var other = Observer("Other", _ => false);
        m_Handler.Add(u, 1, true);
        m_Handler.Add(other, 0, true);
        var touch = MakeTouch(7);
        m_Handler.Dispatch(TouchPhase.Began, new List<Touch> { touch });
        for (int i = 0; i < 3; i++)
        {
            touch.Phase = TouchPhase.Moved;
            m_Handler.Dispatch(TouchPhase.Moved, new List<Touch> { touch });
        }
        touch.Phase = TouchPhase.Ended;
        m_Handler.Dispatch(TouchPhase.Ended, new List<Touch> { touch });
        // Began goes to the bound pass first (U declines there too), then the unbound pass; the third unbound call binds.
        Assert.Equal("U.Began#7 Other.Began#7 U.UBegan#7 U.UMoved#7 U.UMoved#7 U.Moved#7 U.Ended#7", CallText);
        Assert.True(touch.HasEverBeenBound);
        Assert.False(touch.IsBound);
    }

    [Theory]
    [InlineData(TouchPhase.Ended)]
    [InlineData(TouchPhase.Cancelled)]
    public void A_claim_at_the_end_marks_the_touch_as_bound_once_without_holding_it(TouchPhase end)
    {
        var u = UnboundObserver("U");
        m_Handler.Add(u, 0, true);
        // The touch is first seen in its final phase, so only the unbound pass can offer it.
        var touch = MakeTouch(3, end);
        var left = m_Handler.Dispatch(end, new List<Touch> { touch });
        Assert.True(touch.HasEverBeenBound);
        Assert.False(touch.IsBound);
        Assert.Empty(m_Handler.Bindings[0].Touches);
        // A claimed touch is not left over, even though nobody holds it after this dispatch.
        Assert.Empty(left);
        Assert.Equal($"U.U{end}#3", CallText);
    }

    [Fact]
    public void Only_present_observers_are_offered_new_touches_but_holders_on_inactive_objects_keep_theirs()
    {
        var held = new Engine.SceneObject("Held").AddComponent<ObserverComponent>();
        var late = new Engine.SceneObject("Late").AddComponent<ObserverComponent>();
        var disabled = new Engine.SceneObject("Disabled").AddComponent<ObserverComponent>();
        held.Calls = late.Calls = disabled.Calls = Calls;
        disabled.Enabled = false;
        // None of the three swallows, so each of them can take the same touch.
        m_Handler.Add(held, 3, false);
        m_Handler.Add(late, 2, false);
        m_Handler.Add(disabled, 1, false);
        var first = MakeTouch(1);
        m_Handler.Dispatch(TouchPhase.Began, new List<Touch> { first });
        Assert.Equal("Held.Began#1 Late.Began#1 Disabled.Began#1", TakeCalls());

        // Held keeps receiving touch 1, which it already holds, but is not offered touch 2.
        // Presence depends on the object being active: Disabled has its component switched off on
        // an active object and is still asked.
        held.SceneObject.SetActive(false);
        first.Phase = TouchPhase.Moved;
        m_Handler.Dispatch(TouchPhase.Moved, new List<Touch> { first });
        m_Handler.Dispatch(TouchPhase.Began, new List<Touch> { MakeTouch(2) });
        Assert.Equal("Held.Moved#1 Late.Moved#1 Disabled.Moved#1 Late.Began#2 Disabled.Began#2", TakeCalls());
    }

    [Fact]
    public void Clear_inside_a_dispatch_fails_and_changes_nothing()
    {
        var a = Observer("A");
        m_Handler.Add(a, 0, true);
        InvalidOperationException? failure = null;
        // The exception is caught inside the callback and kept in a local, so its message can be
        // checked after the dispatch has returned.
        a.During = _ => failure = Assert.Throws<InvalidOperationException>(m_Handler.Clear);
        m_Handler.Dispatch(TouchPhase.Began, new List<Touch> { MakeTouch(1) });
        Assert.Equal("Dispatcher is locked.", failure?.Message);
        Assert.Single(m_Handler.Bindings);
        // The same call succeeds once the dispatch is over, and it resets Dirty as well as
        // emptying the list.
        m_Handler.Clear();
        Assert.Empty(m_Handler.Bindings);
        Assert.False(m_Handler.Dirty);
    }
}
