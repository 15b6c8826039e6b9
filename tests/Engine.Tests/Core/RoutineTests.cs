/*
 * Pins down when routines start, resume, nest, stop and restart, and when delayed calls fire.
 * Tests start an iterator on a behaviour, step the host a known number of frames and compare the
 * log. Runner.Mark stamps each entry with frame number and phase, so a routine that resumes a
 * frame early or in the wrong part of the frame shows up. A frame lasts a sixtieth of a second,
 * which is how the expected frames are worked out: 0.5 s is 30 frames. Starting a routine runs its
 * first step inside the call, so counts are often one higher than the frames stepped.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class RoutineTests : WorldTest
{
    /// <summary>
    /// Can start a routine from inside its own first update, where the phase is Update. Calling
    /// StartRoutine directly from a test starts it in the Idle phase between frames.
    /// </summary>
    sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        public Func<Runner, IEnumerator>? OnFirstUpdate;
        protected override void OnUpdate()
        {
            if (OnFirstUpdate == null) return;
            var f = OnFirstUpdate;
            // Cleared before the routine starts, so later updates find nothing to do and the
            // routine is started once.
            OnFirstUpdate = null;
            StartRoutine(f(this));
        }

        public void Mark(string what) => Log.Add($"{what}@{Clock.FrameCount}:{Clock.Phase}");
    }

    Runner NewRunner(string name = "runner") => new SceneObject(name).AddComponent<Runner>();

    [Fact]
    public void The_first_step_runs_inside_the_call()
    {
        var r = NewRunner();
        r.StartRoutine(Steps(r));
        Assert.Equal(new[] { "first@0:Idle" }, r.Log);
        Host.Step();
        Assert.Equal(new[] { "first@0:Idle", "second@1:Routines" }, r.Log);

        static IEnumerator Steps(Runner r)
        {
            r.Mark("first");
            yield return null;
            r.Mark("second");
        }
    }

    /// <summary>
    /// Each routine starts in frame 1, so the half-second waits end 30 frames later, in frame 31.
    /// The fixed step resumes only in frame 2, because frame 1's fixed updates are over by the time
    /// its Update runs.
    /// </summary>
    public static TheoryData<string, string> YieldCases => new()
    {
        // started in frame 1's update; what the routine yields; when it resumes
        { "null", "after@2:Routines" },
        { "seconds", "after@31:Routines" },      // first frame with time >= start + 0.5 s
        { "realseconds", "after@31:Routines" },
        { "endofframe", "after@1:EndOfFrame" },
        { "fixedstep", "after@2:FixedStep" },
        { "done-wait", "after@1:Update" },       // a finished wait costs no frame
        { "pending-wait", "after@4:Routines" },
        { "operation", "after@1:Update" },
    };

    [Theory]
    [MemberData(nameof(YieldCases))]
    public void Each_yield_kind_resumes_on_its_frame(string kind, string expected)
    {
        // One fixed step per frame, so that the "fixedstep" row resumes exactly one frame later.
        Clock.FixedDeltaTime = 1f / 60f;
        int until = 4;
        object? yielded = kind switch
        {
            "null" => null,
            "seconds" => Wait.Seconds(0.5f),
            "realseconds" => Wait.RealSeconds(0.5f),
            "endofframe" => Wait.EndOfFrame,
            "fixedstep" => Wait.FixedStep,
            "done-wait" => Wait.Until(() => true),
            "pending-wait" => Wait.Until(() => Clock.FrameCount >= until),
            "operation" => AsyncOperation.Done(),
            _ => throw new ArgumentException(kind),
        };
        var r = NewRunner();
        r.OnFirstUpdate = self => Body(self, yielded);
        // 40 frames reach past the latest expected frame, 31, and would also reveal an entry
        // logged twice.
        Host.Step(40);
        Assert.Equal(new[] { "before@1:Update", expected }, r.Log);

        static IEnumerator Body(Runner r, object? y)
        {
            r.Mark("before");
            yield return y;
            r.Mark("after");
        }
    }

    /// <summary>
    /// A routine's handle costs a frame even if it is already done when yielded, whereas a finished
    /// Wait continues in the same frame.
    /// </summary>
    [Fact]
    public void Waiting_on_a_routine_that_finished_in_its_first_step_resumes_next_frame()
    {
        var r = NewRunner();
        r.StartRoutine(Outer(r));
        Assert.Equal(new[] { "outer@0:Idle", "inner@0:Idle" }, r.Log);
        Host.Step();
        Assert.Equal(new[] { "outer@0:Idle", "inner@0:Idle", "resumed@1:Routines" }, r.Log);

        static IEnumerator Outer(Runner r)
        {
            r.Mark("outer");
            yield return r.StartRoutine(Inner(r));
            r.Mark("resumed");
        }

        static IEnumerator Inner(Runner r)
        {
            r.Mark("inner");
            yield break;
        }
    }

    /// <summary>
    /// Builds 36 rows: two ways to wait, three depths, two time scales and three leaves. At half
    /// speed, 0.5 s of scaled time takes 60 frames, so the wait begun in frame 1 ends in frame 61.
    /// </summary>
    public static TheoryData<string, int, float, string, int> NestingCases()
    {
        // how each level waits on the next; levels above the leaf; time scale; what the leaf does; the frame all resume in
        var rows = new TheoryData<string, int, float, string, int>();
        foreach (var how in new[] { "nested", "handle" })
            for (int depth = 1; depth <= 3; depth++)
                foreach (var scale in new[] { 1f, 0.5f })
                {
                    rows.Add(how, depth, scale, "null", 2);                          // one frame, however deep
                    rows.Add(how, depth, scale, "seconds", scale == 1f ? 31 : 61);  // 0.5 s of scaled time
                    rows.Add(how, depth, scale, "instant", 2);                       // ended in the yielding frame: the next
                }
        return rows;
    }

    [Theory]
    [MemberData(nameof(NestingCases))]
    public void Every_level_resumes_in_the_frame_its_child_ends(string how, int depth, float scale, string leaf, int frame)
    {
        Clock.TimeScale = scale;
        var r = NewRunner();
        r.OnFirstUpdate = self => Level(self, depth);
        Host.Step(70);
        // An instant leaf logs in frame 1, where it was started, although its parents resume only
        // in frame 2. The other leaves log in the frame in which the parents resume.
        var expected = new List<string> { $"leaf@{(leaf == "instant" ? 1 : frame)}" };
        for (int level = depth; level >= 1; level--) expected.Add($"L{level}@{frame}:Routines"); // innermost first
        // The leaf's phase differs between rows, so its entry is cut at the colon and only the
        // frame is compared. The other levels keep their phase.
        Assert.Equal(expected, r.Log.Select(e => e.StartsWith("leaf", StringComparison.Ordinal) ? e.Split(':')[0] : e));

        // Calls itself until remaining reaches 0, which is the leaf. "nested" yields the inner
        // iterator itself, while "handle" starts it as a routine of its own and yields the handle.
        IEnumerator Level(Runner self, int remaining)
        {
            if (remaining == 0)
            {
                if (leaf == "null") yield return null;
                else if (leaf == "seconds") yield return Wait.Seconds(0.5f);
                self.Log.Add($"leaf@{Clock.FrameCount}:");
                yield break;
            }
            var inner = Level(self, remaining - 1);
            if (how == "nested") yield return inner;
            else yield return self.StartRoutine(inner);
            // Counts from the outside in: with depth 3 the outermost level has remaining 3 and
            // logs L1, and the one just above the leaf has remaining 1 and logs L3.
            self.Mark($"L{depth - remaining + 1}");
        }
    }

    /// <summary>
    /// Level(3) opens four iterators, of which the innermost never ends, so the finally blocks can
    /// run only because of StopRoutine. They must run from the inside out, as if the nested calls
    /// were unwinding.
    /// </summary>
    [Fact]
    public void Stopping_the_outer_routine_ends_every_nested_level_innermost_first()
    {
        var r = NewRunner();
        var outer = r.StartRoutine(Level(r, 3));
        Host.Step(3);
        r.StopRoutine(outer);
        Assert.Equal(new[] { "end0", "end1", "end2", "end3" }, r.Log);
        Host.Step(3);
        Assert.Equal(4, r.Log.Count);

        static IEnumerator Level(Runner r, int remaining)
        {
            try
            {
                if (remaining == 0) while (true) yield return null;
                yield return Level(r, remaining - 1);
            }
            finally { r.Log.Add($"end{remaining}"); }
        }
    }

    [Fact]
    public void Waiting_seconds_again_and_again_allocates_nothing()
    {
        var r = NewRunner();
        int laps = 0;
        r.StartRoutine(Loop());
        // Warm-up: whatever is allocated once on first use happens in these 30 frames, before the
        // measurement starts.
        Host.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against a loop that allocates nothing because it does not run. A lap waits about
        // 0.1 s, so 150 frames, or 2.5 s, give about 25 laps.
        Assert.InRange(laps, 20, 40);

        IEnumerator Loop()
        {
            while (true)
            {
                yield return Wait.Seconds(0.05f);
                yield return Wait.RealSeconds(0.05f);
                laps++;
            }
        }
    }

    /// <summary>
    /// Both routines run the same Forever body on one component and share its counters, so each
    /// stop must raise Finallies by exactly one, whether it goes by handle or by name.
    /// </summary>
    [Fact]
    public void Stopping_runs_finally_and_stop_by_name_finds_named_routines()
    {
        var obj = new SceneObject("o");
        var n = obj.AddComponent<Named>();
        var handle = n.StartRoutine(n.Forever());
        n.StartRoutine(nameof(Named.Looping));
        Host.Step(3);
        n.StopRoutine(handle);
        Assert.Equal(1, n.Finallies);
        Assert.True(handle!.IsDone);
        n.StopRoutine(nameof(Named.Looping));
        Assert.Equal(2, n.Finallies);
        int ticks = n.Ticks;
        Host.Step(3);
        Assert.Equal(ticks, n.Ticks);
    }

    sealed class Named : Behaviour
    {
        public int Finallies, Ticks;

        public IEnumerator Forever()
        {
            // The loop has no end of its own, so the finally block runs only when the routine is
            // stopped from outside.
            try { while (true) { Ticks++; yield return null; } }
            finally { Finallies++; }
        }

        /// <summary>
        /// Only hands on Forever's iterator. It gives the test a second method name, so stopping by
        /// name cannot reach the routine started through Forever.
        /// </summary>
        public IEnumerator Looping() => Forever();
    }

    [Fact]
    public void An_exception_ends_only_its_routine()
    {
        var r = NewRunner();
        int healthy = 0;
        r.StartRoutine(Bad());
        r.StartRoutine(Good());
        Host.Step(5);
        // One step inside StartRoutine plus five frames make 6, so the neighbour's exception in
        // the first frame cost this routine nothing. The single error shows that the failed
        // routine was not run again.
        Assert.Equal(6, healthy);
        var error = Assert.Single(Errors);
        Assert.Same(r, error.Context);

        static IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }

        IEnumerator Good()
        {
            while (true) { healthy++; yield return null; }
        }
    }

    /// <summary>
    /// One tick in the call and two in frames give 3, even with the behaviour disabled.
    /// Deactivating the object runs the finally block at once, and activating it again does not
    /// bring the routine back, so Ticks stays at 3.
    /// </summary>
    [Fact]
    public void Deactivating_the_object_stops_routines_but_disabling_the_behaviour_does_not()
    {
        var n = new SceneObject("o").AddComponent<Named>();
        n.StartRoutine(n.Forever());
        n.Enabled = false;
        Host.Step(2);
        Assert.Equal(3, n.Ticks);
        n.SceneObject.SetActive(false);
        Assert.Equal(1, n.Finallies);
        n.SceneObject.SetActive(true);
        Host.Step(2);
        Assert.Equal(3, n.Ticks);
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_an_error_and_gives_no_handle()
    {
        var n = new SceneObject("sleeper").AddComponent<Named>();
        n.SceneObject.SetActive(false);
        Assert.Null(n.StartRoutine(n.Forever()));
        Assert.Contains("sleeper", Assert.Single(Errors).Text);
    }

    /// <summary>A routine body that can start over: counts its steps and logs them with its name.</summary>
    sealed class Counting : IEnumerator, IDisposable
    {
        readonly Runner m_Runner;
        readonly string m_Name;
        int m_Step;

        public Counting(Runner runner, string name)
        {
            m_Runner = runner;
            m_Name = name;
        }

        public int Disposals;
        public object? Current => null;

        /// <summary>
        /// Logs the step number and then raises it, so a run reads a0, a1, a2. It returns true each
        /// time, so the routine ends only by being stopped, and the null Current makes it wait one
        /// frame per step.
        /// </summary>
        public bool MoveNext()
        {
            m_Runner.Mark($"{m_Name}{m_Step++}");
            return true;
        }

        /// <summary>
        /// Only the step goes back to 0. Disposals keeps adding up, so the test can count one
        /// disposal per run over a restart.
        /// </summary>
        public void Reset() => m_Step = 0;
        public void Dispose() => Disposals++;
    }

    [Theory]
    [InlineData(false)] // restarted a frame after it was stopped
    [InlineData(true)]  // restarted in the frame it was stopped, before the finished routines are cleared away
    public void A_restarted_routine_starts_over_on_its_handle_and_runs_after_routines_started_before(bool sameFrame)
    {
        var r = NewRunner();
        var body = new Counting(r, "a");
        var handle = r.StartRoutine(body)!;
        Host.Step();
        r.StopRoutine(handle);
        Assert.True(handle.IsDone);
        Assert.Equal(1, body.Disposals);
        if (!sameFrame) Host.Step();
        // Started between the stop and the restart. Its b0 entry is cleared from the log, which is
        // why the expected list begins with b1.
        r.StartRoutine(new Counting(r, "b"));
        r.Log.Clear();

        Assert.True(r.RestartRoutine(handle));
        Assert.False(handle.IsDone);
        Host.Step(2);

        // The restart runs a0 inside the call, two frames before f. In both frames after that b
        // comes before a: a restarted routine takes its place at the end, even though its handle
        // is older.
        int f = Clock.FrameCount;
        Assert.Equal(new[]
        {
            $"a0@{f - 2}:Idle",
            $"b1@{f - 1}:Routines", $"a1@{f - 1}:Routines",
            $"b2@{f}:Routines", $"a2@{f}:Routines",
        }, r.Log);
        r.StopAllRoutines();
        Assert.Equal(2, body.Disposals);
    }

    /// <summary>
    /// Each refusal has its own form: a running routine, a foreign one and one that cannot be reset
    /// throw, while an inactive object gives false and a logged error. A refused handle must stay
    /// done.
    /// </summary>
    [Fact]
    public void Restarting_needs_a_finished_resettable_routine_of_its_own_on_an_active_object()
    {
        var r = NewRunner("sleeper");
        var other = NewRunner("other");
        var running = r.StartRoutine(new Counting(r, "a"))!;
        Assert.Throws<InvalidOperationException>(() => r.RestartRoutine(running));
        r.StopRoutine(running);
        Assert.Throws<ArgumentException>(() => other.RestartRoutine(running));

        var iterator = r.StartRoutine(Iterator())!;
        r.StopRoutine(iterator);
        // Iterators that the C# compiler builds from yield throw NotSupportedException from Reset,
        // so they cannot start over. This is why Counting is written by hand.
        Assert.Throws<NotSupportedException>(() => r.RestartRoutine(iterator));
        Assert.True(iterator.IsDone);

        r.SceneObject.SetActive(false);
        Assert.False(r.RestartRoutine(running));
        Assert.True(running.IsDone);
        Assert.Contains("sleeper", Assert.Single(Errors).Text);

        static IEnumerator Iterator()
        {
            while (true) yield return null;
        }
    }

    /// <summary>
    /// At 60 frames a second, the delay of 0.1 s makes Ping fire in frame 6. Once fired it is no
    /// longer pending, while the repeating Tick goes on until it is cancelled.
    /// </summary>
    [Fact]
    public void Delayed_calls_fire_in_scaled_time_and_can_be_cancelled()
    {
        var obj = new SceneObject("o");
        var c = obj.AddComponent<Calls>();
        c.Invoke(nameof(Calls.Ping), 0.1f);
        c.InvokeRepeating(nameof(Calls.Tick), 0f, 0.25f);
        Assert.True(c.IsInvoking(nameof(Calls.Ping)));
        Host.Step(6);
        Assert.Equal(6, c.PingFrame);
        Assert.False(c.IsInvoking(nameof(Calls.Ping)));
        Host.Step(54); // one second in all: ticks at 0, .25, .5, .75, 1.0
        Assert.Equal(5, c.Ticks);
        c.CancelInvoke(nameof(Calls.Tick));
        Host.Step(60);
        Assert.Equal(5, c.Ticks);
    }

    /// <summary>
    /// Delayed calls do not behave like routines here: deactivating the object leaves them running,
    /// and only destroying the component, its object or a parent cancels them.
    /// </summary>
    [Theory]
    [InlineData("object", true)]      // the object is switched off
    [InlineData("parent", true)]      // a parent is switched off
    [InlineData("behaviour", true)]   // only the behaviour is disabled
    [InlineData("destroyed", false)]  // destroying cancels
    [InlineData("object destroyed", false)]
    [InlineData("parent destroyed", false)]
    public void Delayed_calls_fire_on_schedule_whatever_the_activity(string change, bool fires)
    {
        var parent = new SceneObject("parent");
        var obj = new SceneObject("o");
        obj.Transform.SetParent(parent.Transform);
        var c = obj.AddComponent<Calls>();
        c.Invoke(nameof(Calls.Ping), 0.1f);
        c.InvokeRepeating(nameof(Calls.Tick), 0f, 0.25f);
        // After two frames Tick has fired once, for its delay of 0, and Ping is still pending.
        // This is why the destroyed rows end with 1 tick and a PingFrame of 0.
        Host.Step(2);
        switch (change)
        {
            case "object": obj.SetActive(false); break;
            case "parent": parent.SetActive(false); break;
            case "behaviour": c.Enabled = false; break;
            case "destroyed": EngineObject.DestroyImmediate(c); break;
            case "object destroyed": EngineObject.DestroyImmediate(obj); break;
            case "parent destroyed": EngineObject.DestroyImmediate(parent); break;
        }
        Assert.Equal(fires, c.IsInvoking());
        Host.Step(58); // one second in all: ticks at 0, .25, .5, .75, 1.0
        Assert.Equal(fires ? 6 : 0, c.PingFrame);
        Assert.Equal(fires ? 5 : 1, c.Ticks);
        if (!fires) return;
        obj.SetActive(true);
        parent.SetActive(true);
        // 15 frames are a quarter of a second, so one more tick is due. Getting exactly 6 shows
        // that reactivation neither repeats missed calls nor starts the schedule again.
        Host.Step(15);
        Assert.Equal(6, c.Ticks);
    }

    /// <summary>
    /// The targets are passed to Invoke by name. Ping keeps the frame in which it last fired, and 0
    /// means that it has not fired.
    /// </summary>
    sealed class Calls : Behaviour
    {
        public int PingFrame, Ticks;
        public void Ping() => PingFrame = Clock.FrameCount;
        public void Tick() => Ticks++;
    }
}
