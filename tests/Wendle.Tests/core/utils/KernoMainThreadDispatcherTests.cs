/*
 * Checks the dispatcher that lets other threads hand work to the main thread. Callers fetch the
 * registered component through Instance and pass an action or a routine to Enqueue; the work waits
 * until Host.Step runs a frame. A dispatcher must therefore exist in the scene before Instance is
 * called.
 */
using System.Collections;
using Engine;
using WendleUtils;

namespace Wendle.Tests.Core.Utils;

public class KernoMainThreadDispatcherTests : WorldTest
{
    /// <summary>
    /// Instance does not create a missing dispatcher; it throws, so Exists is the way to ask first.
    /// </summary>
    [Fact]
    public void Without_a_dispatcher_Instance_fails()
    {
        Assert.False(KernoMainThreadDispatcher.Exists());
        var ex = Assert.Throws<InvalidOperationException>(() => KernoMainThreadDispatcher.Instance());
        Assert.Contains("could not be found", ex.Message);
    }

    [Fact]
    public void Work_queued_from_other_threads_runs_in_order_on_the_main_thread_in_the_next_frame()
    {
        var obj = new SceneObject("dispatcher", typeof(KernoMainThreadDispatcher));
        var dispatcher = KernoMainThreadDispatcher.Instance();
        Assert.Same(obj.GetComponent<KernoMainThreadDispatcher>(), dispatcher);
        // The object is moved to the scene that survives scene changes, so pending work is not
        // lost with the scene that created it.
        Assert.Equal("KeepAcrossScenes", obj.Scene.Name);

        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Value, int Thread)>();
        var threads = Enumerable.Range(0, 4).Select(i => new Thread(() =>
        {
            for (int j = 0; j < 25; j++)
            {
                // Dividing by 100 gives back the thread, as j stays below 25: thread 2 at j = 6
                // queues 206.
                int value = i * 100 + j;
                dispatcher.Enqueue(() => ran.Add((value, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // The threads have finished, so an empty list proves that Enqueue runs nothing itself. The
        // plain list needs no lock because the main thread does the adding.
        Assert.Empty(ran);

        Host.Step();
        Assert.Equal(100, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        // Order is promised within one queuing thread; how the four threads interleave is left
        // open.
        foreach (var group in ran.GroupBy(r => r.Value / 100))
            Assert.Equal(group.Select(r => r.Value).Order(), group.Select(r => r.Value));
        // A second frame adds nothing, so the queue was emptied.
        Host.Step();
        Assert.Equal(100, ran.Count);
    }

    /// <summary>
    /// If the dispatcher held its lock while running an action, the worker would block in Enqueue
    /// and Join would give up after five seconds, leaving joined false.
    /// </summary>
    [Fact]
    public void A_queued_action_may_wait_for_a_thread_that_queues_more()
    {
        new SceneObject("dispatcher", typeof(KernoMainThreadDispatcher));
        var dispatcher = KernoMainThreadDispatcher.Instance();
        var ran = new List<string>();
        bool joined = false;
        dispatcher.Enqueue(() =>
        {
            var worker = new Thread(() => dispatcher.Enqueue(() => ran.Add("from worker")));
            worker.Start();
            joined = worker.Join(TimeSpan.FromSeconds(5));
            ran.Add("waited");
        });
        Host.Step();
        Assert.True(joined);
        // Work queued while the queue drains runs in the same frame.
        Assert.Equal(new[] { "waited", "from worker" }, ran);
    }

    [Fact]
    public void Queued_routines_start_on_the_dispatcher()
    {
        new SceneObject("dispatcher", typeof(KernoMainThreadDispatcher));
        var frames = new List<int>();
        KernoMainThreadDispatcher.Instance().Enqueue(Frames(frames));
        Host.Step(3);
        // The routine starts in the first frame and advances once per frame, one step for each
        // yield.
        Assert.Equal(new[] { 1, 2, 3 }, frames);
    }

    static IEnumerator Frames(List<int> frames)
    {
        for (int i = 0; i < 3; i++)
        {
            frames.Add(Clock.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void The_first_dispatcher_stays_registered_until_destroyed()
    {
        var first = new SceneObject("first", typeof(KernoMainThreadDispatcher));
        // A later dispatcher neither replaces the first nor takes over when it is destroyed:
        // Exists is false although the second is still there.
        new SceneObject("second", typeof(KernoMainThreadDispatcher));
        Assert.Same(first.GetComponent<KernoMainThreadDispatcher>(), KernoMainThreadDispatcher.Instance());
        EngineObject.DestroyImmediate(first);
        Assert.False(KernoMainThreadDispatcher.Exists());
    }
}
