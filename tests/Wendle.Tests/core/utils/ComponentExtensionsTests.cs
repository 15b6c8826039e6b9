/*
 * Checks a component search that walks an object tree depth first or breadth first, and the helper
 * that queues an object's children. The search tests build small trees with Child, put an empty
 * Marker on some nodes and ask from the root which marker is found. The first argument of the
 * search lets inactive objects in, the second picks breadth first.
 */
using Engine;
using WendleUtils;

namespace Wendle.Tests.Core.Utils;

public class Marker : Behaviour
{
}

public class ComponentExtensionsTests : WorldTest
{
    static SceneObject Child(SceneObject parent, string name, bool marked = false, bool active = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        if (marked) obj.AddComponent<Marker>();
        obj.SetActive(active);
        return obj;
    }

    [Fact]
    public void Breadth_first_finds_the_shallower_match_depth_first_the_earlier_branch()
    {
        var root = new SceneObject("root");
        var probe = root.Transform;
        var a = Child(root, "a");
        var deep = Child(a, "a1", marked: true);
        var shallow = Child(root, "b", marked: true);

        // The marker on a1 is at depth 2 in the first branch, the one on b at depth 1 in the
        // second, so the two orders must disagree. Leaving the second argument out gives the depth
        // first answer.
        Assert.Same(deep.GetComponent<Marker>(), probe.GetComponentInChildren<Marker>(false, false));
        Assert.Same(shallow.GetComponent<Marker>(), probe.GetComponentInChildren<Marker>(false, true));
        Assert.Same(deep.GetComponent<Marker>(), probe.GetComponentInChildren<Marker>(false));
    }

    [Fact]
    public void Breadth_first_skips_inactive_objects_and_their_subtrees_unless_asked()
    {
        var root = new SceneObject("root");
        var off = Child(root, "off", active: false);
        var hidden = Child(off, "hidden", marked: true);
        var on = Child(root, "on");
        var visible = Child(on, "visible", marked: true);

        Assert.Same(visible.GetComponent<Marker>(), root.Transform.GetComponentInChildren<Marker>(false, true));
        // Both markers are at depth 2, and hidden wins because its branch was added first. It is
        // active itself; the search above passed it over because of its parent.
        Assert.Same(hidden.GetComponent<Marker>(), root.Transform.GetComponentInChildren<Marker>(true, true));

        // The object must be gone at once, as no frame is stepped before the next search.
        EngineObject.DestroyImmediate(visible);
        Assert.Null(root.Transform.GetComponentInChildren<Marker>(false, true));
    }

    [Fact]
    public void Breadth_first_takes_the_object_itself_first_and_nothing_from_an_inactive_start()
    {
        var root = new SceneObject("root");
        var own = root.AddComponent<Marker>();
        Child(root, "child", marked: true);
        Assert.Same(own, root.Transform.GetComponentInChildren<Marker>(false, true));

        root.SetActive(false);
        Assert.Null(root.Transform.GetComponentInChildren<Marker>(false, true));
        Assert.Same(own, root.Transform.GetComponentInChildren<Marker>(true, true));
    }

    [Fact]
    public void EnqueueChildren_appends_in_child_order()
    {
        var root = new SceneObject("root");
        var names = new[] { "x", "y", "z" };
        foreach (var n in names) Child(root, n);
        var queue = new Queue<Transform>();
        // The root queued beforehand must stay in front, and the helper must not queue it again.
        queue.Enqueue(root.Transform);
        ComponentExtensions.EnqueueChildren(root.Transform, queue);
        Assert.Equal(new[] { "root", "x", "y", "z" }, queue.Select(t => t.Name));
    }
}
