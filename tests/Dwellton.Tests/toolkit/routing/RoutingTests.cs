/*
 * Checks how touches and trigger contacts travel from their source through controllers to
 * listeners. TouchLog components write each callback as text into one list shared by the test, and
 * TakeCalls empties that list so each assertion covers only what happened since the last one. Some
 * tests call a controller's handlers directly; others feed a finger in through the host's next
 * input and step frames. Contacts are merged or dropped per fixed step, so tests that depend on
 * this set the fixed time step before stepping.
 */
using System.Numerics;
using Engine;
using WendleTouch;
using EngineTouchPhase = Engine.TouchPhase;

namespace Dwellton.Utils.Tests;

/// <summary>
/// Turns callbacks into short text: "A.Down#1" is listener A hearing touch 1 go down, and a
/// trailing "!" means that no touch area was passed. Trigger calls read "enter c0 wall", with "-"
/// in place of a missing own collider.
/// </summary>
public class TouchLog : Behaviour, ITouchController, ITouchForwarderController, ITriggerController
{
    /// <summary>
    /// Null until Listener assigns it, so callbacks that arrive while the component is being added
    /// are not recorded.
    /// </summary>
    public List<string>? Calls;
    public string Label = "";

    void Add(string call, Touch touch, TouchArea? area) => Calls?.Add($"{Label}.{call}#{touch.Identifier}{(area == null ? "!" : "")}");
    public void OnTouchCancelled(TouchArea? touchArea, Touch touch) => Add("Cancelled", touch, touchArea);
    public void OnTouchDown(TouchArea? touchArea, Touch touch) => Add("Down", touch, touchArea);
    public void OnTouchEnter(TouchArea? touchArea, Touch touch) => Add("Enter", touch, touchArea);
    public void OnTouchExit(TouchArea? touchArea, Touch touch) => Add("Exit", touch, touchArea);
    public void OnTouchUp(TouchArea? touchArea, Touch touch) => Add("Up", touch, touchArea);

    public void OnTouchBegan(Touch touch) => Calls?.Add($"{Label}.Began#{touch.Identifier}");
    public void OnTouchMoved(Touch touch) => Calls?.Add($"{Label}.Moved#{touch.Identifier}");
    public void OnTouchEnded(Touch touch) => Calls?.Add($"{Label}.Ended#{touch.Identifier}");
    /// <summary>
    /// The overload without an area, so its text never carries the "!" mark.
    /// </summary>
    public void OnTouchCancelled(Touch touch) => Calls?.Add($"{Label}.Cancelled#{touch.Identifier}");

    public void TriggerEnter2D(Collider2D? collider, Collider2D colliderAgainst) => Calls?.Add($"enter {collider?.Name ?? "-"} {colliderAgainst.Name}");
    public void TriggerStay2D(Collider2D? collider, Collider2D colliderAgainst) => Calls?.Add($"stay {collider?.Name ?? "-"} {colliderAgainst.Name}");
    public void TriggerExit2D(Collider2D? collider, Collider2D colliderAgainst) => Calls?.Add($"exit {collider?.Name ?? "-"} {colliderAgainst.Name}");
}

public class RoutingTests : IDisposable
{
    readonly HeadlessHost Host = new();
    readonly List<string> Calls = new();
    readonly List<LogMessage> Logged = new();

    public RoutingTests() => Log.MessageLogged += m => { lock (Logged) Logged.Add(m); };

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Returns an empty string when nothing was called, which lets a test assert silence.
    /// </summary>
    string TakeCalls()
    {
        var text = string.Join(" ", Calls);
        Calls.Clear();
        return text;
    }

    /// <summary>
    /// All listeners write to the same list, so the order between them is checked as well.
    /// </summary>
    TouchLog Listener(SceneObject on, string label)
    {
        var l = on.AddComponent<TouchLog>();
        l.Calls = Calls;
        l.Label = label;
        return l;
    }

    /// <summary>
    /// A box of size 2 reaches 1 to each side, edge included. The circle, at its default radius,
    /// excludes distance 1 but includes (0.7, 0.7), whose distance is √0.98, about 0.99. The box
    /// has no depth, so accepting z = 5 shows that z is not tested.
    /// </summary>
    [Theory]
    [InlineData("box", 1f, 1f, 5f, true)]      // edges count and z is ignored
    [InlineData("box", 1.01f, 0f, 0f, false)]
    [InlineData("box", -1f, -1f, 0f, true)]
    [InlineData("circle", 1f, 0f, 0f, false)]  // the rim does not count
    [InlineData("circle", 0.7f, 0.7f, 9f, true)]
    public void Touch_shapes_test_x_and_y_only(string shape, float x, float y, float z, bool over)
    {
        var go = new SceneObject("shape");
        TouchShape s = shape == "box" ? go.AddComponent<TouchShape_Box>() : go.AddComponent<TouchShape_Circle>();
        if (s is TouchShape_Box box) box.Size = new Vector3(2f, 2f, 0f);
        Assert.Equal(over, s.PositionOverShape(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Disabling the controller cancels listener by listener, and touch by touch within each. Touch
    /// 2 entered twice but is tracked once, so it is cancelled once.
    /// </summary>
    [Fact]
    public void Cancelling_all_touches_tells_each_listener_of_each_tracked_touch_and_keeps_them()
    {
        var root = new SceneObject("controller");
        var controller = root.AddComponent<TouchController>();
        Listener(root, "A");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.SetActive(false); // listeners that are switched off are still told
        Listener(child, "B");
        var area = root.AddComponent<TouchArea>();
        var t1 = new Touch { Identifier = 1 };
        var t2 = new Touch { Identifier = 2 };
        controller.OnTouchDown(area, t1);
        controller.OnTouchEnter(area, t2);
        controller.OnTouchEnter(area, t2);
        Assert.Equal("A.Down#1 B.Down#1 A.Enter#2 B.Enter#2 A.Enter#2 B.Enter#2", TakeCalls());

        controller.Enabled = false;
        Assert.Equal("A.Cancelled#1! A.Cancelled#2! B.Cancelled#1! B.Cancelled#2!", TakeCalls());
        // Cancelling did not forget the touches: after re-enabling, only touch 1 is lifted, so the
        // next disable still cancels touch 2.
        controller.Enabled = true;
        controller.OnTouchUp(area, t1);
        TakeCalls();
        controller.Enabled = false;
        Assert.Equal("A.Cancelled#2! B.Cancelled#2!", TakeCalls());
    }

    /// <summary>
    /// A new phase is passed on once. Four stationary frames add no call, and an ended touch is
    /// reported a single time over three frames and then dropped from the manager.
    /// </summary>
    [Fact]
    public void Forwarded_touches_are_replayed_once_per_change_and_forgotten_at_their_end()
    {
        var root = new SceneObject("forwarder");
        root.AddComponent<TouchForwarderManager>();
        var listenerObject = new SceneObject("listener");
        listenerObject.Transform.SetParent(root.Transform, false);
        listenerObject.AddComponent<TouchForwarderController>();
        Listener(listenerObject, "L");
        var manager = root.GetComponent<TouchForwarderManager>()!;
        // Lets manager, dispatcher and listener start before a finger appears.
        Host.Step(1);

        Finger(EngineTouchPhase.Began);
        Host.Step(1);
        Finger(EngineTouchPhase.Stationary);
        Host.Step(4);
        Assert.Equal("L.Began#3", TakeCalls());
        Finger(EngineTouchPhase.Ended);
        Host.Step(3);
        Assert.Equal("L.Ended#3", TakeCalls());
        Assert.Empty(manager.Touches);
    }

    /// <summary>
    /// Clears the earlier touch point first, so there is one finger at most. Its identifier 3 is
    /// the "#3" in the expected text.
    /// </summary>
    void Finger(EngineTouchPhase phase)
    {
        Host.NextInput.Touches.Clear();
        if (phase != EngineTouchPhase.Cancelled) Host.NextInput.Touches.Add(new TouchPoint(3, new Vector2(50f, 50f), Vector2.Zero, phase));
    }

    /// <summary>
    /// The listener has registered itself by the end of the first step, so the explicit call is a
    /// repeat: it is logged and the list stays at one. The dispatcher outlives the destroyed
    /// manager and must hold no binding to it.
    /// </summary>
    [Fact]
    public void A_destroyed_forwarder_manager_leaves_the_dispatcher_and_listeners_register_once()
    {
        var root = new SceneObject("forwarder");
        var manager = root.AddComponent<TouchForwarderManager>();
        var listener = root.AddComponent<TouchForwarderController>();
        Host.Step(1);
        manager.RegisterListener(listener);
        Assert.Contains(Logged, m => m.Text == $"This listener ( {listener.SceneObject} ) has already been added.");
        Assert.Single(manager.Listeners);

        EngineObject.DestroyImmediate(root);
        Host.Step(1);
        Finger(EngineTouchPhase.Began);
        Host.Step(2); // a dead observer in the dispatcher would be offered this touch
        Assert.DoesNotContain(Logged, m => m.Level >= LogLevel.Error);
        Assert.Empty(TouchDispatcher.Instance!.SingleTouchHandler.Bindings);
    }

    static Collider2D Collider(string name, Transform? parent = null)
    {
        var go = new SceneObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        var c = go.AddComponent<BoxCollider2D>();
        c.IsTrigger = true;
        return c;
    }

    /// <summary>
    /// Three copies of one prop act as one body against the wall. The first enter is passed on and
    /// the other two are absorbed; the exit waits for the last copy to leave, here c1.
    /// </summary>
    [Fact]
    public void Swept_copies_merge_into_one_enter_one_stay_per_step_and_one_exit()
    {
        var root = new SceneObject("prop");
        var controller = root.AddComponent<TriggerController>();
        Listener(root, "L");
        var copies = Enumerable.Range(0, 3).Select(i => Collider("c" + i, root.Transform)).ToArray();
        var wall = Collider("wall");

        foreach (var c in copies) controller.TriggerEnter2D(c, wall);
        Assert.Equal("enter c0 wall", TakeCalls());
        foreach (var c in copies) controller.TriggerStay2D(c, wall);
        Assert.Equal("stay c0 wall", TakeCalls());
        // Matches the fixed step to the frame, so that one Step brings a new physics step and the
        // next stay is reported again.
        Engine.Clock.FixedDeltaTime = 1f / 60f;
        Host.Step(1);
        foreach (var c in copies) controller.TriggerStay2D(c, wall);
        Assert.Equal("stay c0 wall", TakeCalls());
        controller.TriggerExit2D(copies[0], wall);
        controller.TriggerExit2D(copies[2], wall);
        Assert.Equal("", TakeCalls());
        controller.TriggerExit2D(copies[1], wall);
        Assert.Equal("exit c1 wall", TakeCalls());
        controller.TriggerExit2D(copies[1], wall); // unknown: reported at once
        Assert.Equal("exit c1 wall", TakeCalls());
    }

    /// <summary>
    /// On disable no own collider is passed, hence the "-". The exits come in order of entry, and
    /// the list of contacts ends empty.
    /// </summary>
    [Fact]
    public void Disabling_a_trigger_controller_exits_every_collider_it_touches_without_an_own_collider()
    {
        var root = new SceneObject("prop");
        var controller = root.AddComponent<TriggerController>();
        Listener(root, "L");
        var own = Collider("own", root.Transform);
        controller.TriggerEnter2D(own, Collider("a"));
        controller.TriggerEnter2D(own, Collider("b"));
        TakeCalls();
        controller.Enabled = false;
        Assert.Equal("exit - a exit - b", TakeCalls());
        Assert.Empty(controller.CollidedAgainst);
    }

    /// <summary>
    /// Entries are not merged: a, b, a gives three, and the exit removes the first a, leaving b, a.
    /// The destroyed b is then dropped during the fixed step, without an exit call.
    /// </summary>
    [Fact]
    public void A_collider_destroyed_inside_a_trigger_area_leaves_its_list_by_the_next_step()
    {
        var area = new SceneObject("area").AddComponent<TriggerArea>();
        var a = Collider("a");
        var b = Collider("b");
        area.OnTriggerEnter2D(a);
        area.OnTriggerEnter2D(b);
        area.OnTriggerEnter2D(a);
        area.OnTriggerExit2D(a);
        Assert.Equal(new[] { b, a }, area.Colliders);
        EngineObject.DestroyImmediate(b.SceneObject);
        Engine.Clock.FixedDeltaTime = 1f / 60f;
        Host.Step(1);
        Assert.Equal(new[] { a }, area.Colliders);
    }

    /// <summary>
    /// Over a move from 0 to 8, the four copies sit 8 / 4 = 2 apart, beginning at the new position:
    /// 8, 6, 4, 2. The old position gets none.
    /// </summary>
    [Fact]
    public void Swept_copies_step_back_along_the_last_move()
    {
        var template = new SceneObject("copy");
        template.SetActive(false);
        template.AddComponent<CircleCollider2D>().IsTrigger = true;
        var prop = new SceneObject("prop");
        var sweep = prop.AddComponent<ColliderMovementDisplacement>();
        sweep.ColliderPrefab = template;
        // The first step creates the copies and fixes the origin as the position from which the
        // next move is measured.
        Host.Step(1);
        prop.Transform.Position = new Vector3(8f, 0f, 0f);
        Host.Step(1);
        Assert.Equal(new[] { 8f, 6f, 4f, 2f }, sweep.Colliders.Select(c => c.Position.X));
        Assert.All(sweep.Colliders, c => Assert.NotNull(c.GetComponent<ColliderMovementDisplacementCollider>()));
    }
}
