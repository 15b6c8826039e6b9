/*
 * Pins down the order and the filtering of component searches down the hierarchy, up through the
 * parents and across all scenes. Most tests start from the five-node hierarchy built by Tree,
 * where every node carries a Mark whose Id is the node's name, so a result can be compared as a
 * joined string. Searching by the IMarker interface as well as by the class shows that both kinds
 * of type argument work.
 */
using Engine;

namespace Engine.Tests.Core;

public class SearchTests : WorldTest
{
    interface IMarker { string Id { get; } }

    sealed class Mark : Behaviour, IMarker
    {
        public string Id { get; set; } = "";
    }

    // root(r) -> a(a) -> a1(a1, inactive) ; root -> b(b) -> b1(b1)
    SceneObject Tree()
    {
        SceneObject Node(string name, SceneObject? parent)
        {
            var o = new SceneObject(name);
            if (parent != null) o.Transform.SetParent(parent.Transform);
            o.AddComponent<Mark>().Id = name;
            return o;
        }
        var root = Node("r", null);
        var a = Node("a", root);
        // Only a1 is switched off, so it is the one node that default searches leave out.
        Node("a1", a).SetActive(false);
        var b = Node("b", root);
        Node("b1", b);
        return root;
    }

    [Theory]
    [InlineData("", "r,a,b,b1")]        // a1's own switch is off
    [InlineData("a", "r,b,b1")]         // a off: a1 is still off in itself
    [InlineData("b", "r,a,b1")]         // b off: b1 is on in itself, though inactive in the hierarchy
    [InlineData("r", "a,b,b1")]         // the start node itself is off
    public void Children_can_be_searched_by_their_own_switch_whatever_their_parents(string off, string expected)
    {
        var root = Tree();
        // The empty case changes nothing further. The root is used directly and the others are
        // looked up by name while still active, since Find passes over inactive objects.
        if (off.Length > 0) (off == "r" ? root : SceneObject.Find(off)!).SetActive(false);
        Assert.Equal(expected, string.Join(",", root.GetComponentsInChildrenActiveSelf<IMarker>().Select(m => m.Id)));
        // The list starts with an unrelated Mark to prove that the search replaces the contents;
        // appending would put an empty Id in front.
        var list = new List<Mark> { new SceneObject("stale").AddComponent<Mark>() };
        root.GetComponentsInChildrenActiveSelf(list);
        Assert.Equal(expected, string.Join(",", list.Select(m => m.Id)));
    }

    [Theory]
    [InlineData(false, "r,a,b,b1")]
    [InlineData(true, "r,a,a1,b,b1")]
    public void Children_are_searched_depth_first_in_sibling_order(bool includeInactive, string expected)
    {
        var root = Tree();
        Assert.Equal(expected, string.Join(",", root.GetComponentsInChildren<IMarker>(includeInactive).Select(m => m.Id)));
    }

    [Fact]
    public void Single_searches_find_the_first_in_their_order()
    {
        var root = Tree();
        var b1 = root.Transform.Find("b/b1")!.SceneObject;
        var a1 = root.Transform.Find("a/a1")!.SceneObject;

        Assert.Equal("b1", b1.GetComponentInParent<Mark>()!.Id);
        Assert.Equal("b", b1.GetComponentInParent<Mark>(includeSelf: false)!.Id);
        // Upward searches begin at the object itself and go nearest first.
        Assert.Equal("b1,b,r", string.Join(",", b1.GetComponentsInParent<Mark>().Select(m => m.Id)));
        // a1 is its own starting point and still yields null, since the default search skips
        // inactive objects, the start included.
        Assert.Null(a1.GetComponentInChildren<Mark>());
        Assert.Equal("a1", a1.GetComponentInChildren<Mark>(true)!.Id);

        root.GetComponent<Mark>()!.Enabled = true;
        var bfRoot = new SceneObject("bf");
        // The first sibling holds its Mark one level further down, and the second holds one
        // itself. Depth-first search finishes the first branch and meets deeper, while
        // breadth-first search finishes the upper level and meets shallow.
        var deep = new SceneObject("deep");
        deep.Transform.SetParent(bfRoot.Transform);
        var deeper = new SceneObject("deeper");
        deeper.Transform.SetParent(deep.Transform);
        deeper.AddComponent<Mark>().Id = "deeper";
        var shallow = new SceneObject("shallow");
        shallow.Transform.SetParent(bfRoot.Transform);
        shallow.AddComponent<Mark>().Id = "shallow";
        Assert.Equal("deeper", bfRoot.GetComponentInChildren<Mark>()!.Id);
        Assert.Equal("shallow", bfRoot.GetComponentInChildrenBreadthFirst<Mark>()!.Id);
    }

    [Fact]
    public void Scene_wide_finds_walk_every_loaded_scene_and_the_persistent_one()
    {
        Tree();
        var kept = new SceneObject("kept");
        kept.AddComponent<Mark>().Id = "kept";
        kept.KeepAcrossScenes();
        // The persistent scene is walked last, so kept ends the list. Including inactive objects
        // adds a1, making five nodes of the hierarchy plus kept.
        Assert.Equal("r", EngineObject.FindFirst<Mark>()!.Id);
        Assert.Equal("r,a,b,b1,kept", string.Join(",", EngineObject.FindAll<Mark>().Select(m => m.Id)));
        Assert.Equal(6, EngineObject.FindAll<Mark>(includeInactive: true).Count);
        Assert.Same(kept, SceneObject.Find("kept"));
        Assert.Null(SceneObject.Find("a1"));
        // A name with slashes is followed as a path from a root object.
        Assert.Equal("b1", SceneObject.Find("r/b/b1")!.Name);
    }
}
