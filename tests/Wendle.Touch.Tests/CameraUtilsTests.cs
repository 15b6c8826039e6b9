/*
 * Tests CameraUtils in two areas: finding a tagged camera in the hierarchy that a transform
 * belongs to, and converting screen points or touches to positions at an object's depth. The
 * conversion tests use the camera and pixel helpers inherited from AreaTest and expect the world
 * coordinates they started from. The forms without a camera argument combine both areas, since
 * they look up the camera through the hierarchy and throw when it has none.
 */
using System.Numerics;
using Engine;

namespace WendleTouch.Tests;

public class CameraUtilsTests : AreaTest
{
    static Camera AddCamera(SceneObject parent, string name, string tag)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.SetParent(parent.Transform, false);
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void The_root_camera_is_the_first_tagged_camera_of_the_hierarchy_depth_first_skipping_inactive_objects()
    {
        var root = new SceneObject("Root");
        var branch = new SceneObject("Branch");
        branch.Transform.SetParent(root.Transform, false);
        var hidden = AddCamera(branch, "Hidden", Camera.MainCameraTag);
        hidden.SceneObject.SetActive(false);
        AddCamera(branch, "Untagged", "Untagged");
        var deep = AddCamera(branch, "Deep", Camera.MainCameraTag);
        AddCamera(root, "Later", Camera.MainCameraTag);
        var ui = AddCamera(root, "UI", "UICamera");
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(deep.Transform, false);

        // The search starts at the top of the leaf's hierarchy, not at the leaf. Depth first it
        // meets Hidden, Untagged, Deep, Later and UI; Hidden is inactive and Untagged has the
        // wrong tag, so Deep wins. Later is nearer the root but comes after the whole of Branch.
        Assert.Same(deep, CameraUtils.FindRootCamera(leaf.Transform));
        Assert.Same(ui, CameraUtils.FindRootCamera(leaf.Transform, "UICamera"));
        Assert.Null(CameraUtils.FindRootCamera(leaf.Transform, "Nothing"));
        Assert.Null(CameraUtils.FindRootCamera(null));
        // The scene's own main camera is not in this hierarchy.
        Assert.Null(CameraUtils.FindRootCamera(new SceneObject("Alone").Transform));
    }

    [Fact]
    public void Screen_points_land_at_the_objects_depth_as_the_camera_sees_them()
    {
        var obj = new SceneObject("Thing");
        obj.Transform.Position = new Vector3(0f, 0f, 4f);
        // The point's own z of 0 is replaced by the object's depth: its z of 4 plus the 10 units
        // the camera stands behind z 0 gives 14. X and y pass through unchanged.
        Assert.Equal(new Vector3(100f, 50f, 14f), CameraUtils.ScreenToCameraPoint(new Vector3(100f, 50f, 0f), obj.Transform, Camera));
        var world = CameraUtils.ScreenToWorldPoint(PixelPoint(2f, -1f), obj.Transform, Camera);
        Assert.Equal(2f, world.X, 4);
        Assert.Equal(-1f, world.Y, 4);
        Assert.Equal(4f, world.Z, 4);

        var touch = new Touch { Position = Pixel(-3f, 1.5f) };
        var fromTouch = CameraUtils.TouchToWorldPoint(touch, obj.Transform, Camera);
        Assert.Equal(-3f, fromTouch.X, 4);
        Assert.Equal(1.5f, fromTouch.Y, 4);
        Assert.Equal(new Vector3(touch.Position, 14f), CameraUtils.TouchToCameraPoint(touch, obj.Transform, Camera));
    }

    [Fact]
    public void The_camera_less_forms_use_the_hierarchys_main_camera_and_fail_without_one()
    {
        var child = new SceneObject("Child");
        child.Transform.SetParent(Camera.Transform, false);
        // Position is in world space and is set after parenting, so the camera's own offset does
        // not shift the expected point.
        child.Transform.Position = new Vector3(1f, 1f, 0f);
        var world = CameraUtils.ScreenToWorldPoint(PixelPoint(1f, 1f), child.Transform);
        Assert.Equal(new Vector3(1f, 1f, 0f), world, new Near());

        var stray = new SceneObject("Stray");
        // Stray has no camera in its hierarchy. The failure must be an exception whose message
        // names the missing tag, not a null result.
        var error = Assert.Throws<InvalidOperationException>(() => CameraUtils.TouchToWorldPoint(new Touch(), stray.Transform));
        Assert.Contains("MainCamera", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Treats vectors less than 0.001 apart as equal, to absorb rounding in the projection. The
    /// hash is constant because vectors that count as equal must share a hash code.
    /// </summary>
    sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;
        public int GetHashCode(Vector3 obj) => 0;
    }
}
