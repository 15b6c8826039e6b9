/*
 * Checks how an Artboard sets up its orthographic camera and works out the area that is visible.
 * The camera height comes from the design size, while the visible width also depends on the
 * screen's aspect and the rotations allowed, so tests set the screen and rotation flags before
 * making the artboard. The remaining tests cover making or reusing a camera, passing changed
 * settings to it with Apply, and locking the subtree and camera to one engine layer.
 */
using System.Numerics;
using Engine;
using WendleLayout;

namespace Wendle.Layout.Tests.Core.Layout;

public class ArtboardTests : LayoutTest
{
    /// <summary>
    /// The artboard's top left corner in the world. It is away from the origin so that a result
    /// which ignores the artboard's position shows up.
    /// </summary>
    static readonly Vector3 s_Corner = new(10f, 700f, 3f);

    static Artboard MakeArtboard()
    {
        var obj = Make("artboard");
        obj.Transform.Position = s_Corner;
        return obj.AddComponent<Artboard>();
    }

    /// <summary>
    /// Takes one letter for each allowed rotation and turns off those not named, so no setting
    /// carries over from before the call.
    /// </summary>
    static void AllowRotation(string allowed)
    {
        Screen.AutoRotateToPortrait = allowed.Contains('P');
        Screen.AutoRotateToPortraitUpsideDown = allowed.Contains('U');
        Screen.AutoRotateToLandscapeLeft = allowed.Contains('L');
        Screen.AutoRotateToLandscapeRight = allowed.Contains('R');
    }

    // Visible width for a (1136, 640) artboard: 640 × the width aspect the rotation settings allow.
    [Theory]
    [InlineData(2340, 1080, "PULR", 1386.667f)]
    [InlineData(1080, 2340, "PULR", 1386.667f)] // landscape allowed: the long side is the width even when upright
    [InlineData(1080, 2340, "P", 295.385f)]
    [InlineData(2340, 1080, "P", 295.385f)]
    [InlineData(2340, 1080, "U", 295.385f)]
    [InlineData(1080, 2340, "R", 1386.667f)]
    [InlineData(1024, 768, "PULR", 853.333f)]
    [InlineData(1280, 720, "L", 1137.778f)]
    [InlineData(1136, 640, "PULR", 1136f)]
    public void The_camera_sees_the_design_height_and_a_width_from_the_camera_aspect_and_rotation_settings(
        int width, int height, string allowed, float visibleWidth)
    {
        UseScreen(width, height, 96f);
        AllowRotation(allowed);
        var artboard = MakeArtboard();

        var camera = artboard.Camera;
        Assert.True(camera.Orthographic);
        // The orthographic size is half the visible height: 640 / 2.
        Assert.Equal(320f, camera.OrthographicSize);
        // The camera keeps the raw screen ratio even where the visible width does not follow it.
        // An upright 1080 × 2340 screen with landscape allowed has an aspect of 0.46, but its box
        // is 640 × 2340 / 1080 = 1386.667 wide.
        Near((float)width / height, camera.Aspect);
        var box = artboard.Bounds;
        Near(new Vector2(visibleWidth, 640f), new Vector2(box.Size.X, box.Size.Y), 0.01f);
        // The visible box is centred on the design area, half of 1136 right of the corner and half
        // of 640 below it, so spare width is shared by both sides.
        Near(s_Corner + new Vector3(568f, -320f, 0f), box.Center);
        var design = artboard.CalculateBounds(false);
        Near(new Vector2(1136f, 640f), new Vector2(design.Size.X, design.Size.Y));
        // x and y are the centre of the design area, 10 + 568 and 700 - 320; z is -10 and does not
        // follow the corner's z of 3.
        Near(new Vector3(578f, 380f, -10f), camera.Transform.Position);
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void Without_any_allowed_rotation_the_raw_camera_aspect_is_used_with_a_warning()
    {
        UseScreen(1080, 2340, 96f);
        AllowRotation("");
        var artboard = MakeArtboard();

        // The fallback is the upright ratio as it stands, about 295.4 units, and the warning must
        // name this artboard as its context.
        Near(640f * 1080f / 2340f, artboard.Bounds.Size.X, 0.01f);
        Assert.Contains("Invalid auto rotation setting, camera aspect may not be correct.", Lines(LogLevel.Warning));
        Assert.Same(artboard, Logged.First(m => m.Level == LogLevel.Warning).Context);
    }

    [Fact]
    public void A_camera_is_made_under_the_artboard_when_the_subtree_has_none_and_set_up_on_apply()
    {
        UseScreen(2340, 1080, 96f);
        var artboard = MakeArtboard();

        var camera = artboard.Camera;
        Assert.Equal("Camera", camera.Name);
        Assert.Same(artboard.Transform, camera.Transform.Parent);
        Assert.Equal(1f, camera.NearClip);
        Assert.Equal(-10f, camera.Transform.Position.Z);
        Assert.Equal(-1f, camera.Depth);
        Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
        Assert.Equal(Color.White, camera.BackgroundColor);
        Assert.Equal(1 << 0, camera.CullingMask);

        artboard.BackgroundOpaque = false;
        artboard.BackgroundColor = new Color32(255, 0, 0, 255);
        artboard.CameraDepth = 7;
        artboard.Size = new Vector2(800f, 600f);
        // One call carries the changed settings to the camera made earlier. The new size of 800 ×
        // 600 halves to an orthographic size of 300 and moves the centre to 400 right of and 300
        // below the corner.
        artboard.Apply();

        Assert.Equal(CameraClearFlags.DepthOnly, camera.ClearFlags);
        Assert.Equal(Color.Red, camera.BackgroundColor);
        Assert.Equal(7f, camera.Depth);
        Assert.Equal(300f, camera.OrthographicSize);
        Near(new Vector3(s_Corner.X + 400f, s_Corner.Y - 300f, -10f), camera.Transform.Position);
        // Applying again must reuse the camera, not add another.
        Assert.Single(artboard.GetComponentsInChildren<Camera>());
    }

    [Fact]
    public void A_camera_already_in_the_subtree_is_used()
    {
        var obj = Make("artboard");
        var holder = Make("holder", obj);
        var own = holder.AddComponent<Camera>();
        holder.Transform.Position = new Vector3(0f, 0f, -50f);

        var artboard = obj.AddComponent<Artboard>();

        Assert.Same(own, artboard.Camera);
        // A camera found in the subtree keeps its own z instead of moving to the -10 given to one
        // made here.
        Assert.Equal(-50f, own.Transform.Position.Z);
        Assert.Single(obj.GetComponentsInChildren<Camera>());
    }

    /// <summary>
    /// The number wraps modulo 32, so 37 becomes 5 and -1 becomes 31.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(37, 5)] // wraps instead of failing on the engine's 0..31 layers
    [InlineData(-1, 31)]
    public void Locking_to_a_layer_puts_the_active_subtree_on_it_and_limits_the_camera(int layer, int used)
    {
        var obj = Make("artboard");
        var child = Make("child", obj);
        var grandchild = Make("grandchild", child);
        var hidden = Make("hidden", obj);
        hidden.SetActive(false);
        var artboard = obj.AddComponent<Artboard>();

        artboard.Layer = layer;
        artboard.Apply();

        Assert.Equal(new[] { used, used, used, used }, new[] { obj.Layer, child.Layer, grandchild.Layer, artboard.Camera.SceneObject.Layer });
        // Inactive objects are passed over and stay on layer 0.
        Assert.Equal(0, hidden.Layer);
        Assert.Equal(1 << used, artboard.Camera.CullingMask);

        // With the lock off the new number is ignored, and Apply also leaves the earlier layer and
        // culling mask in place instead of resetting them.
        artboard.Layer = 9;
        artboard.LockToLayer = false;
        artboard.Apply();
        Assert.Equal(used, child.Layer);
        Assert.Equal(1 << used, artboard.Camera.CullingMask);
    }
}
