/*
 * Checks which methods a SceneEvent can bind and what happens when it is invoked, copied or loses
 * a target. The theory only asks SceneEvent.Find about method names on Bell. The fact runs as one
 * sequence on a parent and child that each carry a Bell, and reads the Rings counters to see which
 * object a call reached, so each stage relies on the counts left by the one before.
 */
using Engine;

namespace Engine.Tests.Core;

public class SceneEventTests : WorldTest
{
    public class Bell : Behaviour
    {
        public int Rings;
        [Serialized] public SceneEvent OnRing = new();

        [SceneEventMethod] public void Ring() => Rings++;
        [SceneEventMethod] public void Break() => throw new InvalidOperationException("cracked");
        [SceneEventMethod] public int Count() => Rings;
        [SceneEventMethod] public void RingTimes(int times) => Rings += times;
        public void Unmarked() => Rings = -1;
        [SceneEventMethod] static void Hidden() { }
    }

    [Theory]
    [InlineData(nameof(Bell.Ring), true, "public, parameterless, void and marked")]
    [InlineData(nameof(Bell.Unmarked), false, "not marked for scene events")]
    [InlineData(nameof(Bell.Count), false, "returns a value")]
    [InlineData(nameof(Bell.RingTimes), false, "takes a parameter")]
    [InlineData("Hidden", false, "not a public instance method")]
    [InlineData("Missing", false, "no such method")]
    public void Only_marked_public_parameterless_methods_can_be_bound(string method, bool bindable, string why)
        => Assert.True(bindable == (SceneEvent.Find(typeof(Bell), method) != null), why);

    [Fact]
    public void Calls_run_in_order_a_throwing_one_is_logged_and_a_copy_calls_its_own_targets()
    {
        var logged = new List<LogMessage>();
        Log.MessageLogged += logged.Add;
        var root = new SceneObject("tower");
        var bell = root.AddComponent<Bell>();
        var child = new SceneObject("small");
        child.Transform.SetParent(root.Transform, false);
        var small = child.AddComponent<Bell>();
        bell.OnRing.AddCall(bell, nameof(Bell.Ring));
        // Break sits ahead of Ring on the same target, so small.Rings reaching 1 shows that the
        // exception did not end the run.
        bell.OnRing.AddCall(small, nameof(Bell.Break));
        bell.OnRing.AddCall(small, nameof(Bell.Ring));
        Assert.Throws<ArgumentException>(() => bell.OnRing.AddCall(bell, nameof(Bell.Unmarked)));

        bell.OnRing.Invoke();
        Assert.Equal(1, bell.Rings);
        Assert.Equal(1, small.Rings);
        Assert.Single(logged, m => m.Level == LogLevel.Exception);

        var copy = EngineObject.Instantiate(root);
        var copyBell = copy.GetComponent<Bell>()!;
        var copySmall = copy.Transform.GetChild(0).GetComponent<Bell>()!;
        // Zeroing both copies makes the counts below come from the next Invoke alone.
        copyBell.Rings = copySmall.Rings = 0;
        copyBell.OnRing.Invoke();
        Assert.Equal(1, copyBell.Rings);
        Assert.Equal(1, copySmall.Rings);
        Assert.Equal(1, bell.Rings); // the original's targets are untouched

        // Both calls on small lose their target here, so Invoke reaches only bell, going from 1 to
        // 2.
        EngineObject.DestroyImmediate(child);
        bell.OnRing.Invoke();
        Assert.Equal(2, bell.Rings);
        Assert.Equal(new[] { "(missing).Break", "(missing).Ring" }, bell.OnRing.Problems());
        // Delegates made from the same method and instance compare equal, so this removes the
        // handler added above.
        Log.MessageLogged -= logged.Add;
    }
}
