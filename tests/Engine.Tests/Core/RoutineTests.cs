using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class RoutineTests : WorldTest
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        public Func<Runner, IEnumerator>? OnFirstUpdate;
        protected override void OnUpdate()
        {
            if (OnFirstUpdate == null) return;
            var f = OnFirstUpdate;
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
        Host.Step(40);
        Assert.Equal(new[] { "before@1:Update", expected }, r.Log);

        static IEnumerator Body(Runner r, object? y)
        {
            r.Mark("before");
            yield return y;
            r.Mark("after");
        }
    }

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

    [Fact]
    public void A_nested_enumerator_runs_to_its_end_before_the_outer_goes_on()
    {
        var r = NewRunner();
        r.StartRoutine(Outer(r));
        Host.Step(5);
        Assert.Equal(new[] { "a@0:Idle", "b@1:Routines", "c@2:Routines" }, r.Log);

        static IEnumerator Outer(Runner r)
        {
            r.Mark("a");
            yield return Inner(r);
            r.Mark("c");
        }

        static IEnumerator Inner(Runner r)
        {
            yield return null;
            r.Mark("b");
        }
    }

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
            try { while (true) { Ticks++; yield return null; } }
            finally { Finallies++; }
        }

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

    sealed class Calls : Behaviour
    {
        public int PingFrame, Ticks;
        public void Ping() => PingFrame = Clock.FrameCount;
        public void Tick() => Ticks++;
    }
}
