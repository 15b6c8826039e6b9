/*
 * Checks a pool that makes its copies ahead of time and hands them out again and again. Waiting
 * copies sit under an inactive child object, spawned ones directly under the pool, and a list of
 * active copies keeps them in order from oldest to newest. The tests follow copies between the two
 * places through Spawn, Destroy, DestroyAll and SetActiveCount, and look at what happens when none
 * is left. The final tests cover copies that return by themselves after a time.
 */
using System.Numerics;
using Engine;
using WendleUtils;
using Exhaust = WendleUtils.GameObjectPool.ExhaustBehaviour;

namespace Wendle.Tests.Core.Utils;

/// <summary>
/// Keeps the pool it was told about, so a test can see that the pool reached it, and uses that pool
/// to give its own object back.
/// </summary>
public class PoolProbe : Behaviour, IPooledObject
{
    public GameObjectPool? Pool;
    public int Value;
    [NonSerialized] public int Enables; // runtime state: not copied from the live template

    public GameObjectPool GameObjectPool { set => Pool = value; }

    public void Destroy() => Pool?.Destroy(SceneObject);

    protected override void OnEnable() => Enables++;
}

public class GameObjectPoolTests : WorldTest
{
    readonly Transform m_Parent = new SceneObject("parent").Transform;

    /// <summary>
    /// The second probe sits on an inactive part, so a pool that tells only active components about
    /// itself would be caught.
    /// </summary>
    static SceneObject Template(string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<PoolProbe>().Value = 42;
        var part = new SceneObject("part");
        part.Transform.SetParent(obj.Transform, false);
        part.AddComponent<PoolProbe>();
        part.SetActive(false);
        return obj;
    }

    GameObjectPool Pool(int size, Exhaust exhaust = Exhaust.UseOldest)
    {
        var pool = GameObjectPool.Create(Template("Coin"), size, m_Parent)!;
        pool.ExhaustionBehaviour = exhaust;
        return pool;
    }

    /// <summary>
    /// A missing parent throws, while missing templates log an error and return null. The two
    /// template cases, empty and null, account for the two messages.
    /// </summary>
    [Fact]
    public void Create_needs_a_parent_and_a_template()
    {
        var ex = Assert.Throws<ArgumentException>(() => GameObjectPool.Create(Template("Coin"), 3, null!));
        Assert.StartsWith("Could not create GameObjectPool: parent cannot be null", ex.Message);

        Assert.Null(GameObjectPool.Create(Array.Empty<SceneObject>(), 3, m_Parent));
        Assert.Null(GameObjectPool.Create((SceneObject[]?)null, 3, m_Parent));
        Assert.Equal(2, Messages(LogLevel.Error).Count(m => m == "Failed to create WendleUtils.GameObjectPool: No prefab"));
    }

    [Fact]
    public void Copies_are_named_and_told_their_pool_and_wait_in_the_inactive_child()
    {
        var pool = Pool(3);
        Assert.Equal("Pool - Coin", pool.Name);
        Assert.Same(m_Parent, pool.Transform.Parent);
        Assert.Equal("Inactive Pool", pool.InactivePool!.Name);
        Assert.False(pool.InactivePool.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "Coin (Pooled) #000", "Coin (Pooled) #001", "Coin (Pooled) #002" }, pool.InactivePool.Children.Select(c => c.Name));
        foreach (var copy in pool.InactivePool.Children)
        {
            var probes = copy.SceneObject.GetComponentsInChildren<PoolProbe>(true);
            Assert.Equal(2, probes.Length);
            Assert.All(probes, p => Assert.Same(pool, p.Pool));
            Assert.Equal(42, probes[0].Value);
            // A waiting copy is active itself and held inactive by its parent, so moving it under
            // the pool is enough to switch it on.
            Assert.True(copy.SceneObject.ActiveSelf);
        }

        var random = GameObjectPool.Create(new[] { Template("Red"), Template("Blue"), Template("Green") }, 4, m_Parent)!;
        Assert.Equal("Random Pool - Red (+2 more)", random.Name);
        Assert.Equal(4, random.InactivePool!.ChildCount);
    }

    [Fact]
    public void Copies_of_a_pooled_copy_are_named_from_its_first_part()
    {
        // The name is cut at the first pooled suffix before a new one is added, so suffixes do not
        // pile up. Numbers are padded to three digits, and longer ones are kept whole.
        var pool = GameObjectPool.Create(Template("Coin (Pooled) #007 (Pooled) #001"), 2, m_Parent)!;
        Assert.Equal("Coin (Pooled) #000", pool.InactivePool!.GetChild(0).Name);
        pool.AddPrefabToPool(Template("Gem"), 1234);
        Assert.Equal("Gem (Pooled) #1234", pool.InactivePool.GetChild(2).Name);
    }

    [Fact]
    public void Spawning_moves_a_copy_under_the_pool_and_giving_back_moves_it_back()
    {
        var pool = Pool(2);
        // Spawn takes the last waiting child, which makes the waiting side a stack.
        var last = pool.InactivePool!.GetChild(1).SceneObject;
        var copy = pool.Spawn(new Vector3(1f, 2f, 3f), new Vector3(0f, 0f, 90f))!;
        Assert.Same(last, copy);
        Assert.Same(pool.Transform, copy.Transform.Parent);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Transform.Position);
        Assert.Equal(90f, copy.Transform.EulerAngles.Z, 3);
        // One enable in all shows that the copy was not switched on while the pool was being
        // filled.
        Assert.Equal(1, copy.GetComponent<PoolProbe>()!.Enables);

        copy.GetComponent<PoolProbe>()!.Destroy();
        Assert.Same(pool.InactivePool, copy.Transform.Parent);
        Assert.False(copy.ActiveInHierarchy);
        Assert.True(copy.ActiveSelf);
        Assert.Empty(pool.ActivePool!);
        // The copy given back last comes out first.
        Assert.Same(copy, pool.Spawn(Vector3.Zero));
    }

    /// <summary>
    /// With all three copies out, UseOldest moves the first one to the new position, Ignore returns
    /// null, and Grow makes a fourth and raises the pool size.
    /// </summary>
    [Theory]
    [InlineData(Exhaust.UseOldest, true, 3)]
    [InlineData(Exhaust.Ignore, false, 3)]
    [InlineData(Exhaust.Grow, true, 4)]
    public void A_fourth_spawn_of_three_follows_the_exhaustion_behaviour(Exhaust exhaust, bool spawns, int poolSize)
    {
        var pool = Pool(3, exhaust);
        var first = pool.Spawn(Vector3.Zero)!;
        pool.Spawn(Vector3.Zero);
        pool.Spawn(Vector3.Zero);
        var fourth = pool.Spawn(new Vector3(9f, 0f, 0f));
        Assert.Equal(spawns, fourth != null);
        Assert.Equal(poolSize, pool.PoolSize);
        switch (exhaust)
        {
            case Exhaust.UseOldest:
                Assert.Same(first, fourth);
                Assert.Equal(new Vector3(9f, 0f, 0f), first.Transform.Position);
                // The reused copy now counts as the newest, so it moves from the front of the
                // active list to the end and is not the next to be taken.
                Assert.Same(first.Transform, pool.GetActiveAt(2));
                break;
            case Exhaust.Grow:
                // Numbering goes on from the existing copies: #000 to #002 are taken.
                Assert.Equal("Coin (Pooled) #003", fourth!.Name);
                Assert.Equal(4, pool.ActivePool!.Count);
                break;
            default:
                Assert.Equal(3, pool.ActivePool!.Count);
                break;
        }
    }

    [Fact]
    public void Growing_with_nothing_in_use_spawns_nothing()
    {
        var pool = Pool(0, Exhaust.Grow);
        Assert.Null(pool.Spawn(Vector3.Zero));
        Assert.Equal(0, pool.PoolSize);
    }

    [Fact]
    public void Random_scaling_draws_from_the_range()
    {
        var pool = Pool(3);
        pool.ApplyRandomScaling = true;
        // A range with equal ends leaves a single possible result, so the scale can be compared
        // exactly.
        pool.ScaleRange = new Vector2(2f, 2f);
        Assert.Equal(new Vector3(2f), pool.Spawn(Vector3.Zero)!.Transform.LocalScale);
        pool.ScaleRange = new Vector2(0.5f, 1.5f);
        // Ten spawns from three copies reuse them, so a fresh scale has to be drawn for a recycled
        // copy too. X and Y must match, as one factor serves both.
        for (int i = 0; i < 10; i++)
        {
            var s = pool.Spawn(Vector3.Zero)!.Transform.LocalScale;
            Assert.InRange(s.X, 0.5f, 1.5f);
            Assert.Equal(s.X, s.Y);
        }
    }

    [Fact]
    public void Active_count_indexing_and_giving_back_all()
    {
        var pool = Pool(3);
        pool.SetActiveCount(2);
        Assert.Equal(2, pool.ActivePool!.Count);
        var oldest = pool.GetActiveAt(0);
        // Asking for more than the pool holds stops at its size.
        pool.SetActiveCount(10);
        Assert.Equal(3, pool.ActivePool.Count);
        // Shrinking gives back the newest copies first, so the oldest keeps index 0. An index
        // outside the list gives null.
        pool.SetActiveCount(1);
        Assert.Same(oldest, pool.GetActiveAt(0));
        Assert.Null(pool.GetActiveAt(1));
        Assert.Null(pool.GetActiveAt(-1));

        pool.SetActiveCount(3);
        pool.DestroyAll();
        Assert.Empty(pool.ActivePool);
        Assert.Equal(3, pool.InactivePool!.ChildCount);
        // Given back newest first, so the oldest is the last child and comes out first.
        Assert.Same(oldest, pool.InactivePool.GetChild(2));
    }

    [Fact]
    public void An_uninitialized_pool_answers_none_and_does_nothing()
    {
        // Added directly and not through Create, the component has no lists yet, so its methods
        // must cope with that. The defaults are the oldest-first reuse and a scale range of 1 to
        // 1.
        var pool = new SceneObject("raw").AddComponent<GameObjectPool>();
        Assert.Null(pool.GetActiveAt(0));
        pool.SetActiveCount(2);
        pool.DestroyAll();
        Assert.Null(pool.ActivePool);
        Assert.Equal(GameObjectPool.ExhaustBehaviour.UseOldest, pool.ExhaustionBehaviour);
        Assert.Equal(Vector2.One, pool.ScaleRange);
    }

    static SceneObject TimedTemplate(float seconds)
    {
        var obj = new SceneObject("Spark");
        obj.AddComponent<SimplePooledObject>().MaxDuration = seconds;
        return obj;
    }

    /// <summary>
    /// One second takes 60 frames at normal speed, so a frame lasts 1/60 s; half speed doubles the
    /// count and double speed halves it. The copy must still be out one frame earlier.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    [InlineData(2f, 30)]
    public void A_simple_pooled_copy_goes_back_after_its_time_in_scaled_seconds(float timeScale, int frames)
    {
        Clock.TimeScale = timeScale;
        var pool = GameObjectPool.Create(TimedTemplate(1f), 1, m_Parent)!;
        var copy = pool.Spawn(Vector3.Zero)!;
        Host.Step(frames - 1);
        Assert.Same(pool.Transform, copy.Transform.Parent);
        Host.Step();
        Assert.Same(pool.InactivePool, copy.Transform.Parent);
        Assert.Empty(pool.ActivePool!);
    }

    /// <summary>
    /// The first timer would fire at frame 60, but the copy was given back and spawned again at
    /// frame 30. At frame 70 it must still be out, and at frame 90 its own second is over.
    /// </summary>
    [Fact]
    public void A_timer_from_an_earlier_spawn_does_not_send_a_respawned_copy_back_early()
    {
        var pool = GameObjectPool.Create(TimedTemplate(1f), 1, m_Parent)!;
        var copy = pool.Spawn(Vector3.Zero)!;
        Host.Step(30);
        pool.Destroy(copy);
        Assert.Same(copy, pool.Spawn(Vector3.Zero));
        Host.Step(40);
        Assert.Same(pool.Transform, copy.Transform.Parent);
        Host.Step(20);
        Assert.Same(pool.InactivePool, copy.Transform.Parent);
    }
}
