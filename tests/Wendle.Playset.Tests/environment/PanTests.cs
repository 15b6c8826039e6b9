/*
 * Tests panning from finger to scene. Rig builds the whole chain: the grabber follows a touch, the
 * dragger turns it into velocity on the Pan body, and the damper and limiter slow it or pull it
 * back near the margins. PanStepper runs UpdatePan late in the frame, after the touches sent by
 * Fingers have arrived. Layers under the Pan object then move by their parallax ratio. Some tests
 * skip the frames and call the limiter or the bounds directly.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Panning;
using WendlePlayset.Parallax;
using WendleTouch;
using Xunit;
using Phase = Engine.TouchPhase;

namespace WendlePlayset.Tests.Environment;

/// <summary>Steps the pan late in the frame, as the playset run loop does.</summary>
public class PanStepper : Behaviour
{
    public PanController? Pan;
    /// <summary>
    /// Late update matters because the pan must work with this frame's touches. Without a Pan
    /// nothing happens.
    /// </summary>
    protected override void OnLateUpdate() => Pan?.UpdatePan();
}

/// <summary>A piece's touch area in miniature: binds every touch it is offered.</summary>
sealed class BindingObserver : ISingleTouchObserver
{
    /// <summary>
    /// Returning true binds the touch to this observer, which is how the test takes the finger away
    /// from the pan.
    /// </summary>
    public bool OnTouchBegan(WendleTouch.Touch touch) => true;
    public void OnTouchMoved(WendleTouch.Touch touch) { }
    public void OnTouchEnded(WendleTouch.Touch touch) { }
    public void OnTouchCancelled(WendleTouch.Touch touch) { }
}

public class PanTests : PlaysetTest
{
    sealed record PanRig(PanController Pan, Moveable Body, PanGrabber Grabber, PanBounds Bounds, PanLimiter Limiter,
        PanTargetTracker Tracker, ParallaxProjector Projector, SceneObject Layers);

    /// <summary>
    /// The defaults give wide margins, no drag allowance and stiffness 1, so the body keeps up with
    /// the finger. A test overrides only the values it is about.
    /// </summary>
    PanRig Rig(float marginLeft = -18f, float marginRight = 18f, float bleed = 2f, float allowance = 0f,
        float stiffness = 1f, float damping = 0.1f, float motionScale = 1f)
    {
        var rig = Make("Pan Rig");
        rig.AddComponent<ParallaxTransform>();
        var projector = rig.AddComponent<ParallaxProjector>();
        projector.Configure(10f, Vector2.Zero);
        var bounds = rig.AddComponent<PanBounds>();
        bounds.Configure(marginLeft, marginRight, bleed);
        rig.AddComponent<PanDamper>().Damping = damping;
        var grabbable = rig.AddComponent<Grabbable>();
        var grabber = rig.AddComponent<PanGrabber>();
        grabber.Camera = Camera;
        grabber.DragOverAllowance = allowance;
        var dragger = rig.AddComponent<PanDragger>();
        dragger.Stiffness = stiffness;
        dragger.MotionScale = motionScale;
        var limiter = rig.AddComponent<PanLimiter>();
        limiter.Grabbable = grabbable;
        // As the limiter cases show, 0.1 is the pull per unit of bleed, 0.2 the damping on the way
        // back, and 0.3 the share of the remaining bleed that caps outward speed.
        limiter.Configure(0.1f, 0.2f, 0.3f);
        var tracker = rig.AddComponent<PanTargetTracker>();
        tracker.Camera = Camera;
        var pan = rig.AddComponent<PanController>();
        // The body that pans is this child, not the rig, so layers have to be placed under it to
        // move along.
        var panObj = Make("Pan", rig);
        var node = panObj.AddComponent<ParallaxTransform>();
        _ = node.ParallaxParent;
        var body = panObj.AddComponent<Moveable>();
        dragger.TargetTracker = tracker;
        rig.AddComponent<PanStepper>().Pan = pan;
        return new PanRig(pan, body, grabber, bounds, limiter, tracker, projector, panObj);
    }

    static ParallaxTransform Layer(SceneObject parent, float depth)
    {
        var node = Make("Layer " + depth, parent, 1f, 0f).AddComponent<ParallaxTransform>();
        _ = node.ParallaxParent;
        // Order matters: the parallax position is taken while the node still has its starting
        // depth, then the depth changes, then the scene position is worked out again for the new
        // depth.
        node.ParallaxPosition = node.CalculateParallaxPosition();
        node.LocalParallaxDepth = depth;
        node.ApplyParallaxPosition();
        return node;
    }

    void Drag(float fromX, float toX, int steps, bool lift = true)
    {
        Fingers((0, fromX, 0f, Phase.Began));
        for (var i = 1; i <= steps; i++) Fingers((0, fromX + (toX - fromX) * i / steps, 0f, Phase.Moved));
        // One more frame with the finger at rest lets the pan act on the final position before the
        // lift or the caller's checks. With lift false the finger stays down.
        Fingers((0, toX, 0f, Phase.Stationary));
        if (lift) Fingers((0, toX, 0f, Phase.Ended));
    }

    [Fact]
    public void A_drag_moves_each_layer_by_its_parallax_ratio()
    {
        var r = Rig();
        float[] depths = { -3f, 0f, 8f, 20f, 300f };
        var layers = depths.Select(d => Layer(r.Layers, d)).ToArray();
        // Recorded after Layer has set the depths, since applying a depth can itself shift a
        // layer.
        var before = layers.Select(l => l.Position.X).ToArray();
        const float travel = -300f / PixelsPerUnit;

        Drag(2f, 2f + travel, 10, lift: false);

        Assert.Equal(travel, r.Body.Position.X, 3);
        // The ratio is 10 / (10 + depth): depth -3 moves about 1.43 times the finger's travel,
        // depth 0 exactly with it, and depth 300 only about 0.03 of it.
        for (var i = 0; i < depths.Length; i++)
            Assert.True(MathF.Abs(travel * 10f / (10f + depths[i]) - (layers[i].Position.X - before[i])) < 1e-4f,
                $"depth {depths[i]} moved {layers[i].Position.X - before[i]}");
    }

    [Fact]
    public void Past_a_margin_the_body_stops_at_the_bleed_limit_and_springs_back_after_release()
    {
        var r = Rig(-2f, 2f, 1f);
        Drag(-4f, 4f, 16, lift: false);
        // The finger travels 8 units, but the body stops at margin 2 plus bleed 1.
        Assert.Equal(3f, r.Body.Position.X, 4);

        Fingers((0, 4f, 0f, Phase.Ended));
        var max = r.Body.Position.X;
        for (var i = 0; i < 240; i++)
        {
            Host.Step();
            // The largest x is kept over the whole return, because an overshoot past the limit
            // would be gone by the last frame.
            max = MathF.Max(max, r.Body.Position.X);
        }
        Assert.True(max <= 3f + 1e-4f);
        // The body need not stop right on the margin at 2: the spring may carry it a little
        // further inward before damping ends the motion.
        Assert.InRange(r.Body.Position.X, 0.5f, 2.001f);
        Assert.True(MathF.Abs(r.Body.Velocity.X) < 1e-3f);
    }

    [Theory]
    // allowance, finger steps of 0.25: the claim comes only once the travel is strictly beyond the allowance
    [InlineData(0f, 1)]
    [InlineData(0.5f, 3)]
    [InlineData(0.6f, 3)]
    public void The_grabber_claims_only_past_the_allowance(float allowance, int claimedAfterMoves)
    {
        var r = Rig(allowance: allowance);
        Fingers((0, 0f, 0f, Phase.Began));
        Assert.True(r.Grabber.IsGrabbed);
        // The grabber is held from the first contact but has not bound the touch yet, so another
        // observer can still take the finger.
        Assert.Null(r.Grabber.Touch);
        for (var i = 1; i <= 4; i++)
        {
            Fingers((0, 0.25f * i, 0f, Phase.Moved));
            // With allowance 0.5 the second move reaches exactly 0.5, which is not enough; the
            // third, at 0.75, claims the touch.
            Assert.Equal(i >= claimedAfterMoves, r.Grabber.Touch != null);
        }
        // Once bound, moves no longer reach the unbound handler that counts them.
        Assert.Equal(0.25f * claimedAfterMoves, r.Grabber.DistanceDragged, 3);
    }

    [Fact]
    public void A_piece_that_binds_the_finger_first_takes_it_from_the_pan_before_it_moves()
    {
        var r = Rig();
        r.Grabber.Priority = 5;
        // The grabber is already enabled when its priority changes, so it is switched off and on
        // to register again with 5, behind the observer at 0.
        r.Grabber.Enabled = false;
        r.Grabber.Enabled = true;
        TouchDispatcher.Instance!.Add(new BindingObserver(), 0, true);

        Fingers((0, 0f, 0f, Phase.Began));
        for (var i = 1; i <= 5; i++) Fingers((0, i * 0.5f, 0f, Phase.Moved));

        Assert.False(r.Grabber.IsGrabbed);
        Assert.Null(r.Grabber.Touch);
        // The finger went 2.5 units, yet the pan did not move at all.
        Assert.Equal(0f, r.Body.Position.X);
    }

    [Fact]
    public void A_motion_scale_of_zero_holds_the_pan_and_warns_once()
    {
        var r = Rig(motionScale: 0f);
        r.Body.Velocity = new Vector2(1f, 0f);
        // Three frames with a velocity of 1 would show any movement, and would also show a warning
        // that repeats per frame.
        Host.Step(3);
        Assert.Equal(0f, r.Body.Position.X);
        Assert.Single(Warnings, w => w.Contains("MotionScale"));
    }

    [Theory]
    // body x, velocity x, grabbable held, limiter has a grabbable -> velocity x after the limiter
    [InlineData(3.5f, 0.5f, false, true, 0.15f)]   // outward: 0.5 - 0.1 * 1.5 = 0.35, clamped to (2 - 1.5) * 0.3
    [InlineData(3.5f, -0.5f, false, true, -0.52f)] // coming back: (-0.5 - 0.15) * (1 - 0.2)
    [InlineData(1f, 0.5f, false, true, 0.5f)]      // inside the margins: untouched
    [InlineData(3.5f, 0.5f, true, true, 0.5f)]     // held: the limiter waits
    [InlineData(3.5f, 0.5f, true, false, 0.15f)]   // without a grabbable it runs during a drag too
    public void The_limiter_is_a_rubber_band(float x, float vx, bool held, bool hasGrabbable, float expected)
    {
        // At x = 3.5 the body is 1.5 past the margin of 2, with 0.5 of the 2 units of bleed left.
        // These are the figures in the sums above.
        var r = Rig(-2f, 2f, 2f);
        // The grab is made directly and no frame runs, so only ApplyLimiter can change the
        // velocity.
        if (held) r.Grabber.Grab(new WendleTouch.Touch { Identifier = 3 });
        r.Body.Position = new Vector2(x, 0f);
        r.Body.Velocity = new Vector2(vx, 0f);
        if (!hasGrabbable) r.Limiter.Grabbable = null;
        r.Limiter.ApplyLimiter();
        Assert.Equal(expected, r.Body.Velocity.X, 4);
    }

    [Fact]
    public void Bounds_bleed_overbleed_and_remaining()
    {
        var r = Rig(-3f, 5f, 1f);
        // The pan body moves opposite to the view, so the configured margins swap sides and signs:
        // right 5 becomes left -5, and left -3 becomes right 3.
        Assert.Equal(new Vector2(-5f, 0f), r.Bounds.MarginLeft);
        Assert.Equal(new Vector2(3f, 0f), r.Bounds.MarginRight);
        // Past a margin the result is the offset from it: 4.5 - 3 = 1.5, with y carried along.
        // Between the margins it is zero whatever y is, as the (0, 7) check shows.
        Assert.Equal(new Vector2(1.5f, 2f), r.Bounds.GetBleed(new Vector2(4.5f, 2f)));
        Assert.Equal(new Vector2(-0.5f, 0f), r.Bounds.GetBleed(new Vector2(-5.5f, 0f)));
        Assert.Equal(Vector2.Zero, r.Bounds.GetBleed(new Vector2(0f, 7f)));
        // Overbleed is what lies beyond margin and bleed together: 5 - 3 - 1 = 1.
        Assert.Equal(new Vector2(1f, 0f), r.Bounds.GetOverbleed(new Vector2(5f, 0f)));
        Assert.Equal(new Vector2(0.75f, 0f), r.Bounds.GetBleedRemaining(new Vector2(3.25f, 0f)));
        // Inside the margins the remaining bleed is zero, not the full bleed of 1, so zero does
        // not by itself mean that the limit is reached.
        Assert.Equal(Vector2.Zero, r.Bounds.GetBleedRemaining(Vector2.Zero));
    }
}
