/*
 * Tests the component pool through a minimal pair, DropPool and Drop, where Drop counts its
 * callbacks. Elements wait as children of the pool, move beside it when handed out and return as
 * children when given back. The last child is kept as the template for clones, which explains most
 * of the counts below.
 */
using System.Numerics;
using Engine;
using WendleUtils;

namespace Wendle.Tests.Core.Utils;

public class DropPool : AbstractComponentPool<Drop>
{
}

public class Drop : AbstractComponentPoolElement<DropPool>
{
    /// <summary>
    /// Counters rather than flags, so a callback made twice would show.
    /// </summary>
    public int Depools;
    public int Repools;

    public override void OnDepool(DropPool? pool)
    {
        base.OnDepool(pool);
        Depools++;
    }

    public override void OnRepool(DropPool? pool)
    {
        base.OnRepool(pool);
        Repools++;
    }
}

public class AbstractComponentPoolTests : WorldTest
{
    /// <summary>
    /// Field initialisers run before the base constructor, so this object is made before WorldTest
    /// creates its host.
    /// </summary>
    readonly Transform m_Parent = new SceneObject("effects").Transform;

    DropPool Pool(params string[] children)
    {
        var pool = new SceneObject("drops").AddComponent<DropPool>();
        pool.Transform.SetParent(m_Parent, false);
        foreach (var name in children)
        {
            var child = new SceneObject(name, typeof(Drop));
            child.Transform.SetParent(pool.Transform, false);
            child.Transform.LocalPosition = new Vector3(3f, 4f, 0f);
        }
        return pool;
    }

    /// <summary>
    /// The limit is tested before cloning: at Count 2 a clone is still allowed and makes 3, and at
    /// 3 Depool returns null. Destroying one drop brings the count back to 2, which allows exactly
    /// one more.
    /// </summary>
    [Fact]
    public void A_maximum_allows_one_clone_past_it_and_a_destroyed_element_frees_a_place()
    {
        var pool = Pool("drop");
        pool.Maximum = 2;
        var counts = new List<int>();
        var drops = new List<Drop>();
        for (int i = 0; i < 3; i++)
        {
            drops.Add(pool.Depool()!);
            counts.Add(pool.Count);
        }
        Assert.Equal(new[] { 1, 2, 3 }, counts);
        Assert.Null(pool.Depool());

        Assert.Same(pool, drops[0].Pool);
        EngineObject.DestroyImmediate(drops[0].SceneObject);
        Assert.Equal(2, pool.Count);
        Assert.NotNull(pool.Depool());
        Assert.Null(pool.Depool());
    }

    [Fact]
    public void Children_are_handed_out_first_and_the_last_is_cloned_under_its_own_name()
    {
        var pool = Pool("A", "B", "C");
        // Three children count as 2, because the last is the template. Handing out A and B leaves
        // the count alone; cloning C raises it to 3.
        Assert.Equal(2, pool.Count);
        var a = pool.Depool()!;
        var b = pool.Depool()!;
        var c = pool.Depool()!;
        Assert.Equal(new[] { "A", "B", "C" }, new[] { a.Name, b.Name, c.Name });
        Assert.Equal(1, pool.Transform.ChildCount);
        Assert.NotSame(pool.Transform.GetChild(0), c.Transform);
        Assert.Equal(3, pool.Count);

        foreach (var d in new[] { a, b, c })
        {
            Assert.Same(m_Parent, d.Transform.Parent);
            Assert.Same(pool, d.Pool);
            Assert.Equal(1, d.Depools);
        }
        // The clone keeps the place its template had in the pool.
        Assert.Equal(new Vector3(3f, 4f, 0f), c.Transform.Position);
    }

    /// <summary>
    /// Given back elements go behind the others, so the children are now the template, second and
    /// first. Depool takes from the front, and even the old template leaves, as it is no longer
    /// last.
    /// </summary>
    [Fact]
    public void Elements_given_back_come_out_again_in_that_order()
    {
        var pool = Pool("template");
        var first = pool.Depool()!;
        var second = pool.Depool()!;
        pool.Repool(second);
        pool.Repool(first);
        Assert.Same(pool.Transform, first.Transform.Parent);
        Assert.Null(first.Pool);
        Assert.Equal(1, first.Repools);
        Assert.Same(pool.Transform.GetChild(1), second.Transform);
        Assert.Same(pool.Transform.GetChild(2), first.Transform);

        pool.Repool(null);
        Assert.Same(pool.Transform.GetChild(0).GetComponent<Drop>(), pool.Depool());
        Assert.Same(second, pool.Depool());
        Assert.NotSame(first, pool.Depool()); // the last child stays as the template and is cloned
    }

    /// <summary>
    /// With no child there is nothing to clone, and Count is 0, not -1.
    /// </summary>
    [Fact]
    public void A_pool_without_children_hands_out_nothing()
    {
        var pool = Pool();
        Assert.Null(pool.Depool());
        Assert.Equal(0, pool.Count);
        Assert.Null(((IComponentPool)pool).Depool());
    }

    [Fact]
    public void The_pool_interface_forwards_and_turns_other_elements_into_none()
    {
        var pool = Pool("a", "b");
        IComponentPool generic = pool;
        var element = (Drop)generic.Depool()!;
        generic.Repool(element);
        Assert.Equal(1, element.Repools);
        // Cleaning up a waiting element lowers the count from 1 to 0, and a null element changes
        // nothing.
        generic.Cleanup(element);
        Assert.Equal(0, pool.Count);
        generic.Cleanup(null);
        Assert.Equal(0, pool.Count);
    }
}
