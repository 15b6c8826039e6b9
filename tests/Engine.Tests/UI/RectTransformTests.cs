/*
 * Checks where rects end up under an overlay canvas, and which scale factor a canvas takes from
 * the screen. The tests build a hierarchy through UiTestScene, run Host.Step so that the canvas is
 * laid out, and compare corners in screen pixels with values worked out by hand. Sizes and offsets
 * are given in canvas units, so pixel expectations in the scaled test carry the factor s. Screen
 * values must be set before the step that is meant to pick them up.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.UI.UiTestScene;

namespace Engine.Tests.UI;

public class RectTransformTests : WorldTest
{
    /// <summary>
    /// Compares X and Y separately against the tolerance and ignores Z. The slack absorbs float
    /// error from multiplying by a scale that is not a round number.
    /// </summary>
    static void Near(Vector2 expected, Vector3 actual, float tolerance = 1e-2f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance,
            $"expected ({expected.X}, {expected.Y}), got ({actual.X}, {actual.Y})");
    }

    /// <summary>
    /// Child starts the rect at zero size and position with its anchors together, so the anchors
    /// set here decide what that zero means: a point anchor leaves an empty rect until SizeDelta is
    /// set, while spread anchors fill their span.
    /// </summary>
    static RectTransform Hang(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        var rt = Child(parent, name, Vector2.Zero, Vector2.Zero);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        return rt;
    }

    // A canvas laid out for 800 x 600, blending width and height matches half and half: scale = sqrt(w/800 * h/600).
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1600, 1200)]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Anchors_and_pivots_place_rects_on_a_canvas_scaled_to_the_screen(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        var canvas = OverlayCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(800, 600);
        scaler.MatchWidthOrHeight = 0.5f;

        var corner = Hang(canvas, "top right", Vector2.One, Vector2.One, Vector2.One);
        corner.SizeDelta = new Vector2(100, 50);
        corner.AnchoredPosition = new Vector2(-10, -10);

        // With spread anchors the offsets are the distances of the lower left and upper right
        // corners from their anchors, so the upper right one is negative to pull the edge inwards.
        var inset = Hang(canvas, "inset", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));
        inset.OffsetMin = new Vector2(20, 30);
        inset.OffsetMax = new Vector2(-20, -30);
        var leftHalf = Hang(inset, "left half", Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero);

        var bottom = Hang(canvas, "bottom centre", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        bottom.SizeDelta = new Vector2(200, 40);
        bottom.AnchoredPosition = new Vector2(0, 15);

        Host.Step();

        // For 1600 x 1200 this is sqrt(2 * 2) = 2; for 1280 x 720 it is sqrt(1.6 * 1.2), about
        // 1.386.
        float s = MathF.Sqrt(width / 800f * (height / 600f));
        float w = width, h = height;
        Assert.Equal(s, canvas.ScaleFactor, 4);
        var root = canvas.RectTransform;
        // The root's Rect is in canvas units while its corners are in pixels: at 1600 x 1200 it is
        // 800 wide, yet reaches pixel 1600.
        Assert.Equal(w / s, root.Rect.Width, 2);
        Near(new Vector2(0, 0), Corners(root)[0]);
        Near(new Vector2(w, h), Corners(root)[2]);

        // The pivot is the upper right corner, 10 units in from the screen's corner; the size of
        // 100 x 50 then puts the lower left at 110 and 60 units in.
        Near(new Vector2(w - 110 * s, h - 60 * s), Corners(corner)[0]);
        Near(new Vector2(w - 10 * s, h - 10 * s), Corners(corner)[2]);
        Near(new Vector2(20 * s, 30 * s), Corners(inset)[0]);
        Near(new Vector2(w - 20 * s, h - 30 * s), Corners(inset)[2]);
        // The inset loses 20 units on both sides, so its middle is still w / 2; only the top edge
        // shows the 30 unit margin.
        Near(new Vector2(w / 2, h - 30 * s), Corners(leftHalf)[2]);
        Near(new Vector2(w / 2 - 100 * s, 15 * s), Corners(bottom)[0]);
        Near(new Vector2(w / 2 + 100 * s, 55 * s), Corners(bottom)[2]);

        // The screen turns: the next pass lays everything out again for the new size.
        Screen.Width = height;
        // Swapping the sides leaves the product under the root unchanged, so s still holds for the
        // assertions after this step.
        Screen.Height = width;
        Host.Step();
        Near(new Vector2(h - 10 * s, w - 10 * s), Corners(corner)[2]);
        Near(new Vector2(h - 20 * s, w - 30 * s), Corners(inset)[2]);
    }

    /// <summary>
    /// The rows against the 800 x 600 reference: 1600 / 800 = 2 by width, 600 / 600 = 1 by height,
    /// and sqrt(4 * 1) = 2 for the even blend at 3200, where a plain average would give 2.5. At
    /// 1600 x 900 the ratios are 2 and 1.5; Expand takes the smaller, Shrink the larger. The
    /// physical size row equals 144 / 96.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.ConstantPixelSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1600, 600, 2f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1600, 600, 2f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 1f, 1600, 600, 1f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 3200, 600, 2f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Expand, 0f, 1600, 900, 1.5f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Shrink, 0f, 1600, 900, 2f)]
    [InlineData(CanvasScaleMode.ConstantPhysicalSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 1600, 900, 1.5f)]
    public void The_scaler_picks_the_scale_factor_by_its_mode(CanvasScaleMode mode, ScreenMatchMode match, float blend, int width, int height, float expected)
    {
        Screen.Width = width;
        Screen.Height = height;
        Screen.Dpi = 144f;
        var canvas = OverlayCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = mode;
        // Set for each mode on purpose: the rows that expect 1 or 1.5 show that this factor does
        // not leak into the other modes.
        scaler.ScaleFactor = 2f;
        scaler.ReferenceResolution = new Vector2(800, 600);
        scaler.ScreenMatchMode = match;
        scaler.MatchWidthOrHeight = blend;
        Host.Step();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(width / expected, canvas.RectTransform.Rect.Width, 2);
    }

    [Fact]
    public void Moving_the_transform_directly_moves_the_anchored_position_and_reparenting_keeps_placement_or_local_values()
    {
        var canvas = OverlayCanvas();
        // The only step in this test. What follows is read straight after each change, so rects
        // and positions have to be current without another layout pass.
        Host.Step();
        var a = Child(canvas, "a", new Vector2(100, 100), new Vector2(200, 200));
        var b = Child(canvas, "b", new Vector2(500, 300), new Vector2(100, 100));
        b.Pivot = new Vector2(0.5f, 0.5f);
        b.AnchoredPosition = new Vector2(500, 300);

        // A plain transform made into a rect keeps where it was.
        var plain = new SceneObject("plain");
        plain.Transform.SetParent(canvas.Transform, false);
        plain.Transform.LocalPosition = new Vector3(-40, 25, 0);
        var made = plain.AddComponent<RectTransform>();
        Assert.Equal(new Vector3(-40, 25, 0), made.LocalPosition);

        b.Position += new Vector3(10, -20, 0);
        Assert.Equal(new Vector2(510, 280), b.AnchoredPosition);

        // Keeping the placement means that the anchored position absorbs the new parent's lower
        // left corner at (100, 100): 510 - 100 = 410 and 280 - 100 = 180.
        b.SetParent(a, true);
        Near(new Vector2(510, 280), b.Position);
        Assert.Equal(new Vector2(410, 180), b.AnchoredPosition);

        // Here the local values are kept instead, so the same (410, 180) now counts from the
        // canvas corner and the rect moves on screen.
        b.SetParent(canvas.Transform, false);
        Assert.Equal(new Vector2(410, 180), b.AnchoredPosition);
        Near(new Vector2(410, 180), b.Position);

        // A stretched child follows its parent's size; a fixed one keeps its own.
        var fill = Child(a, "fill", Vector2.Zero, Vector2.Zero);
        fill.AnchorMax = Vector2.One;
        a.SizeDelta = new Vector2(300, 120);
        Assert.Equal(new Rect(0, 0, 300, 120), fill.Rect);
        // SizeDelta is the size minus the anchor span: 100 - 300 = -200 across, and still 0
        // upwards.
        fill.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100);
        Assert.Equal(new Vector2(-200, 0), fill.SizeDelta);
        // The parent's top is at 100 + 120 = 220, so an inset of 10 and a height of 30 span 180 to
        // 210. The width of 100 set above must survive.
        fill.SetInsetAndSizeFromParentEdge(RectEdge.Top, 10, 30);
        Near(new Vector2(100 + 100, 100 + 120 - 10), Corners(fill)[2]);
        Near(new Vector2(100, 100 + 120 - 40), Corners(fill)[0]);
    }
}
