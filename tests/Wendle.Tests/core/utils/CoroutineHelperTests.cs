/*
 * Checks a helper that runs coroutines under string keys on a host behaviour, with at most one
 * running per key. Test routines write their name and frame number to a shared event list, and
 * Host.Step moves the clock, which starts at frame 0. The tests then compare the list, the state
 * of the key and the returned wait handles. Timing is the point: a routine takes its first step
 * inside the start call, while keys and handles may be released a frame later.
 */
using System.Collections;
using Engine;
using WendleUtils;

namespace Wendle.Tests.Core.Utils;

public class RoutineHost : Behaviour
{
}

public class CoroutineHelperTests : WorldTest
{
    readonly RoutineHost m_Host;
    readonly CoroutineHelper m_Helper;
    readonly List<string> m_Events = new();

    public CoroutineHelperTests()
    {
        m_Host = new SceneObject("host").AddComponent<RoutineHost>();
        m_Helper = new CoroutineHelper(m_Host);
    }

    /// <summary>Logs each step with the frame it ran in, for <paramref name="frames"/> frames after the first step.</summary>
    IEnumerator Steps(string name, int frames)
    {
        try
        {
            for (int i = 0; i <= frames; i++)
            {
                m_Events.Add($"{name}@{Clock.FrameCount}");
                // There is no wait after the last step, so the routine ends in the frame of its
                // last entry.
                if (i < frames) yield return null;
            }
        }
        finally
        {
            // The finally block also runs when a routine is stopped, so this entry marks both ways
            // of ending; a routine that was dropped before its first step writes nothing.
            m_Events.Add($"{name} ended");
        }
    }

    [Fact]
    public void A_key_ends_in_the_frame_its_routine_ends()
    {
        m_Helper.StartCoroutine("walk", Steps("walk", 2));
        Assert.True(m_Helper.IsRunningCoroutine("walk"));
        Host.Step();
        Assert.True(m_Helper.IsRunningCoroutine("walk"));
        Host.Step();
        Assert.Equal(new[] { "walk@0", "walk@1", "walk@2", "walk ended" }, m_Events);
        Assert.False(m_Helper.IsRunningCoroutine("walk"));
    }

    [Fact]
    public void A_routine_that_ends_in_its_first_step_still_leaves_its_key_until_the_next_frame()
    {
        var wait = m_Helper.StartCoroutine("instant", Steps("instant", 0));
        Assert.Equal(new[] { "instant@0", "instant ended" }, m_Events);
        // The routine has already finished, yet the key and the handle stay alive until the next
        // step, so a caller can still wait on what it started.
        Assert.True(m_Helper.IsRunningCoroutine("instant"));
        Assert.NotNull(wait);
        Assert.False(wait!.IsDone);
        Host.Step();
        Assert.False(m_Helper.IsRunningCoroutine("instant"));
        Assert.True(wait.IsDone);
    }

    [Fact]
    public void Starting_a_running_key_drops_the_new_routine_and_both_handles_end_with_the_first()
    {
        var first = m_Helper.StartCoroutine("k", Steps("first", 3));
        // The second routine would be over after frame 1. Its handle is still open in frame 2
        // because it follows the first routine, which ends in frame 3.
        var second = m_Helper.StartCoroutine("k", Steps("second", 1));
        Host.Step(2);
        Assert.False(first!.IsDone);
        Assert.False(second!.IsDone);
        Host.Step();
        Assert.DoesNotContain(m_Events, e => e.StartsWith("second", StringComparison.Ordinal));
        Assert.True(first.IsDone);
        Assert.True(second.IsDone);
    }

    [Fact]
    public void Waiting_on_a_key_ends_when_the_key_is_gone_and_on_a_gone_key_is_none()
    {
        Assert.Null(m_Helper.WaitForCoroutine("nothing"));

        // The waiter goes on in frame 2, the same frame in which the routine ends. The extra steps
        // show that nothing more is logged afterwards.
        m_Helper.StartCoroutine("k", Steps("k", 2));
        var waiter = m_Host.StartRoutine(WaitThenLog(m_Helper.WaitForCoroutine("k")));
        Host.Step(4);
        Assert.Equal(new[] { "k@0", "k@1", "k@2", "k ended", "waited@2" }, m_Events);
        Assert.True(waiter!.IsDone);
    }

    IEnumerator WaitThenLog(Routine? wait)
    {
        yield return wait;
        m_Events.Add($"waited@{Clock.FrameCount}");
    }

    [Fact]
    public void Stopping_by_name_ends_the_routine_and_frees_the_key()
    {
        var wait = m_Helper.StartCoroutine("k", Steps("k", 10));
        Host.Step();
        m_Helper.StopCoroutine("k");
        Assert.Equal(new[] { "k@0", "k@1", "k ended" }, m_Events);
        // Stopping frees the key at once, but the handle from the start call is done only after
        // another step.
        Assert.False(m_Helper.IsRunningCoroutine("k"));
        Host.Step();
        Assert.True(wait!.IsDone);

        m_Events.Clear();
        m_Helper.StartCoroutine("k", Steps("again", 0));
        // Two steps have passed by now, hence frame 2; the freed key takes a new routine without
        // delay.
        Assert.Equal(new[] { "again@2", "again ended" }, m_Events);
    }

    [Fact]
    public void StopAllExcept_keeps_only_the_named_key()
    {
        foreach (var key in new[] { "a", "b", "c" }) m_Helper.StartCoroutine(key, Steps(key, 10));
        // No step is needed: the keys of the stopped routines are gone when the call returns.
        m_Helper.StopAllCoroutinesExcept("b");
        Assert.False(m_Helper.IsRunningCoroutine("a"));
        Assert.True(m_Helper.IsRunningCoroutine("b"));
        Assert.False(m_Helper.IsRunningCoroutine("c"));
        Host.Step();
        Assert.Contains("b@1", m_Events);

        m_Helper.StopAllCoroutines();
        Assert.False(m_Helper.IsRunningCoroutine("b"));
        Assert.Contains("b ended", m_Events);
    }

    /// <summary>
    /// The parts take their first steps in array order within the start call. The longest ends in
    /// frame 3, where the key is still held, and frame 4 releases it.
    /// </summary>
    [Fact]
    public void Multiplexed_routines_run_side_by_side_and_the_key_ends_after_the_last()
    {
        m_Helper.StartCoroutine("many", new[] { Steps("one", 1), Steps("three", 3), Steps("two", 2) });
        Assert.Equal(new[] { "one@0", "three@0", "two@0" }, m_Events);
        Host.Step(3);
        Assert.Contains("three@3", m_Events);
        Assert.Contains("one@1", m_Events);
        Assert.True(m_Helper.IsRunningCoroutine("many"));
        // The last one's countdown runs in its last frame; the multiplexer, checking once per frame, sees it in the next.
        Assert.True(Host.StepUntil(() => !m_Helper.IsRunningCoroutine("many"), 5));
        Assert.Equal(4, Clock.FrameCount);
    }

    [Fact]
    public void Stopping_a_multiplexed_key_stops_every_part()
    {
        m_Helper.StartCoroutine("many", new[] { Steps("x", 10), Steps("y", 10) });
        Host.Step();
        m_Helper.StopCoroutine("many");
        Assert.Contains("x ended", m_Events);
        Assert.Contains("y ended", m_Events);
        // The count is taken after the stop, so a part that went on running would add entries
        // during the three steps.
        int count = m_Events.Count;
        Host.Step(3);
        Assert.Equal(count, m_Events.Count);
    }

    [Fact]
    public void An_empty_multiplex_ends_on_the_next_frame()
    {
        // With no parts to wait for, the key still lasts until the next step, as it does for a
        // routine that ends at once.
        m_Helper.StartCoroutine("none", Array.Empty<IEnumerator>());
        Assert.True(m_Helper.IsRunningCoroutine("none"));
        Host.Step();
        Assert.False(m_Helper.IsRunningCoroutine("none"));
    }

    [Fact]
    public void Deactivating_the_host_stops_the_routines_and_frees_their_keys()
    {
        m_Helper.StartCoroutine("k", Steps("k", 10));
        m_Helper.StartCoroutine("many", new[] { Steps("x", 10) });
        m_Host.SceneObject.SetActive(false);
        // The keys must be free without a step, or a restart after reactivation would be dropped
        // as a duplicate.
        Assert.False(m_Helper.IsRunningCoroutine("k"));
        Assert.False(m_Helper.IsRunningCoroutine("many"));

        m_Host.SceneObject.SetActive(true);
        m_Events.Clear();
        m_Helper.StartCoroutine("k", Steps("k", 0));
        Assert.Equal(new[] { "k@0", "k ended" }, m_Events);
    }

    [Fact]
    public void Starting_on_an_inactive_host_leaves_no_key_behind()
    {
        m_Host.SceneObject.SetActive(false);
        Assert.Null(m_Helper.StartCoroutine("k", Steps("k", 1)));
        Assert.False(m_Helper.IsRunningCoroutine("k"));
        Assert.NotEmpty(Errors);
    }

    /// <summary>
    /// Run returns null if its key is already gone when the first step comes back, so a caller gets
    /// no handle to a stopped routine. A routine that is still going yields a handle as usual.
    /// </summary>
    [Fact]
    public void Run_gives_none_when_the_key_was_stopped_during_the_first_step()
    {
        Assert.Null(m_Helper.Run("k", StopOwnKey("k")));
        Assert.False(m_Helper.IsRunningCoroutine("k"));
        Host.Step(2);
        Assert.Equal(new[] { "stopping", "stopper ended" }, m_Events);

        var handle = m_Helper.Run("plain", Steps("plain", 1));
        Assert.NotNull(handle);
        Assert.True(m_Helper.IsRunningCoroutine("plain"));
    }

    /// <summary>
    /// Stops its own key from inside its first step. The entry after the yield must not appear,
    /// while the finally block still has to run.
    /// </summary>
    IEnumerator StopOwnKey(string key)
    {
        try
        {
            m_Events.Add("stopping");
            m_Helper.StopCoroutine(key);
            yield return null;
            m_Events.Add("went on");
        }
        finally
        {
            m_Events.Add("stopper ended");
        }
    }
}
