using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Panning;
using Xunit;

namespace WendlePlayset.Tests.Environment;

/// <summary>
/// The test camera is 1280 × 720 with orthographic size 5: half-width 8.889. A safe area of 0.5 leaves 4.444 units
/// around the centre without a push; the response fades in over 1 unit.
/// </summary>
public class PanTargetTrackerTests : PlaysetTest
{
    const float Half = 1280f / 720f * 5f;

    (PanTargetTracker Tracker, Moveable Pan, PanDamper Damper) Tracker(float marginLeft = -18f, float marginRight = 18f)
    {
        var rig = Make("Pan Rig");
        rig.AddComponent<PanBounds>().Configure(marginLeft, marginRight, 1f);
        var damper = rig.AddComponent<PanDamper>();
        damper.Damping = 0.1f;
        var tracker = rig.AddComponent<PanTargetTracker>();
        tracker.Camera = Camera;
        tracker.Configure(1f, 0.5f, 1f);
        var pan = Body("Pan", rig);
        return (tracker, pan, damper);
    }

    static float Ease(float t) => (1f - MathF.Cos(MathF.PI * t)) / 2f;

    [Theory]
    // added at, moved to -> response before strength
    [InlineData(2f, 3f, 0f)]                                   // inside the safe area
    [InlineData(7f, 7f, 0f)]                                   // has not moved outward since it was added
    [InlineData(2f, 7f, -0.5750f)]                              // outward past the safe area, fully faded in
    [InlineData(Half, Half + 1f, -1f)]                          // at the edge and still going: full response
    [InlineData(Half, Half + 0.5f, -0.5f)]                      // half way through the fade
    [InlineData(-2f, -7f, 0.5750f)]                             // the other side pushes the other way
    [InlineData(7f, 3f, 0f)]                                    // moving inward moves the anchor in
    public void Responses_grow_toward_the_edge_once_a_body_moves_out(float addedAt, float movedTo, float expected)
    {
        var (tracker, _, _) = Tracker();
        var body = Body("Piece", x: addedAt);
        tracker.Add(body, Vector2.Zero);
        body.Position = new Vector2(movedTo, 0f);
        var response = tracker.GetTrackingResponse(body);
        if (expected is 0.5750f or -0.5750f) expected = MathF.Sign(expected) * Ease((MathF.Abs(movedTo) - Half / 2f) / (Half / 2f));
        Assert.Equal(expected, response, 3);
    }

    [Fact]
    public void Two_bodies_at_opposite_edges_cancel_and_pushes_into_a_bleed_count_zero()
    {
        var (tracker, pan, _) = Tracker(-2f, 2f);
        var left = Body("Left", x: 0f);
        var right = Body("Right", x: 0f);
        tracker.Add(left, Vector2.Zero);
        tracker.Add(right, Vector2.Zero);
        left.Position = new Vector2(-Half - 1f, 0f);
        right.Position = new Vector2(Half + 1f, 0f);
        tracker.ApplyTrackingForce();
        Assert.Equal(0f, pan.Velocity.X, 5);

        // Bleeding past the right margin: the left body's push (to the right) counts 0, the right one's in full.
        pan.Position = new Vector2(2.5f, 0f);
        Assert.Equal(0f, tracker.GetTrackingResponse(left));
        Assert.Equal(-1f, tracker.GetTrackingResponse(right), 4);
    }

    [Fact]
    public void Adding_twice_keeps_the_first_offset_and_recalculating_resets_anchors()
    {
        var (tracker, _, _) = Tracker();
        var body = Body("Piece", x: 1f);
        tracker.Add(body, new Vector2(0.5f, 0f));
        tracker.Add(body, new Vector2(3f, 0f));
        Assert.Equal(new Vector2(0.5f, 0f), tracker.Targets[body]);
        Assert.Equal(new Vector2(1.5f, 0f), tracker.Anchors[body]);

        body.Position = new Vector2(Half, 0f);
        Assert.NotEqual(0f, tracker.GetTrackingResponse(body));
        tracker.RecalculateAnchors();
        Assert.Equal(0f, tracker.GetTrackingResponse(body));

        tracker.Remove(body);
        Assert.Empty(tracker.Targets);
        Assert.Empty(tracker.Anchors);
    }

    [Theory]
    // damping, pan x, force -> clamped force
    [InlineData(0.1f, 0f, 0.1f, 0.1f)]     // predicted travel 1 stays far from the margin at 18
    [InlineData(0.1f, -17.5f, -0.1f, -0.05f)] // would reach the left margin at -18: wants 0.5 × 0.1
    [InlineData(0f, 0f, 0.1f, 0f)]         // no damping: any travel reaches the margin, wanted 0
    [InlineData(0.1f, 0f, 0f, 0f)]         // no force
    public void The_clamp_keeps_predicted_travel_inside_the_margins(float damping, float panX, float force, float expected)
    {
        var (tracker, pan, damper) = Tracker();
        damper.Damping = damping;
        pan.Position = new Vector2(panX, 0f);
        Assert.Equal(expected, tracker.ClampTrackingForce(new Vector2(force, 0f)).X, 4);
    }

    [Fact]
    public void A_grabbed_pan_target_is_tracked_while_held()
    {
        var (tracker, _, _) = Tracker();
        var piece = Make("Piece");
        piece.SetActive(false);
        var body = piece.AddComponent<Moveable>();
        var grabbable = piece.AddComponent<Grabbable>();
        piece.AddComponent<GrabbedPanTarget>().Tracker = tracker;
        piece.SetActive(true);

        var touch = new WendleTouch.Touch { Identifier = 0 };
        grabbable.Grab(Camera, touch);
        Assert.True(tracker.Targets.ContainsKey(body));
        grabbable.Release(touch);
        Assert.Empty(tracker.Targets);
    }
}
