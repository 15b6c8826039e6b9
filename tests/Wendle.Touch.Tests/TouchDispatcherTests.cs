/*
 * Checks how the dispatcher turns engine fingers and the mouse into touches, and how it hands them
 * to single-touch and multi-touch observers. Most tests register recording observers, play frames
 * through RunScript and compare the calls made in each frame as text. Others look at when a
 * finished touch's record may be reused, at changes made from inside a callback while the handlers
 * are locked, and at how the shared instance is found, made and given up on quitting.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using EngineTouchPhase = Engine.TouchPhase;

namespace WendleTouch.Tests;

public class TouchDispatcherTests : TouchTest
{
    /// <summary>
    /// Read afresh on each use, and the first read creates the dispatcher if the scene has none.
    /// </summary>
    TouchDispatcher Dispatcher => TouchDispatcher.Instance!;

    /// <summary>
    /// Frames separated by "|"; in a frame, comma-separated inputs: "M x y" mouse held at, "U" mouse up,
    /// "F id x y B|M|S|E" a finger with the engine's phase. Fingers and the button not named are gone.
    /// </summary>
    List<string> RunScript(string script)
    {
        // Returns one string per frame. Empty frames are kept, so "" plays one frame without input
        // and " | " plays two, which is enough to cancel a live touch and then drop it.
        var perFrame = new List<string>();
        foreach (var frame in script.Split('|'))
        {
            // Input is rebuilt from nothing for each frame; leaving a finger out of a frame is how
            // a script makes it vanish.
            Host.NextInput.Touches.Clear();
            Host.NextInput.MouseButtons[0] = false;
            foreach (var input in frame.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var p = input.Split(' ');
                float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
                switch (p[0])
                {
                    case "M": SetMouse(F(1), F(2), true); break;
                    // Nothing to do, as the button was already cleared above; the token only makes
                    // the release visible in the script.
                    case "U": break;
                    case "F":
                        // "M" has no arm of its own: any letter but B, S and E becomes Moved.
                        var phase = p[4] switch { "B" => EngineTouchPhase.Began, "S" => EngineTouchPhase.Stationary, "E" => EngineTouchPhase.Ended, _ => EngineTouchPhase.Moved };
                        Host.NextInput.Touches.Add(Finger(int.Parse(p[1], CultureInfo.InvariantCulture), F(2), F(3), phase));
                        break;
                }
            }
            Host.Step();
            // Taking the calls empties the log, so each entry holds only its own frame's calls.
            perFrame.Add(TakeCalls());
        }
        return perFrame;
    }

    [Theory]
    // The mouse is Moved every frame it is held, even standing still; Ended on release; gone the frame after.
    [InlineData("M 10 10 | M 10 10 | M 30 10 | U | U", "A.Began#-1 | A.Moved#-1 | A.Moved#-1 | A.Ended#-1 | ")]
    // No mouse touch when a finger is down at the press, nor later while the button stays held.
    [InlineData("F 0 5 5 B | F 0 5 5 S, M 10 10 | M 10 10", "A.Began#0 | A.Moved#0 | A.Cancelled#0")]
    // A press in the frame right after a release is a new touch.
    [InlineData("M 10 10 | U | M 10 10 | U", "A.Began#-1 | A.Ended#-1 | A.Began#-1 | A.Ended#-1")]
    [InlineData("F 3 5 5 B | F 3 5 5 E | ", "A.Began#3 | A.Ended#3 | ")]
    // A finger that vanishes without ending is cancelled once, then dropped.
    [InlineData("F 1 5 5 B | F 1 5 5 M | | ", "A.Began#1 | A.Moved#1 | A.Cancelled#1 | ")]
    // First reported when it had already ended: Began, then Cancelled, never Ended.
    [InlineData("F 2 5 5 E | | ", "A.Began#2 | A.Cancelled#2 | ")]
    // Records are matched by finger identifier alone.
    [InlineData("F 4 5 5 B, F 5 9 9 B | F 5 9 9 M, F 4 5 5 M | F 4 5 5 S", "A.Began#4 A.Began#5 | A.Moved#4 A.Moved#5 | A.Cancelled#5 A.Moved#4")]
    public void Fingers_and_the_mouse_become_touches_with_phases(string script, string expected)
    {
        Dispatcher.Add(Observer("A"), 0, true);
        Assert.Equal(expected, string.Join(" | ", RunScript(script)));
        // Some scripts end with a touch still live, such as finger 4 in the last row. The first
        // empty frame cancels it and the second drops it, so two steps must bring the count to
        // zero.
        Host.NextInput.Touches.Clear();
        Host.NextInput.MouseButtons[0] = false;
        Host.Step(2);
        Assert.Equal(0, Dispatcher.TouchCount);
    }

    [Fact]
    public void Each_frame_dispatches_cancelled_ended_stationary_moved_began_each_to_single_then_multi_touch_observers()
    {
        Dispatcher.Add(Observer("A"), 0, false);
        Dispatcher.Add(new MultiRecorder(Calls), 0);
        // Four touches begin here so that the next frame can put one in each phase: 4 is missing
        // and so cancelled, 1 ends, 3 rests, 2 moves, and 5 is new. That frame lists its fingers
        // in nearly the reverse order, so the expected order can't come from the input.
        RunScript("F 1 5 5 B, F 2 5 5 B, F 3 5 5 B, F 4 5 5 B");
        var frame = RunScript("F 5 1 1 B, F 3 5 5 S, F 2 6 5 M, F 1 5 5 E")[0];
        Assert.Equal(
            "A.Cancelled#4 Multi.Cancelled[4] A.Ended#1 Multi.Ended[1] A.Moved#3 Multi.Moved[3] A.Moved#2 Multi.Moved[2] A.Began#5 Multi.Began[5]",
            frame);
        // Ended and cancelled touches stay listed through the frame that reports them; 1 and 4 are
        // gone only after the next one.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, Dispatcher.Touches.Select(t => t.Identifier));
        RunScript("F 5 1 1 S, F 3 5 5 S, F 2 6 5 S");
        Assert.Equal(new[] { 2, 3, 5 }, Dispatcher.Touches.Select(t => t.Identifier));
    }

    [Fact]
    public void Positions_are_clamped_to_the_screen_and_distance_is_the_furthest_reach_not_the_path()
    {
        Screen.Width = 800;
        Screen.Height = 600;
        Dispatcher.Add(Observer("A"), 0, true);
        // The second point is outside the 800 by 600 screen, so (-50, 2000) is clamped to (0, 600)
        // before the distance and velocity are worked out.
        RunScript("F 1 100 100 B | F 1 -50 2000 M");
        var touch = Dispatcher.Touches[0];
        Assert.Equal(new Vector2(0f, 600f), touch.Position);
        Assert.Equal(new Vector2(100f, 100f), touch.PreviousPosition);
        // The move of (-100, 500) took one frame of 1/60 second, hence the factor 60; the
        // tolerance absorbs rounding in the frame time.
        Assert.Equal(new Vector2(-100f, 500f) * 60f, touch.Velocity, new Vector2Comparer(0.5f));
        // About 509.9 pixels. The two moves after it bring the finger back to its start, which
        // would make the path about 1032 pixels, yet both distances must stay at this furthest
        // reach.
        float reach = Vector2.Distance(new Vector2(100f, 100f), new Vector2(0f, 600f));
        RunScript("F 1 110 100 M | F 1 100 100 M");
        Assert.Equal(new Vector2(100f, 100f), touch.InitialPosition);
        Assert.Equal(reach, touch.DistanceMovedInPixels, 3);
        Assert.Equal(reach, touch.MaxDistanceFromInitialPosition, 3);
    }

    /// <summary>
    /// Both limits are exclusive: 24 pixels at 96 per inch is exactly 0.25 inch and fails, while 48
    /// at 200 is 0.24 and passes. With the floor of 72, 18 pixels at a density of 50 is again
    /// exactly 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 96f, 0f, true)]
    [InlineData(23.9f, 96f, 0f, true)]
    [InlineData(24f, 96f, 0f, false)]
    [InlineData(48f, 200f, 0.2f, true)]
    [InlineData(0f, 96f, 0.3329f, true)]
    [InlineData(0f, 96f, 0.333f, false)]
    // Densities under 72 count as 72.
    [InlineData(17.9f, 50f, 0f, true)]
    [InlineData(18f, 50f, 0f, false)]
    public void A_tap_is_under_a_quarter_inch_and_under_0_333_seconds(float pixels, float dpi, float seconds, bool isTap)
    {
        Screen.Dpi = dpi;
        // No frame has run, so the clock reads 0.
        var touch = new Touch { Position = new Vector2(10f, 10f), Timestamp = -seconds };
        // The first position set is the starting point, so this second one makes the distance
        // moved equal to pixels.
        touch.Position = new Vector2(10f + pixels, 10f);
        Assert.Equal(isTap, touch.IsTap);
        Assert.Equal(pixels / MathF.Max(dpi, 72f), touch.DistanceMovedInInches, 5);
    }

    [Fact]
    public void A_device_without_a_density_logs_the_error_and_lets_any_distance_pass_the_tap_test()
    {
        Touch.ReadDensity = () => 0f;
        var touch = new Touch { Position = Vector2.Zero };
        touch.Position = new Vector2(500f, 0f);
        // The error value -1 is below the quarter-inch limit, so even 500 pixels still count as a
        // tap.
        Assert.Equal(-1f, touch.DistanceMovedInInches);
        Assert.True(touch.IsTap);
        Assert.Contains("Invalid dpi: 0", Errors);
    }

    /// <summary>
    /// The ways the first touch can finish. Only a plain lift, with its observer told and nothing
    /// kept, frees the record for reuse.
    /// </summary>
    public enum Ending { Lifted, Vanished, ObserverRemoved, ObserverFailed, Kept, TouchTurnedOff }

    [Theory]
    [InlineData(Ending.Lifted, true)]
    [InlineData(Ending.Vanished, false)]
    [InlineData(Ending.ObserverRemoved, false)]
    [InlineData(Ending.ObserverFailed, false)]
    [InlineData(Ending.Kept, false)]
    [InlineData(Ending.TouchTurnedOff, false)]
    public void An_ended_touchs_record_goes_to_the_next_touch_only_when_nothing_may_still_hold_it(Ending ending, bool handedOn)
    {
        var a = Observer("A");
        Dispatcher.Add(a, 0, true);
        // The touch moves by 3 pixels so that its record holds a distance and a previous position
        // that would show up in the next touch if they were not reset.
        RunScript("F 1 5 5 B | F 1 8 5 M");
        var first = Dispatcher.Touches[0];
        switch (ending)
        {
            case Ending.Lifted: RunScript("F 1 8 5 E | "); break;
            case Ending.Vanished: RunScript(" | "); break;
            // The observer leaves while it holds the touch and so is not told of the end. It is
            // added again only afterwards, so that it can log the second touch.
            case Ending.ObserverRemoved:
                Dispatcher.Remove(a);
                RunScript("F 1 8 5 E | ");
                Dispatcher.Add(a, 0, true);
                break;
            case Ending.ObserverFailed:
                // The exception does not stop the script; it only means that the observer may not
                // have let go of the touch, so the record is not reused.
                a.During = t => { if (t.IsEnded) throw new InvalidOperationException("observer fails"); };
                RunScript("F 1 8 5 E | ");
                a.During = null;
                break;
            case Ending.Kept:
                first.Keep();
                RunScript("F 1 8 5 E | ");
                break;
            case Ending.TouchTurnedOff:
                // Turning the dispatcher off ends the live touch at once, and turning it on again
                // lets the second finger be dispatched.
                Dispatcher.Enabled = false;
                Dispatcher.Enabled = true;
                RunScript(" | ");
                break;
        }
        // Copied before the next touch begins, to show later whether the old record was written
        // to.
        var ended = (first.Identifier, first.Phase, first.Position);

        Assert.Equal(new[] { "A.Began#2" }, RunScript("F 2 40 30 B"));
        var next = Dispatcher.Touches.Single();
        Assert.Equal(handedOn, ReferenceEquals(first, next));
        // Handed on or not, the next touch starts as new.
        Assert.Equal((2, TouchPhase.Began, new Vector2(40, 30), new Vector2(40, 30), 0f, true, 0f),
            (next.Identifier, next.Phase, next.InitialPosition, next.PreviousPosition, next.DistanceMovedInPixels, next.IsBound, next.Duration));
        if (!handedOn) Assert.Equal(ended, (first.Identifier, first.Phase, first.Position));
        // The second touch must also finish normally, with one end and then silence.
        Assert.Equal(new[] { "A.Ended#2", "" }, RunScript("F 2 40 30 E | "));
    }

    /// <summary>
    /// Takes touches left of x = 100 and refuses the rest. It records nothing, because a log entry
    /// would allocate and spoil the measurement.
    /// </summary>
    sealed class Taker : ISingleTouchObserver
    {
        public bool OnTouchBegan(Touch touch) => touch.Position.X < 100f;
        public void OnTouchMoved(Touch touch) { }
        public void OnTouchEnded(Touch touch) { }
        public void OnTouchCancelled(Touch touch) { }
    }

    /// <summary>
    /// A shared array, so that looping over the phases allocates nothing in the measured part.
    /// </summary>
    static readonly EngineTouchPhase[] s_Press = { EngineTouchPhase.Began, EngineTouchPhase.Stationary, EngineTouchPhase.Stationary, EngineTouchPhase.Ended };

    [Fact]
    public void Once_a_record_is_spare_a_press_and_release_allocates_nothing_whether_taken_or_not()
    {
        Dispatcher.Add(new Taker(), 0, true);
        void Press(int id, float x)
        {
            foreach (var phase in s_Press)
            {
                Host.NextInput.Touches.Clear();
                Host.NextInput.Touches.Add(Finger(id, x, 5f, phase));
                Host.Step();
            }
            // The empty frame lets the dispatcher drop the ended touch, which is what makes its
            // record spare for the next press.
            Host.NextInput.Touches.Clear();
            Host.Step();
        }
        // Warm-up: one taken press and one refused press create the record and run both paths
        // once, so the measured presses find everything already in place.
        Press(1, 10f);
        Press(2, 200f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Press(3, 10f);
        Press(4, 200f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Disabling_the_dispatcher_in_a_callback_cancels_live_touches_and_ends_the_frame()
    {
        var a = Observer("A");
        var late = Observer("Late");
        // A swallows what it takes and has the higher priority, so Late, added below with priority
        // 0, gets no calls and does not appear in the expected text.
        Dispatcher.Add(a, 1, true);
        RunScript("F 1 5 5 B, F 2 5 5 B");
        bool addedDuringNestedCancel = false;
        a.During = touch =>
        {
            if (touch.Identifier == 1 && touch.IsEnded)
            {
                // Cancels touch 2 from inside the dispatch of touch 1's end, so A's callback runs
                // again, nested, before this line returns. Late is added during that inner call
                // and must still be waiting here, because the outer dispatch keeps the handler
                // locked.
                Dispatcher.Enabled = false;
                Assert.Contains(Dispatcher.SingleTouchHandler.BindingsToAdd, b => b.Observer == late);
            }
            else if (touch.IsCancelled && !addedDuringNestedCancel)
            {
                addedDuringNestedCancel = true;
                Dispatcher.Add(late, 0, true);
            }
        };
        var frame = RunScript("F 1 5 5 E, F 2 5 5 M, F 3 5 5 B")[0];
        // The nested cancel reaches the touch A still holds; the frame's moves and beginnings are not dispatched.
        Assert.Equal("A.Ended#1 A.Cancelled#2", frame);
        Assert.Equal(0, Dispatcher.TouchCount);
        // Once the outer dispatch is over, the waiting observer has been added and the lock
        // released.
        Assert.Contains(Dispatcher.SingleTouchHandler.Bindings, b => b.Observer == late);
        Assert.False(Dispatcher.SingleTouchHandler.IsLocked);

        a.During = null;
        // While disabled, the dispatcher ignores fingers that are still down.
        Assert.Equal(new[] { "" }, RunScript("F 2 5 5 M, F 3 5 5 M"));
        Dispatcher.Enabled = true;
        // Fingers still down come back as new touches.
        Assert.Equal(new[] { "A.Began#2 A.Began#3" }, RunScript("F 2 5 5 M, F 3 5 5 M"));
    }

    [Fact]
    public void A_touch_taken_in_the_very_call_that_turned_touch_off_is_cancelled_to_its_taker_and_offered_to_nobody_else()
    {
        var a = Observer("A");
        var b = Observer("B");
        // A does not swallow, so B would normally be offered the touch next; its absence from the
        // log comes from the dispatcher being turned off.
        Dispatcher.Add(a, 1, false);
        Dispatcher.Add(b, 0, true);
        // A is still inside the call by which it takes the touch, yet it must get the matching
        // cancel. Finger 2 is not reported at all.
        a.During = touch => { if (touch.IsBegan) Dispatcher.Enabled = false; };
        Assert.Equal(new[] { "A.Began#1 A.Cancelled#1" }, RunScript("F 1 5 5 B, F 2 5 5 B"));
    }

    [Fact]
    public void Clear_during_a_dispatch_empties_the_multi_touch_handler_and_phase_lists_then_fails()
    {
        var a = Observer("A");
        Dispatcher.Add(a, 0, true);
        Dispatcher.Add(new MultiRecorder(Calls), 0);
        InvalidOperationException? failure = null;
        // The failure is stored and checked after the frame, because an exception thrown in an
        // observer does not stop the script. If Clear did not throw, failure would stay null and
        // the message check would fail.
        a.During = _ => failure = Assert.Throws<InvalidOperationException>(Dispatcher.Clear);
        RunScript("F 1 5 5 B, F 2 5 5 B");
        Assert.Equal("Dispatcher is locked.", failure?.Message);
        // Clear empties the multi-touch handler and the phase lists before the locked part
        // refuses, so a failed call leaves the single-touch binding and both touches in place.
        Assert.Empty(Dispatcher.MultiTouchHandler.Bindings);
        Assert.All(Dispatcher.Phases.Values, list => Assert.Empty(list));
        Assert.Single(Dispatcher.SingleTouchHandler.Bindings);
        Assert.Equal(2, Dispatcher.TouchCount);
    }

    [Fact]
    public void The_multi_touch_handler_refuses_to_clear_while_dispatching_and_defers_changes()
    {
        var handler = new MultiTouchHandler();
        var inner = new ClearingMulti(handler);
        var added = new MultiRecorder(Calls);
        bool deferred = false;
        inner.Also = () =>
        {
            // Runs during a dispatch, so the new observer has to wait in BindingsToAdd while
            // Bindings still holds only the first one.
            handler.Add(added, 5);
            deferred = handler.BindingsToAdd.Count == 1 && handler.Bindings.Count == 1;
        };
        handler.Add(inner, 0);
        handler.Dispatch(TouchPhase.Began, new List<Touch> { MakeTouch(1) });
        Assert.Equal("Handler is locked.", inner.Failure?.Message);
        Assert.True(deferred);
        // The waiting observer joins when the dispatch ends. It missed touch 1, which is why the
        // final log shows touch 2 alone.
        Assert.Empty(handler.BindingsToAdd);
        Assert.Equal(2, handler.Bindings.Count);
        // An existing binding keeps its first priority.
        handler.Add(inner, 99);
        handler.Dispatch(TouchPhase.Began, new List<Touch> { MakeTouch(2) });
        Assert.Equal("Multi.Began[2]", CallText);
    }

    /// <summary>
    /// Tries to clear its own handler from inside a dispatch, then runs an extra action while the
    /// handler is still locked.
    /// </summary>
    sealed class ClearingMulti : IMultiTouchObserver
    {
        readonly MultiTouchHandler m_Handler;
        public ClearingMulti(MultiTouchHandler handler) => m_Handler = handler;
        public InvalidOperationException? Failure;
        public Action? Also;

        public void OnTouchesBegan(Touch[] touches)
        {
            // Reacts to touch 1 only, so the second dispatch in the test runs without another
            // attempt to clear.
            if (touches[0].Identifier != 1) return;
            Failure = Assert.Throws<InvalidOperationException>(m_Handler.Clear);
            Also?.Invoke();
        }

        public void OnTouchesMoved(Touch[] touches) { }
        public void OnTouchesEnded(Touch[] touches) { }
        public void OnTouchesCancelled(Touch[] touches) { }
    }

    [Fact]
    public void The_instance_is_made_once_on_its_own_object_kept_across_scenes()
    {
        var first = TouchDispatcher.Instance;
        Assert.NotNull(first);
        Assert.Equal("TouchDispatcher", first.SceneObject.Name);
        Assert.Equal("KeepAcrossScenes", first.SceneObject.Scene.Name);
        Assert.Same(first, TouchDispatcher.Instance);

        // A second dispatcher removes its whole object within a frame, and the first stays the
        // instance.
        var duplicate = new SceneObject("Another", typeof(TouchDispatcher));
        Host.Step();
        Assert.True(duplicate.IsDestroyed);
        Assert.Same(first, TouchDispatcher.Instance);

        SceneObject.DestroyImmediate(first.SceneObject);
        // A destroyed dispatcher is not returned again; the next read makes a new one.
        var second = TouchDispatcher.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.Exists());
    }

    [Fact]
    public void A_dispatcher_already_in_a_scene_is_used_and_not_kept_across_scenes()
    {
        // Placed before anything reads Instance, so the search finds it and none is made. It stays
        // in its own scene, unlike one the property creates.
        var placed = new SceneObject("Placed", typeof(TouchDispatcher)).GetComponent<TouchDispatcher>();
        Assert.Same(placed, TouchDispatcher.Instance);
        Assert.NotEqual("KeepAcrossScenes", placed!.SceneObject.Scene.Name);
    }

    [Fact]
    public void After_quitting_the_instance_is_neither_searched_nor_made()
    {
        // Quitting comes before the first read, so a null result together with an empty search
        // shows that reading Instance made nothing.
        Host.Shutdown();
        Assert.Null(TouchDispatcher.Instance);
        Assert.Equal(TouchDispatcherState.Quit, TouchDispatcher.State);
        Assert.Empty(EngineObject.FindAll<TouchDispatcher>());
    }

    /// <summary>
    /// Treats vectors as equal when they lie within a set distance of each other, the limit
    /// included.
    /// </summary>
    sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        readonly float m_Tolerance;
        public Vector2Comparer(float tolerance) => m_Tolerance = tolerance;
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= m_Tolerance;
        /// <summary>
        /// Constant because equal items must share a hash, and closeness within a tolerance gives
        /// no finer value that would hold for all such pairs.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
