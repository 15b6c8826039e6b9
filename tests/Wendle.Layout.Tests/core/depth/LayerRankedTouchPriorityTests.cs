/*
 * Checks that LayerRankedTouchPriority copies a layer's rank into a touch area's priority and
 * keeps it current as layers are added, removed or reordered. Ranks count depth first from the
 * root at 0, so a layer's children come before its next sibling. TouchableLayer builds a layer
 * with an area, a DownRecorder and the follower; Tap then shows which area receives a touch when
 * several cover the same point.
 */
using System.Numerics;
using Engine;
using WendleTouch;
using WendleUtils.Depth;
using EngineTouchPhase = Engine.TouchPhase;

namespace Wendle.Layout.Tests.Core.Depth;

/// <summary>Logs every touch-down on its object's area.</summary>
public class DownRecorder : Behaviour, ITouchAreaObserver
{
    /// <summary>
    /// Static, so that one list gathers the downs of all recorders in order. It outlives a test,
    /// which is why the test class constructor clears it.
    /// </summary>
    public static readonly List<string> Downs = new();

    public void OnTouchDown(TouchArea touchArea, Touch touch) => Downs.Add(Name);
    public void OnTouchCancelled(TouchArea touchArea, Touch touch) { }
    public void OnTouchEnter(TouchArea touchArea, Touch touch) { }
    public void OnTouchExit(TouchArea touchArea, Touch touch) { }
    public void OnTouchUp(TouchArea touchArea, Touch touch) { }
}

public class LayerRankedTouchPriorityTests : LayoutTest
{
    public LayerRankedTouchPriorityTests() => DownRecorder.Downs.Clear();

    static (Layer Layer, TouchArea Area) TouchableLayer(string name, Layer? parent)
    {
        var layer = Add<Layer>(name, parent?.SceneObject);
        var area = layer.SceneObject.AddComponent<TouchArea>();
        // With areas that accept a touch anywhere, both are hit by the same tap and priority alone
        // decides.
        area.TouchAnywhere = true;
        layer.SceneObject.AddComponent<DownRecorder>();
        layer.SceneObject.AddComponent<LayerRankedTouchPriority>();
        return (layer, area);
    }

    [Fact]
    public void Areas_take_their_layers_rank_and_follow_every_restacking()
    {
        var root = Add<Layer>("root");
        var a = TouchableLayer("a", root);
        var b = TouchableLayer("b", root);
        var c = TouchableLayer("c", b.Layer);
        // The root has 0, a 1 and b 2; c is inside b and follows it with 3.
        Assert.Equal(new[] { 1, 2, 3 }, new[] { a.Area.Priority, b.Area.Priority, c.Area.Priority });

        // The new layer becomes the root's first child and takes rank 1, pushing the others up by
        // one.
        root.Insert(0, Add<Layer>("front"));
        Assert.Equal(new[] { 2, 3, 4 }, new[] { a.Area.Priority, b.Area.Priority, c.Area.Priority });

        // The new layer sits inside a and takes rank 3. So a keeps 2, while b and c move up.
        Add<Layer>("grows a", a.Layer.SceneObject);
        Assert.Equal(new[] { 2, 4, 5 }, new[] { a.Area.Priority, b.Area.Priority, c.Area.Priority });

        // Child 0 is the "front" layer inserted above. Without it the rest drop by one, and the
        // layer inside a still counts.
        root.Remove(root.GetChildAt(0)!);
        Assert.Equal(new[] { 1, 3, 4 }, new[] { a.Area.Priority, b.Area.Priority, c.Area.Priority });
    }

    [Fact]
    public void A_nested_area_finds_the_nearest_layer_and_area_above_it_and_a_disabled_one_stops_following()
    {
        var root = Add<Layer>("root");
        var first = Add<Layer>("first", root.SceneObject);
        var holder = Add<Layer>("holder", root.SceneObject);
        var area = holder.SceneObject.AddComponent<TouchArea>();
        var part = Make("part", holder.SceneObject);
        var follower = part.AddComponent<LayerRankedTouchPriority>();
        // "part" has neither a layer nor an area of its own, so both are found on its parent.
        Assert.Same(holder, follower.Layer);
        Assert.Same(area, follower.TouchArea);
        Assert.Equal(2, area.Priority);

        follower.Enabled = false;
        // Growing the first layer raises holder's rank from 2 to 3, but the disabled follower
        // leaves the area at 2.
        Add<Layer>("grows first", first.SceneObject);
        Assert.Equal(2, area.Priority);

        follower.Enabled = true; // catches up at once
        Assert.Equal(3, area.Priority);
    }

    [Fact]
    public void What_is_stacked_in_front_is_touched_first()
    {
        var root = Add<Layer>("root");
        var back = TouchableLayer("back", root);
        var front = TouchableLayer("front", root);

        Tap(1);
        Assert.Equal(new[] { "front" }, DownRecorder.Downs);

        root.Add(back.Layer); // restack: "back" goes in front
        Tap(2);
        // The list runs over both taps. The second adds "back" and no further "front", so the area
        // behind was not touched.
        Assert.Equal(new[] { "front", "back" }, DownRecorder.Downs);
        Assert.True(back.Area.Priority > front.Area.Priority);
    }

    /// <summary>
    /// One frame down, one up and one empty, so the next tap starts with no finger left on the
    /// screen.
    /// </summary>
    void Tap(int finger)
    {
        var touches = Host.NextInput.Touches;
        touches.Clear();
        touches.Add(new TouchPoint(finger, new Vector2(50f, 50f), Vector2.Zero, EngineTouchPhase.Began));
        Host.Step();
        touches.Clear();
        touches.Add(new TouchPoint(finger, new Vector2(50f, 50f), Vector2.Zero, EngineTouchPhase.Ended));
        Host.Step();
        touches.Clear();
        Host.Step();
    }
}
