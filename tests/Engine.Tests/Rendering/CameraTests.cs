/*
 * Checks Camera's conversions between world, screen and viewport space, for orthographic and
 * perspective views. Each test sets the size of the screen or target texture, builds a camera with
 * Make, and compares points with values worked out by hand or carries them there and back. In
 * screen and viewport points X and Y start at the bottom left, and Z is the depth along the
 * camera's forward axis. An unrotated camera looks along +z, so from z -10 a depth of 10 lands on
 * the plane z = 0.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class CameraTests : WorldTest
{
    /// <summary>
    /// Compares by distance because matrix arithmetic leaves rounding errors. The tolerance is in
    /// the units of the points compared, whether pixels, world units or viewport fractions, so
    /// checks on fractions and directions pass a smaller one.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    static Camera Make(Vector3 position, bool orthographic = true)
    {
        var obj = new SceneObject("cam");
        obj.Transform.Position = position;
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        return cam;
    }

    // screen size, normalized viewport, camera position, orthographic size
    public static TheoryData<int, int, Rect, Vector3, float> OrthoSetups => new()
    {
        { 1280, 720, new Rect(0, 0, 1, 1), new Vector3(0, 0, -10), 5f },
        { 768, 1024, new Rect(0, 0, 1, 1), new Vector3(3, -2, -10), 4f },
        { 1280, 720, new Rect(0.25f, 0.5f, 0.5f, 0.5f), new Vector3(-1, 1, -5), 2.5f },
    };

    [Theory]
    [MemberData(nameof(OrthoSetups))]
    public void Orthographic_screen_points_map_to_the_view_box_and_round_trip(int width, int height, Rect viewport, Vector3 position, float size)
    {
        Screen.SetSize(width, height);
        var cam = Make(position);
        cam.OrthographicSize = size;
        cam.Rect = viewport;
        // The viewport in pixels, worked out apart from the camera. The third setup gives x 320, y
        // 360 and 640 x 360 pixels, an aspect of 16:9.
        var px = new Rect(viewport.X * width, viewport.Y * height, viewport.Width * width, viewport.Height * height);
        float aspect = px.Width / px.Height;
        Assert.Equal(aspect, cam.Aspect, 4);

        // The viewport's centre is the camera's position, its top right corner is size * aspect right and size up.
        Near(position + new Vector3(0, 0, 10), cam.ScreenToWorldPoint(new Vector3(px.Center, 10)));
        // OrthographicSize is half the view's height. With size 5 at 1280 x 720 the corner lies 5
        // up and 5 * 1.778 = 8.89 to the right of the camera.
        Near(position + new Vector3(size * aspect, size, 10), cam.ScreenToWorldPoint(new Vector3(px.XMax, px.YMax, 10)));
        Near(position + new Vector3(-size * aspect, -size, 3), cam.ScreenToWorldPoint(new Vector3(px.X, px.Y, 3)));

        // The points differ in depth (1, 7 and 20) as well as position, so a conversion that lost
        // Z would fail the round trip.
        foreach (var p in new[] { new Vector3(px.X + 1, px.Y + 2, 1), new Vector3(px.Center, 7), new Vector3(px.XMax - 3, px.Y + px.Height * 0.3f, 20) })
        {
            var world = cam.ScreenToWorldPoint(p);
            Near(p, cam.WorldToScreenPoint(world));
            Near(cam.ScreenToViewportPoint(p), cam.WorldToViewportPoint(world), 1e-4f);
            Near(p, cam.ViewportToScreenPoint(cam.ScreenToViewportPoint(p)));
            var ray = cam.ScreenPointToRay(p);
            Near(Vector3.UnitZ, ray.Direction, 1e-5f);
            // The ray starts on the near plane, not at the camera. In an orthographic view its
            // origin shares X and Y with the point, and its direction is the same for each pixel.
            Near(new Vector3(world.X, world.Y, position.Z + cam.NearClip), ray.Origin);
        }
    }

    [Fact]
    public void A_rotated_camera_looks_along_its_own_forward()
    {
        var cam = Make(new Vector3(0, 0, 0));
        cam.Transform.EulerAngles = new Vector3(0, 90, 0); // forward becomes +x
        Near(new Vector3(10, 0, 0), cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 10)));
        Assert.Equal(10f, cam.WorldToViewportPoint(new Vector3(10, 0, 0)).Z, 4);
        // Turning forward from +z to +x turns the camera's right from +x to -z, so a point at z 2
        // is on its left.
        Assert.True(cam.WorldToViewportPoint(new Vector3(10, 0, 2)).X < 0.5f, "a point to the camera's left reads left of centre");
    }

    [Fact]
    public void Perspective_points_on_the_field_of_view_edge_reach_the_viewport_edge_and_rays_spread()
    {
        Screen.SetSize(1000, 500);
        var cam = Make(new Vector3(1, 2, -10), orthographic: false);
        // The angle is vertical. Points at z -6 are 4 away from the camera at z -10, and tan 45 is
        // 1, so the top edge is at y 2 + 4 = 6; the 2:1 screen puts the right edge at x 1 + 8 = 9.
        cam.FieldOfView = 90f;
        // At distance d a 90 degree view is d high above the axis and 2d wide to the side.
        Near(new Vector3(0.5f, 1f, 4), cam.WorldToViewportPoint(new Vector3(1, 6, -6)), 1e-4f);
        Near(new Vector3(1f, 0.5f, 4), cam.WorldToViewportPoint(new Vector3(9, 2, -6)), 1e-4f);
        Near(new Vector3(1, 6, -6), cam.ViewportToWorldPoint(new Vector3(0.5f, 1f, 4)));

        var centre = cam.ScreenPointToRay(new Vector3(500, 250, 0));
        Near(Vector3.UnitZ, centre.Direction, 1e-5f);
        var corner = cam.ScreenPointToRay(new Vector3(1000, 500, 0));
        var target = cam.ScreenToWorldPoint(new Vector3(1000, 500, 20));
        // Measured from the ray's own origin, which lies on the near plane.
        var toTarget = Vector3.Normalize(target - corner.Origin);
        Near(toTarget, corner.Direction, 1e-4f);
        // For a corner ray only the distance along forward equals NearClip; the straight distance
        // from the camera is longer.
        Assert.Equal(cam.NearClip, Vector3.Dot(corner.Origin - cam.Transform.Position, Vector3.UnitZ), 4);
    }

    // screen size, normalized viewport, field of view
    public static TheoryData<int, int, Rect, float> PerspectiveSetups => new()
    {
        { 1280, 720, new Rect(0, 0, 1, 1), 60f },
        { 720, 1280, new Rect(0, 0, 1, 1), 45f },
        { 1024, 768, new Rect(0.5f, 0.25f, 0.5f, 0.5f), 90f },
        { 2000, 500, new Rect(0.1f, 0f, 0.3f, 1f), 30f },
    };

    [Theory]
    [MemberData(nameof(PerspectiveSetups))]
    public void Perspective_conversions_round_trip_at_any_aspect_and_viewport(int width, int height, Rect viewport, float fov)
    {
        Screen.SetSize(width, height);
        var cam = Make(new Vector3(1, -2, -8), orthographic: false);
        // Turning about all three axes keeps a swapped or missing rotation from passing unnoticed.
        cam.Transform.EulerAngles = new Vector3(10, -20, 5);
        cam.FieldOfView = fov;
        cam.Rect = viewport;
        var px = cam.PixelRect;
        Assert.Equal(px.Width / px.Height, cam.Aspect, 4);
        foreach (var p in new[] { new Vector3(px.X + 3, px.Y + 4, 0.5f), new Vector3(px.Center, 12), new Vector3(px.XMax - 1, px.YMax - 2, 40) })
        {
            var world = cam.ScreenToWorldPoint(p);
            Near(p, cam.WorldToScreenPoint(world), 2e-3f);
            // Depth is measured along forward, not as the straight distance to the camera; the two
            // agree only at the centre of the view.
            Assert.Equal(p.Z, Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), 3);
            // The screen ray passes through the point.
            var ray = cam.ScreenPointToRay(p);
            // Finds how far along the ray the point lies nearest; the position there must then be
            // the point itself.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Near(world, ray.Origin + ray.Direction * along, 2e-3f);
        }
    }

    [Fact]
    public void A_camera_with_a_target_texture_measures_its_viewport_in_the_textures_pixels()
    {
        Screen.SetSize(1280, 720);
        var cam = Make(new Vector3(0, 0, -10));
        cam.TargetTexture = new RenderTexture(200, 100);
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        // The right half of a 200 x 100 texture starts at x 100 and is 100 x 100, so the aspect is
        // 1 whatever the screen size.
        Assert.Equal(new Rect(100, 0, 100, 100), cam.PixelRect);
        Assert.Equal(1f, cam.Aspect);
        // The point is straight ahead at depth 5, so it lands in the viewport's centre: 100 + 50 =
        // 150 across and 50 up.
        Near(new Vector3(150, 50, 5), cam.WorldToScreenPoint(new Vector3(0, 0, -5)));
        Engine.EngineObject.DestroyImmediate(cam.TargetTexture);
        // A destroyed texture reads as null, and the camera goes back to measuring the screen:
        // half of 1280 is 640.
        Assert.Null(cam.TargetTexture);
        Assert.Equal(new Rect(640, 0, 640, 720), cam.PixelRect);
    }
}
