/*
 * Tests how parallax limits and carries bodies in the scene. Confiner turns the pan margins and
 * the projector's position into left and right limits for a given depth, then ApplyConfiner holds
 * a body between limits passed to it. ParallaxAnchor moves a body along with a docked layer when
 * the projector's position changes. No frame is stepped here: results are read straight after the
 * call or the assignment.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Panning;
using WendlePlayset.Parallax;
using Xunit;

namespace WendlePlayset.Tests.Environment;

public class ConfinerTests : PlaysetTest
{
    (Confiner Confiner, ParallaxProjector Projector) Rig(float inset = 0f)
    {
        var rig = Make("Pan Rig");
        rig.AddComponent<ParallaxTransform>();
        var projector = rig.AddComponent<ParallaxProjector>();
        projector.Configure(10f, Vector2.Zero);
        var bounds = rig.AddComponent<PanBounds>();
        bounds.Configure(-18f, 18f, 2f);
        var confiner = rig.AddComponent<Confiner>();
        confiner.Bounds = bounds;
        confiner.Projector = projector;
        confiner.BoundaryInset = inset;
        return (confiner, projector);
    }

    [Theory]
    // view x, depth, inset, expected left and right scene x: the camera shows 8.89 units each side of centre
    [InlineData(0f, 0f, 0f, -18f - 8.8889f, 18f + 8.8889f)]
    [InlineData(0f, 10f, 0f, -9f - 8.8889f, 9f + 8.8889f)]  // twice as far: half the reach
    [InlineData(6f, 0f, 0.5f, -24f - 8.3889f, 12f + 8.3889f)]
    [InlineData(20f, 0f, 0f, -38f - 8.8889f, 8.8889f)]      // past the right margin the right reach is 0
    public void Boundary_is_the_pannable_range_at_the_items_depth(float view, float depth, float inset, float left, float right)
    {
        // The reach on a side is margin minus view, not below 0, scaled by 10 / (10 + depth); then
        // the half-width of 8.8889 is added and the inset taken off. For view 6 and inset 0.5 the
        // right limit is 18 - 6 + 8.3889 = 20.3889.
        var (confiner, projector) = Rig(inset);
        projector.ParallaxPosition = new Vector2(view, 0f);
        // The result packs the left limit in X and the right limit in Y, the same layout that
        // ApplyConfiner takes.
        var b = confiner.CalculateBoundary(depth);
        Assert.Equal(left, b.X, 3);
        Assert.Equal(right, b.Y, 3);
    }

    [Theory]
    // x, vx, bounciness -> x, vx, with limits at -5 and 5
    [InlineData(-4.5f, -2f, 0.5f, -5f, 1f)]   // leaving left: on the limit, sent back at half speed
    [InlineData(4.5f, 2f, 0.5f, 5f, -1f)]      // leaving right
    [InlineData(0f, 1f, 0.5f, 0f, 1f)]         // inside: unchanged
    [InlineData(-6f, 0.5f, 0.5f, -5f, 0.5f)]  // outside but coming back: placed, not reflected
    public void Items_stop_at_the_boundary_and_bounce(float x, float vx, float bounciness, float outX, float outVx)
    {
        var (confiner, _) = Rig();
        var body = Body("Piece", x: x, y: 1f);
        body.Velocity = new Vector2(vx, 0.25f);
        // The step ahead counts, not just the place: -4.5 with velocity -2 is still inside, but
        // would end at -6.5, so it is put on -5 and -2 × -0.5 gives 1. The y values must come
        // through unchanged.
        confiner.ApplyConfiner(body, new Vector2(-5f, 5f), bounciness);
        Assert.Equal(new Vector2(outX, 1f), body.Position);
        Assert.Equal(new Vector2(outVx, 0.25f), body.Velocity);
    }

    [Fact]
    public void An_item_without_a_body_is_left_alone()
    {
        var (confiner, _) = Rig();
        // There is nothing to assert: the test passes if a null body does not throw.
        confiner.ApplyConfiner(null, new Vector2(-1f, 1f), 1f);
    }
}

public class ParallaxAnchorTests : PlaysetTest
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void A_body_rides_its_layer_and_reports_a_share_of_the_jump(float motionScale)
    {
        var rig = Make("Pan Rig");
        rig.AddComponent<ParallaxTransform>();
        var projector = rig.AddComponent<ParallaxProjector>();
        projector.Configure(10f, Vector2.Zero);
        var layer = Make("Layer", rig).AddComponent<ParallaxTransform>();
        // The value is dropped, so the read counts only for what the getter does.
        _ = layer.ParallaxParent;
        layer.LocalParallaxDepth = 10f;
        var body = Make("Critter", x: 3f, y: -1f);
        body.SetActive(false);
        var anchor = body.AddComponent<ParallaxAnchor>();
        anchor.Dock = layer;
        anchor.MotionScale = motionScale;
        body.SetActive(true);
        var applied = 0;
        // Listening starts after activation, so only the report caused by the projector's move is
        // counted.
        anchor.OnDidApplyAnchor += _ => applied++;

        projector.ParallaxPosition = new Vector2(4f, 0f);

        // A layer at depth 10 moves by half the view's travel, the other way: -4 × 10 / 20 = -2,
        // which takes the body from 3 to 1.
        Assert.Equal(new Vector2(1f, -1f), anchor.Moveable!.Position);
        // MotionScale thins out only the reported velocity: with 0.25 the body still jumps by -2
        // but reports -0.5.
        Assert.Equal(new Vector2(-2f * motionScale, 0f), anchor.Moveable.Velocity);
        Assert.Equal(1, applied);
    }

    [Fact]
    public void A_disabled_anchor_stays_put()
    {
        var rig = Make("Pan Rig");
        rig.AddComponent<ParallaxTransform>();
        var projector = rig.AddComponent<ParallaxProjector>();
        projector.Configure(10f, Vector2.Zero);
        var body = Make("Critter", x: 3f);
        body.SetActive(false);
        var anchor = body.AddComponent<ParallaxAnchor>();
        anchor.Dock = projector.ParallaxTransform;
        body.SetActive(true);
        // The anchor is switched off after it has started with its dock, so this checks that a
        // later move of the projector no longer reaches it.
        anchor.Enabled = false;
        projector.ParallaxPosition = new Vector2(4f, 0f);
        Assert.Equal(new Vector2(3f, 0f), anchor.Moveable!.Position);
    }
}
