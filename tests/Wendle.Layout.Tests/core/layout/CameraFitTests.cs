/*
 * Tests how CameraFit sizes an orthographic camera so that the design rectangle stays in view.
 * MakeFit builds camera and fit together, and a test sets the screen before it because the fit
 * applies itself on creation. One test compares sizes over many window shapes, one runs frames to
 * see a resize followed, and one covers a missing camera and an empty design.
 */
using System.Numerics;
using Engine;
using WendleLayout;

namespace Wendle.Layout.Tests.Core.Layout;

public class CameraFitTests : LayoutTest
{
    static CameraFit MakeFit(Vector3 position)
    {
        var obj = Make("camera");
        obj.Transform.Position = position;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        var fit = obj.AddComponent<CameraFit>();
        fit.ApplyOnUpdate = true;
        return fit;
    }

    // A 16:9 design ten units high: the height holds from 16:9 wider, the width below it.
    [Theory]
    [InlineData(1280, 720, 5f)]
    [InlineData(640, 360, 5f)]
    [InlineData(3840, 2160, 5f)]
    [InlineData(1920, 820, 5f)] // 21:9 shows more at the sides
    [InlineData(1900, 700, 5f)]
    [InlineData(1024, 768, 6.6667f)] // 4:3 shows more above and below, never less at the sides
    [InlineData(1280, 1024, 7.1111f)]
    [InlineData(720, 1280, 15.8025f)] // even upright the design's width stays in view
    public void The_view_holds_the_design_rectangle_at_every_window_shape(int width, int height, float size)
    {
        UseScreen(width, height, 96f);
        var fit = MakeFit(new Vector3(2f, -1f, -10f));

        // No frame is stepped here, so the size comes from the fit applying itself on creation. At
        // 1024 × 768 the design's half width of 8.8889 divided by the aspect of 1.3333 gives
        // 6.6667.
        Assert.Equal(size, fit.Camera!.OrthographicSize, 3);
        var view = fit.ViewBounds;
        Assert.True(view.Size.X >= CameraFit.WideWidth - 1e-3f && view.Size.Y >= 10f - 1e-3f, $"view {view.Size} at {width} × {height}");
        Assert.Equal(new Vector3(2f, -1f, -10f), fit.Camera.Transform.Position);
    }

    [Fact]
    public void A_resized_window_is_fitted_in_the_next_frame_and_a_moved_camera_keeps_its_place()
    {
        UseScreen(1280, 720, 96f);
        var fit = MakeFit(new Vector3(0f, 0f, -10f));
        Host.Step();
        Assert.Equal(5f, fit.Camera!.OrthographicSize, 3);

        // 960 × 720 is 4:3, so ApplyOnUpdate alone has to raise the size from 5 to 6.6667 in the
        // next frame.
        Screen.Width = 960;
        fit.Camera.Transform.Position = new Vector3(7f, 0f, -10f); // a pan
        Host.Step();

        Assert.Equal(6.6667f, fit.Camera.OrthographicSize, 3);
        Assert.Equal(new Vector3(7f, 0f, -10f), fit.Camera.Transform.Position);
    }

    [Fact]
    public void Without_a_camera_or_with_an_empty_design_nothing_changes()
    {
        UseScreen(1024, 768, 96f);
        var bare = Make("no camera").AddComponent<CameraFit>();
        bare.Apply();
        Assert.Null(bare.Camera);

        var fit = MakeFit(Vector3.Zero);
        // The fit would not arrive at 3 for this screen, so reading it back shows that Apply left
        // the camera alone.
        fit.Camera!.OrthographicSize = 3f;
        fit.DesignSize = Vector2.Zero;
        fit.Apply();
        Assert.Equal(3f, fit.Camera.OrthographicSize);
    }
}
