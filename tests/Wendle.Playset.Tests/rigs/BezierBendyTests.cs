/*
 * Checks parts that ride on a Bezier ribbon and meshes that bend with a sprung arm. Slope builds a
 * ribbon whose points are known by hand, and Leaf hangs an anchored, rotatable part halfway along
 * it. Updating the dock tells its anchors to place themselves on the curve; the Bezier driver does
 * the same inside the rig pass, after it has rebuilt the ribbon. The last test covers the bendy
 * part driver, which turns an arm's angle and stretched length into a bend amount.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Bezier;
using WendlePlayset.Core;
using WendlePlayset.Effects.Bendy;
using WendlePlayset.Rigs;
using Xunit;

namespace WendlePlayset.Tests.Rigs;

public class BezierBendyTests : PlaysetTest
{
    /// <summary>A dock whose ribbon runs straight up-right at 30° from its object's origin.</summary>
    static (BezierDock Dock, BezierRenderer Ribbon) Slope(float x = 0f, float y = 0f)
    {
        var obj = Make("Vine", null, x, y);
        var ribbon = obj.AddComponent<BezierRenderer>();
        // Manual mode leaves the rebuilding to the caller, which the rig pass test relies on to
        // see the driver do it.
        ribbon.Mode = BezierRenderer.UpdateMode.Manual;
        ribbon.Reset();
        // The four control points lie at 0, 1, 2 and 3 along one direction. Evenly spaced like
        // this, a cubic curve is a straight line walked at constant speed, so progress 0.5 is
        // exactly 1.5 units along, at 30°.
        var dir = new Vector3(MathF.Cos(MathF.PI / 6f), MathF.Sin(MathF.PI / 6f), 0f);
        ribbon.StartPoint!.LocalPosition = Vector3.Zero;
        ribbon.StartControl!.LocalPosition = dir;
        ribbon.EndControl!.LocalPosition = dir * 2f;
        ribbon.EndPoint!.LocalPosition = dir * 3f;
        var dock = obj.AddComponent<BezierDock>();
        dock.BezierRenderer = ribbon;
        return (dock, ribbon);
    }

    static BezierAnchor Leaf(BezierDock dock, float amount, bool inverted)
    {
        var obj = Make("Leaf");
        // Kept inactive while it is put together: the anchor starts listening to its dock when it
        // is enabled, so Dock has to be set before that.
        obj.SetActive(false);
        obj.AddComponent<Moveable>();
        obj.AddComponent<Rotatable>().LocalEndPoint = new Vector2(1f, 0f);
        var anchor = obj.AddComponent<BezierAnchor>();
        anchor.Dock = dock;
        anchor.CurveProgress = 0.5f;
        anchor.RotationAmount = amount;
        anchor.InvertedRotation = inverted;
        obj.SetActive(true);
        return anchor;
    }

    /// <summary>
    /// The expected angle is the slope times the amount: 30° × −0.5 = −15°, or 150° × −0.5 = −75°
    /// when inverted.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, false, -15f)]
    [InlineData(-0.5f, true, -75f)]  // measured from −x: 150°
    [InlineData(0.5f, true, 75f)]
    [InlineData(0f, false, 0f)]
    public void A_bezier_anchor_lands_on_the_curve_turned_by_its_share_of_the_slope(float amount, bool inverted, float expected)
    {
        var (dock, _) = Slope(1f, 2f);
        var leaf = Leaf(dock, amount, inverted);
        int told = 0;
        leaf.OnDidApplyAnchor += _ => told++;

        dock.UpdateDock();

        // The dock's origin plus 1.5 units at 30°, about (2.299, 2.75).
        var mid = new Vector2(1f, 2f) + 1.5f * new Vector2(MathF.Cos(MathF.PI / 6f), MathF.Sin(MathF.PI / 6f));
        Assert.True(Vector2.Distance(mid, leaf.Moveable!.Position) < 1e-4f);
        Assert.Equal(expected, leaf.Rotatable!.GlobalDegrees, 3);
        Assert.Equal(1, told);
    }

    [Fact]
    public void A_bezier_anchor_keeps_its_first_dock_until_it_is_enabled_again()
    {
        var (first, _) = Slope();
        var (second, _) = Slope(5f, 0f);
        var leaf = Leaf(first, 0f, false);
        // Setting Dock changes the curve that is read but not the dock that is listened to. So the
        // first dock's update puts the leaf on the second curve, at x of about 6.3, and the second
        // dock's update leaves it where it is.
        leaf.Dock = second;
        first.UpdateDock();
        Assert.True(leaf.Moveable!.Position.X > 4f); // heard the old dock, placed on the new curve
        leaf.Moveable.Position = Vector2.Zero;
        second.UpdateDock();
        Assert.Equal(Vector2.Zero, leaf.Moveable.Position);
        // Going off and on again moves the listening over to the current dock.
        leaf.Enabled = false;
        leaf.Enabled = true;
        second.UpdateDock();
        Assert.True(leaf.Moveable.Position.X > 4f);
    }

    [Fact]
    public void The_bezier_driver_rebuilds_the_ribbon_then_carries_its_anchors_in_the_rig_pass()
    {
        var rig = Make("Critter");
        rig.AddComponent<RigDriver>();
        var (dock, ribbon) = Slope();
        dock.Transform.SetParent(rig.Transform, false);
        var editorMesh = Make("Preview", rig);
        var driverObj = Make("Tendril", rig);
        // Inactive until its references are set, because enabling is what hides the preview mesh
        // object.
        driverObj.SetActive(false);
        var driver = driverObj.AddComponent<BezierDriver>();
        driver.BezierDock = dock;
        driver.BezierRenderer = ribbon;
        driver.EditorMeshObject = editorMesh;
        driverObj.SetActive(true);
        Assert.False(editorMesh.ActiveSelf);
        var leaf = Leaf(dock, 0f, false);

        // Moving the end point bends the curve: x at 0.5 falls from about 1.299 to (3 × 0.866 + 3
        // × 1.732) / 8 ≈ 0.974. A leaf placed from the ribbon as it was before would miss at four
        // decimals.
        ribbon.EndPoint!.LocalPosition = new Vector3(0f, 3f, 0f);
        rig.GetComponent<RigDriver>()!.UpdateRig();

        Assert.Equal(ribbon.PointAt(0.5f).X, leaf.Moveable!.Position.X, 4);
    }

    [Fact]
    public void A_bendy_part_bends_by_its_arms_degrees_per_unit_length_and_scales_with_its_stretch()
    {
        var rig = Make("Critter");
        rig.AddComponent<RigDriver>();
        var feeler = Make("Feeler", rig);
        var arm = feeler.AddComponent<Rotatable>();
        arm.LocalEndPoint = new Vector2(0f, 2f);
        var spring = feeler.AddComponent<RotationSpring>();
        feeler.AddComponent<Stretchable>().UnstretchedSize = 1f;
        feeler.AddComponent<StretchSpring>();
        feeler.Transform.LocalScale = new Vector3(1f, 1.2f, 1f);
        var mesh = Make("FeelerMesh", feeler).AddComponent<BendyMesh>();
        var dockObj = Make("Tip", feeler);
        var dock = dockObj.AddComponent<BendyDock>();
        int docked = 0;
        dock.OnDidUpdate += _ => docked++;
        var driver = feeler.AddComponent<BendyPartDriver>();
        driver.BendyMesh = mesh;
        driver.BendyDock = dock;
        // The rest angle equals the arm's angle, so the spring has no pull and the bend can be
        // worked out from exactly 30°.
        spring.RestAngle = 30f;
        arm.Degrees = 30f;

        driver.UpdateDriver();

        // 30° over 2.4 units gives 12.5° per unit.
        Assert.Equal(30f / 2.4f, mesh.BendAmount, 3); // the arm is 2 long, stretched to 2.4 by its scale
        Assert.Equal(feeler.Transform.LocalScale, mesh.Transform.LocalScale);
        Assert.Equal(1, docked);

        // Dividing 60° by a length of zero would give infinity, so the update is skipped and 12.5
        // stays.
        arm.LocalEndPoint = Vector2.Zero; // a zero-length arm keeps the last bend
        arm.Degrees = 60f;
        BendyPartDriver.UpdateBendyMesh(mesh, spring, null);
        Assert.Equal(30f / 2.4f, mesh.BendAmount, 3);
        BendyPartDriver.UpdateBendyMesh(null, spring, null); // no mesh: nothing
    }
}
