/*
 * Checks the drivers that move parts of a rig once per host frame: one follows a layer with an
 * offset, one steps springs and a dock, and two bend a mesh. Each test builds its rig by hand
 * under a RigDriver, steps the host and reads the resulting position or bend. A driver is added
 * and given its fields while its object is inactive, then the object is switched on, so it starts
 * with its references in place.
 */
using System.Numerics;
using Engine;
using Dwellton.Depth;
using Dwellton.Motion2D;

namespace Dwellton.Puppet.Tests;

public class PartDriverTests : IDisposable
{
    readonly HeadlessHost Host = new();

    /// <summary>
    /// Drivers are reached through the rig, so a pause left on by another test would stop them from
    /// moving.
    /// </summary>
    public PartDriverTests() => RigDriver.IsPaused = false;

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The position is local to the parent and is set after parenting.
    /// </summary>
    static SceneObject Child(string name, Transform parent, Vector3 at = default)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        return go;
    }

    (PuppetMaster master, FollowPartDriver follow) Follower(float response, Vector2 offset, bool withLayer, bool ignoreY = false)
    {
        var root = new SceneObject("cat");
        root.AddComponent<RigDriver>();
        var master = root.AddComponent<PuppetMaster>();
        if (withLayer)
        {
            // The hips carry the layer and the attach point that names them, standing at (2, 1).
            // Without this object the follower has no layer to find and takes its own place as the
            // target.
            var hips = Child("hips", root.Transform, new Vector3(2f, 1f, 0f));
            hips.AddComponent<Layer>();
            var p = hips.AddComponent<PuppetAttachPoint>();
            p.Part = PuppetAttachPart.Hips;
        }
        var go = Child("shadow", root.Transform);
        go.SetActive(false);
        var follow = go.AddComponent<FollowPartDriver>();
        follow.AttachParts = new[] { PuppetAttachPart.Hips };
        follow.Response = response;
        follow.Offset = offset;
        follow.IgnoreY = ignoreY;
        go.SetActive(true);
        return (master, follow);
    }

    /// <summary>
    /// The pull and the offset act together. With response 1 the follower comes to rest at 2 + 0.25
    /// = 2.25, and with y ignored it stays at height 0 although the layer is at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, true, false, 2f, 1f, "response 1 lands on the layer")]
    [InlineData(0.5f, 0f, 0f, true, false, 2f, 1f, "a partial response converges on the layer")]
    [InlineData(1f, 0.25f, 0f, true, false, 2.25f, 1f, "the offset rides on top of the target")]
    [InlineData(1f, 0f, 0f, true, true, 2f, 0f, "ignoring y keeps its own height")]
    [InlineData(1f, 0f, 0f, false, false, 0f, 0f, "with nothing to follow and no offset it holds its place")]
    public void The_follow_driver_settles_where_its_pull_balances(float response, float offsetX, float offsetY, bool withLayer,
        bool ignoreY, float x, float y, string reason)
    {
        var (_, follow) = Follower(response, new Vector2(offsetX, offsetY), withLayer, ignoreY);
        // Sixty frames give the partial response time to close the gap to under the 0.001 allowed.
        Host.Step(60);
        Assert.True(Vector2.Distance(new Vector2(x, y), follow.Position) < 1e-3f, $"{reason}: at {follow.Position}");
    }

    [Theory]
    [InlineData(0f, true, "response 0 never moves toward the layer, so the offset adds up")]
    [InlineData(1f, false, "with no layer found the target is its own place, so the offset adds up")]
    [InlineData(0.5f, false, "nor with a partial response")]
    public void Without_a_pull_the_offset_is_added_on_every_update(float response, bool withLayer, string reason)
    {
        // Nothing draws the part back here, so it has no resting place: three updates of 0.1 leave
        // it at 0.3, and more frames would take it further.
        var (_, follow) = Follower(response, new Vector2(0.1f, 0f), withLayer);
        Host.Step(3);
        Assert.True(Vector2.Distance(new Vector2(0.3f, 0f), follow.Position) < 1e-4f, $"{reason}: at {follow.Position}");
    }

    [Fact]
    public void The_part_driver_steps_its_springs_and_dock_and_skips_missing_ones()
    {
        var root = new SceneObject("rig");
        root.AddComponent<RigDriver>();
        var arm = Child("arm", root.Transform);
        var rotatable = arm.AddComponent<Rotatable>();
        rotatable.LocalEndPoint = new Vector2(0f, 1f);
        var spring = arm.AddComponent<RotationSpring>();
        spring.Stiffness = 0.1f;
        spring.RestAngle = 0f;
        rotatable.Degrees = 30f;
        var dock = arm.AddComponent<MoveableDock>();
        int docked = 0;
        // Counts the dock's updates, which shows that the driver steps it exactly once a frame.
        dock.OnDidUpdate += _ => docked++;
        var go = Child("driver", root.Transform);
        go.SetActive(false);
        var driver = go.AddComponent<PartDriver>();
        driver.RotationSpring = spring;
        driver.Dock = dock;
        go.SetActive(true);
        Host.Step();
        Assert.Equal(1, docked);
        Assert.True(rotatable.Degrees < 30f);
        // The driver still holds a reference to the destroyed spring. The next frame must pass
        // over it and go on to the dock, which brings the count to 2.
        EngineObject.DestroyImmediate(spring);
        Host.Step();
        Assert.Equal(2, docked);
    }

    [Fact]
    public void The_bendy_target_driver_bends_toward_its_target_and_keeps_the_last_bend_on_the_pivot()
    {
        var root = new SceneObject("rig");
        root.AddComponent<RigDriver>();
        var arm = Child("arm", root.Transform);
        var rotatable = arm.AddComponent<Rotatable>();
        // The arm points straight up with length 1, so a target at (1, 1) lies 45 degrees to its
        // side.
        rotatable.LocalEndPoint = new Vector2(0f, 1f);
        arm.AddComponent<RotationSpring>();
        var mesh = Child("mesh", arm.Transform).AddComponent<BendyMesh>();
        var target = new SceneObject("target").AddComponent<Moveable>();
        target.Position = new Vector2(1f, 1f);
        arm.SetActive(false);
        var driver = arm.AddComponent<BendyTargetDriver>();
        driver.BendyMesh = mesh;
        driver.TargetMoveable = target;
        driver.BendScale = 0.5f;
        arm.SetActive(true);
        Host.Step();
        // The angle times the bend scale, divided by the distance to the target: 45 × 0.5 / 1.414
        // is about 15.91. Mirroring the target in x only flips the sign.
        float expected = 45f * 0.5f / MathF.Sqrt(2f);
        Assert.Equal(expected, mesh.BendAmount, 3);
        target.Position = new Vector2(-1f, 1f);
        Host.Step();
        Assert.Equal(-expected, mesh.BendAmount, 3);
        // On the pivot the target has no direction and its distance is zero, so no bend can be
        // worked out. The last value stays, and the check for a finite number rules out a division
        // by zero.
        target.Position = Vector2.Zero;
        Host.Step();
        Assert.Equal(-expected, mesh.BendAmount, 3);
        Assert.True(float.IsFinite(mesh.BendAmount));
    }

    [Fact]
    public void The_bendy_part_driver_bends_by_angle_over_length_and_copies_the_stretch()
    {
        var root = new SceneObject("rig");
        root.AddComponent<RigDriver>();
        var arm = Child("arm", root.Transform);
        var rotatable = arm.AddComponent<Rotatable>();
        rotatable.LocalEndPoint = new Vector2(0f, 2f);
        arm.AddComponent<RotationSpring>();
        rotatable.Degrees = 20f;
        var stretchGo = Child("stretch", root.Transform);
        stretchGo.AddComponent<Stretchable>();
        // The stretch object is not a parent of the mesh, so the mesh can get this scale only by
        // the driver copying it.
        stretchGo.Transform.LocalScale = new Vector3(1f, 1.5f, 1f);
        var stretch = stretchGo.AddComponent<StretchSpring>();
        var mesh = Child("mesh", arm.Transform).AddComponent<BendyMesh>();
        arm.SetActive(false);
        var driver = arm.AddComponent<BendyPartDriver>();
        driver.BendyMesh = mesh;
        driver.StretchSpring = stretch;
        arm.SetActive(true);
        Host.Step();
        // The angle is read back after the step because the spring may have turned the arm from
        // its 20 degrees. At 20 over a length of 2 the bend would be 10.
        Assert.Equal(rotatable.Degrees / rotatable.Length, mesh.BendAmount, 4);
        Assert.Equal(stretchGo.Transform.LocalScale, mesh.Transform.LocalScale);
    }
}
