/*
 * Checks how touch areas decide whether a point hits them and which callbacks they raise, by
 * playing simulated finger frames and comparing the recorded calls as text. Each test builds its
 * areas first, then feeds FingerAt and Lift, then reads the log. TakeCalls empties that log while
 * CallText leaves it, so a test with several stages has to use TakeCalls between them. The later
 * tests change an area in mid-touch or between touches, and one follows a touch record from one
 * press to the next.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace WendleTouch.Tests;

public class TouchAreaTests : AreaTest
{
    /// <summary>
    /// Builds a flat quad in the plane z = 0 with sides of 2 * half; the two triangles share the
    /// diagonal from corner 0 to corner 2. The bounds are recalculated last, once the vertices they
    /// depend on are in place.
    /// </summary>
    static Mesh Square(float half)
    {
        var mesh = new Mesh("Square");
        mesh.SetVertices(new[] { new Vector3(-half, -half, 0f), new Vector3(-half, half, 0f), new Vector3(half, half, 0f), new Vector3(half, -half, 0f) });
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The position is set after the parent, so it is a scene position: half 1 at (3, 0) covers x
    /// 2..4, y -1..1, and half 0.5 at (3, 2) covers x 2.5..3.5, y 1.5..2.5.
    /// </summary>
    static void AddSquareRenderer(SceneObject parent, Vector3 position, float half)
    {
        var child = new SceneObject("Shape");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.Position = position;
        child.AddComponent<MeshFilter>().SharedMesh = Square(half);
        child.AddComponent<MeshRenderer>();
    }

    /// <summary>Builds an area of a kind; returns it.</summary>
    TouchArea MakeArea(string kind)
    {
        // A misspelt kind ends in the default arm and throws, so it can't pass as an area that
        // happens to miss.
        switch (kind)
        {
            case "rect":
                // The position (0.5, 0.5) plus the centre offset (0.5, 0) puts the middle at (1,
                // 0.5); half sizes 1 and 0.5 then give x 0..2, y 0..1.
                var rect = Area("Rect", 0.5f, 0.5f, 1f, 0.5f);
                rect.Center = new Vector2(0.5f, 0f);
                return rect;
            case "rotated":
                var rotated = Area("Rotated", 0f, 0f, 2f, 0.5f);
                // A quarter turn swaps the half sizes 2 and 0.5, so the upright box becomes x
                // -0.5..0.5, y -2..2 and (1, 0) falls outside.
                rotated.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                return rotated;
            case "scaled":
                var scaled = Area("Scaled", 0f, 0f, 1f, 1f);
                // The scale multiplies the half sizes to 2 and 0.5, which is why (1.9, 0.4) hits
                // and (0, 0.6) misses.
                scaled.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
                return scaled;
            case "renderers":
                // The area's own rectangle has no size, so a hit away from the origin can come
                // only from the child renderers.
                var withRenderers = Area("Renderers", 0f, 0f, 0f, 0f);
                withRenderers.UseRendererBounds = true;
                AddSquareRenderer(withRenderers.SceneObject, new Vector3(3f, 0f, 0f), 1f);
                AddSquareRenderer(withRenderers.SceneObject, new Vector3(3f, 2f, 0f), 0.5f);
                return withRenderers;
            case "no renderers":
                // The half sizes of 3 would cover (0.1, 0); that point has to miss, which shows
                // that they are ignored once renderer bounds are asked for.
                var bare = Area("Bare", 0f, 0f, 3f, 3f);
                bare.UseRendererBounds = true;
                return bare;
            case "anywhere, no camera":
                var anywhere = Area("Anywhere", 0f, 0f, 0f, 0f);
                anywhere.TouchAnywhere = true;
                anywhere.Camera = null;
                return anywhere;
            case "no camera":
                var blind = Area("Blind", 0f, 0f, 5f, 5f);
                blind.Camera = null;
                return blind;
            case "disabled":
                var off = Area("Off", 0f, 0f, 5f, 5f);
                // Both points lie inside the rectangle and TouchAnywhere is on, so a miss can come
                // only from the area being disabled.
                off.TouchAnywhere = true;
                off.Enabled = false;
                return off;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    // Box x 0..2, y 0..1; edges are inside (the scene origin is the one edge the screen maps exactly).
    [InlineData("rect", "1 0.5, 0 0, 0 0.5, 1.9 0.9", "-0.05 0.5, 2.1 0.5, 1 1.1, 1 -0.05")]
    // A rotated area is tested against the upright box around its turned rectangle.
    [InlineData("rotated", "0.4 1.9, -0.5 -2", "1 0, 1.9 0.4")]
    [InlineData("scaled", "1.9 0.4, -1.9 -0.45", "0 0.6, 2.1 0")]
    // Children's renderers span x 2..4, y -1..2.5; the area's own position is not added when there are renderers.
    [InlineData("renderers", "3 0.5, 2 -1, 3.5 2.5, 2.1 2.4", "0 0, 4.1 0, 3 2.6")]
    // No renderers: the box shrinks to the area's own position.
    [InlineData("no renderers", "0 0", "0.1 0, 0 -0.1")]
    [InlineData("anywhere, no camera", "0 0, -8 4.9, 8 -5", "")]
    [InlineData("no camera", "", "0 0, 1 1")]
    [InlineData("disabled", "", "0 0, 1 1")]
    public void The_hit_test_uses_the_rectangle_the_renderer_bounds_or_the_whole_screen(string kind, string hits, string misses)
    {
        var area = MakeArea(kind);
        foreach (var (point, expected) in Points(hits, true).Concat(Points(misses, false)))
            Assert.True(area.HitTest(PixelPoint(point.X, point.Y)) == expected, $"{kind}: ({point.X}, {point.Y}) should {(expected ? "hit" : "miss")}");
    }

    static IEnumerable<(Vector2, bool)> Points(string list, bool expected)
    {
        // An empty list yields no points, so a kind with no hits or no misses simply adds no
        // checks. Parsing with the invariant culture keeps "0.5" readable where the decimal sign
        // is a comma.
        foreach (var p in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var xy = p.Split(' ');
            yield return (new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture)), expected);
        }
    }

    /// <summary>
    /// The area spans -1..1. In the first row x = 2 leaves it, x = 0.5 returns without a callback,
    /// and x = 3 leaves again, hence two exits; the up still arrives although the finger lifts
    /// outside.
    /// </summary>
    [Theory]
    // Each step: "d x y" down, "m x y" move, "s" stationary, "u x y" lift.
    [InlineData(true, false, "d 0 0, m 2 0, m 0.5 0, m 3 0, u 3 0", "Area.Down#0 Area.Exit#0 Area.Exit#0 Area.Up#0")]
    [InlineData(false, false, "d 0 0, m 2 0, u 3 0", "Area.Down#0 Area.Up#0")]
    [InlineData(true, false, "d 0 0, s, s, u 0 0", "Area.Down#0 Area.Up#0")]
    // Down outside every area, then onto one that takes unbound touches: enter, then up; never down.
    [InlineData(true, true, "d 3 0, m 2 0, m 0.5 0, m 0 0, m 3 0, u 3 0", "Area.Enter#0 Area.Exit#0 Area.Up#0")]
    [InlineData(true, false, "d 3 0, m 0.5 0, u 0 0", "")]
    public void A_touch_produces_down_exit_enter_and_up_in_order(bool detectExit, bool useUnbound, string steps, string expected)
    {
        var area = Area("Area", 0f, 0f, 1f, 1f);
        area.DetectTouchExit = detectExit;
        area.UseUnboundTouches = useUnbound;
        // Kept between steps because "s" carries no coordinates and has to repeat the last
        // position.
        Vector2 last = default;
        foreach (var step in steps.Split(", "))
        {
            var p = step.Split(' ');
            if (p.Length == 3) last = new Vector2(float.Parse(p[1], CultureInfo.InvariantCulture), float.Parse(p[2], CultureInfo.InvariantCulture));
            switch (p[0])
            {
                case "d": FingerAt(last.X, last.Y, Engine.TouchPhase.Began); break;
                case "m": FingerAt(last.X, last.Y); break;
                case "s": FingerAt(last.X, last.Y, Engine.TouchPhase.Stationary); break;
                case "u": Lift(last.X, last.Y); break;
            }
        }
        Assert.Equal(expected, CallText);
    }

    [Fact]
    public void An_untaken_finger_resting_on_a_newly_enabled_area_enters_it_in_the_next_frame()
    {
        var area = Area("Area", 0f, 0f, 1f, 1f);
        area.UseUnboundTouches = true;
        // Disabled before the finger lands, so the beginning of the touch passes with nobody
        // taking it.
        area.Enabled = false;
        FingerAt(0f, 0f, Engine.TouchPhase.Began);
        FingerAt(0f, 0f, Engine.TouchPhase.Stationary);
        area.Enabled = true;
        // The finger has not moved, so the enter comes from the area checking resting touches too,
        // not from a movement across its edge.
        FingerAt(0f, 0f, Engine.TouchPhase.Stationary);
        Assert.Equal("Area.Enter#0", TakeCalls());
        Lift(0f, 0f);
        Assert.Equal("Area.Up#0", CallText);
    }

    /// <summary>
    /// The point lies in both areas, and priority 5 is offered the touch before priority 1. Only
    /// PassTouchesThrough decides whether Bottom sees it; whether anyone listens to Top makes no
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Top.Down#0 Top.Up#0")]
    [InlineData(true, true, "Top.Down#0 Bottom.Down#0 Top.Up#0 Bottom.Up#0")]
    // Without observers the top area still takes the touch and hides it.
    [InlineData(false, false, "")]
    [InlineData(true, false, "Bottom.Down#0 Bottom.Up#0")]
    public void A_higher_area_hides_its_touches_from_lower_ones_unless_it_passes_them_through(bool passThrough, bool topObserved, string expected)
    {
        var top = Area("Top", 0f, 0f, 1f, 1f, priority: 5);
        Area("Bottom", 0f, 0f, 2f, 2f, priority: 1);
        top.PassTouchesThrough = passThrough;
        // Removes the logger at once, before the first frame, so Top stays registered but has no
        // observer.
        if (!topObserved) SceneObject.DestroyImmediate(top.GetComponent<AreaLog>());
        FingerAt(0f, 0f, Engine.TouchPhase.Began);
        Lift(0f, 0f);
        Assert.Equal(expected, CallText);
    }

    [Fact]
    public void Changing_priority_or_pass_through_updates_a_live_registration_and_only_stores_on_a_disabled_area()
    {
        var first = Area("First", 0f, 0f, 1f, 1f, priority: 5);
        var second = Area("Second", 0f, 0f, 1f, 1f, priority: 1);
        second.Priority = 9;
        // Single also fails on two matches, so the new priority must change the existing binding
        // and not add another.
        var binding = TouchDispatcher.Instance!.SingleTouchHandler.Bindings.Single(b => b.Observer == second);
        Assert.Equal(9, binding.Priority);
        second.PassTouchesThrough = true;
        Assert.False(binding.SwallowsTouches);
        FingerAt(0f, 0f, Engine.TouchPhase.Began);
        // Second, now at 9, comes before First at 5, and First hears of the touch only because
        // Second no longer swallows it.
        Assert.Equal("Second.Down#0 First.Down#0", TakeCalls());
        Lift(0f, 0f);
        TakeCalls();

        first.Enabled = false;
        first.Priority = 20;
        // Setting the priority on a disabled area must not register it again. The stored 20 takes
        // effect on enabling: First then beats 9 and swallows the touch.
        Assert.DoesNotContain(TouchDispatcher.Instance.SingleTouchHandler.Bindings, b => b.Observer == first);
        first.Enabled = true;
        FingerAt(0f, 0f, Engine.TouchPhase.Began);
        Assert.Equal("First.Down#0", TakeCalls());
    }

    [Fact]
    public void A_disabled_area_loses_its_touch_without_up_or_cancel_and_a_disabled_forwarder_drops_events()
    {
        var area = Area("Area", 0f, 0f, 1f, 1f);
        var forwarder = area.SceneObject.AddComponent<TouchAreaObserver>();
        forwarder.TouchDownDelegate = (a, t) => Calls.Add($"Forwarded.Down#{t.Identifier}");
        forwarder.TouchUpDelegate = (a, t) => Calls.Add($"Forwarded.Up#{t.Identifier}");
        FingerAt(0f, 0f, Engine.TouchPhase.Began);
        Assert.Equal("Area.Down#0 Forwarded.Down#0", TakeCalls());
        // Disabled while it holds the touch; the lift that follows reaches neither the logger nor
        // the forwarder.
        area.Enabled = false;
        Lift(0f, 0f);
        Assert.Equal("", TakeCalls());

        area.Enabled = true;
        forwarder.Enabled = false;
        FingerAt(0f, 0f, Engine.TouchPhase.Began);
        Lift(0f, 0f);
        Assert.Equal("Area.Down#0 Area.Up#0", TakeCalls());
    }

    [Fact]
    public void Setting_the_box_in_scene_or_local_space_moves_centre_and_extents()
    {
        var area = Area("Area", 2f, 0f, 0f, 0f);
        area.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // Scene values are turned into local ones by taking off the position and dividing by the
        // scale: the centre is ((4 - 2) / 2, (1 - 0) / 2) = (1, 0.5), and the half size (2, 1) / 2
        // = (1, 0.5).
        var box = new Bounds(new Vector3(4f, 1f, 0f), new Vector3(4f, 2f, 0f));
        area.Bounds = box;
        Assert.Equal(new Vector2(1f, 0.5f), area.Center);
        Assert.Equal(new Vector2(1f, 0.5f), area.Extents);
        Assert.Equal(box, area.Bounds);
        var local = area.LocalBounds;
        Assert.Equal(new Vector3(1f, 0.5f, 0f), local.Center);
        Assert.Equal(new Vector3(2f, 1f, 0f), local.Size);

        area.LocalBounds = new Bounds(new Vector3(-1f, 0f, 0f), new Vector3(1f, 3f, 0f));
        Assert.Equal(new Vector2(-1f, 0f), area.Center);
        Assert.Equal(new Vector2(0.5f, 1.5f), area.Extents);
        // The same sum the other way: the centre x is 2 + (-1 * 2) = 0, and the size (1, 3)
        // doubles to (2, 6).
        Assert.Equal(new Bounds(new Vector3(0f, 0f, 0f), new Vector3(2f, 6f, 0f)), area.Bounds);
    }

    /// <summary>
    /// What happens to the forwarder between the down and the up of the first touch.
    /// </summary>
    public enum Listener { Listening, SwitchedOff, CallbackTakenOff, AnotherAreasCallbackTakenOff }

    /// <summary>
    /// A record may be reused only if the forwarded up callback had its chance to let go of it.
    /// When that callback is off or gone, the holder still has the record, so the next touch must
    /// get a different one.
    /// </summary>
    [Theory]
    [InlineData(Listener.Listening, true)]
    [InlineData(Listener.SwitchedOff, false)]
    [InlineData(Listener.CallbackTakenOff, false)]
    [InlineData(Listener.AnotherAreasCallbackTakenOff, true)]
    public void A_touch_that_a_forwarded_callback_may_still_hold_keeps_its_record(Listener listener, bool handedOn)
    {
        var area = Area("A", 0f, 0f, 1f, 1f);
        var forwarder = area.SceneObject.AddComponent<TouchAreaObserver>();
        Touch? held = null;
        forwarder.TouchDownDelegate = (_, t) => held = t;
        forwarder.TouchUpDelegate = (_, t) => { if (ReferenceEquals(held, t)) held = null; };
        FingerAt(0f, 0f, Engine.TouchPhase.Began);
        // Saved separately, since the up callback clears held.
        var first = held!;
        if (listener == Listener.SwitchedOff) forwarder.Enabled = false;
        if (listener == Listener.CallbackTakenOff) forwarder.TouchUpDelegate = null;
        if (listener == Listener.AnotherAreasCallbackTakenOff)
        {
            var other = Area("B", 3f, 3f, 0.5f, 0.5f).SceneObject.AddComponent<TouchAreaObserver>();
            // A callback is set first so that there is one to take off; doing so on area B must
            // not count against the touch held through area A.
            other.TouchUpDelegate = (_, _) => { };
            other.TouchUpDelegate = null;
        }
        Lift(0f, 0f);
        Assert.Equal(listener is Listener.Listening or Listener.AnotherAreasCallbackTakenOff, held == null);
        // Switched on again so that the second down reaches the delegate and fills held with the
        // next touch's record.
        forwarder.Enabled = true;
        held = null;
        FingerAt(0.5f, 0.5f, Engine.TouchPhase.Began);
        Assert.Equal(handedOn, ReferenceEquals(first, held));
        // A record that was not handed on must still show how its own touch finished, untouched by
        // the new press.
        if (!handedOn) Assert.Equal((TouchPhase.Ended, Pixel(0f, 0f)), (first.Phase, first.Position));
    }
}
