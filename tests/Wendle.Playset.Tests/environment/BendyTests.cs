/*
 * Tests a mesh bent through its material together with the dock and anchors that follow the bend.
 * Reed puts the renderer, BendyMesh and BendyDock on one object, so a new BendAmount shows both in
 * the renderer's property block and in the dock's TransformPoint. An anchor takes its place from
 * the dock when UpdateDock runs, so the tests set bend and scale first and update last.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Effects.Bendy;
using WendleUtils;
using Xunit;

namespace WendlePlayset.Tests.Environment;

public class BendyTests : PlaysetTest
{
    (BendyMesh Mesh, BendyDock Dock, MeshRenderer Renderer) Reed(string shader = BendyShader.ShaderName)
    {
        var obj = Make("Reed", x: 1f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find(shader)!);
        var mesh = obj.AddComponent<BendyMesh>();
        mesh.Renderer = renderer;
        return (mesh, obj.AddComponent<BendyDock>(), renderer);
    }

    [Fact]
    public void The_bend_turns_points_counter_clockwise_by_height_and_is_written_once()
    {
        var (mesh, dock, renderer) = Reed();
        Assert.Equal(new Vector2(1f, 2f), dock.TransformPoint(new Vector2(0f, 2f)));
        mesh.BendAmount = 45f;
        var p = dock.TransformPoint(new Vector2(0f, 2f));
        // The bend counts in degrees per unit of height: 45 × 2 = 90 degrees turns (0, 2) into
        // (-2, 0), and the reed's own x of 1 makes that (-1, 0).
        Assert.Equal(1f - 2f, p.X, 4);
        Assert.Equal(0f, p.Y, 4);
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(45f, block.GetFloat(BendyMesh.BendProperty));

        // With the block cleared, a second write would show. Setting the same 45 again must leave
        // it empty.
        renderer.SetPropertyBlock(null);
        mesh.BendAmount = 45f;
        Assert.False(renderer.HasPropertyBlock);
    }

    [Fact]
    public void A_material_without_the_bend_is_never_written()
    {
        var (mesh, _, renderer) = Reed(Material.VertexColorShader);
        mesh.BendAmount = 10f;
        Assert.Equal(10f, mesh.BendAmount);
        Assert.False(renderer.HasPropertyBlock);
    }

    [Theory]
    // rotation tracking, scale tracking -> body turns, body scales
    [InlineData(0f, 0f, false, false)]
    [InlineData(1f, 0.5f, true, true)]
    public void An_anchor_rides_the_bent_mesh(float rotation, float scale, bool turns, bool scales)
    {
        var (mesh, dock, _) = Reed();
        var head = Make("Cattail", x: 1f, y: 2f);
        // The head stays inactive until dock and tracking are set, so it starts with both in
        // place. Its spot at (1, 2) is (0, 2) in the space of the dock at x 1.
        head.SetActive(false);
        head.AddComponent<Moveable>();
        var anchor = head.AddComponent<BendyAnchor>();
        anchor.Dock = dock;
        anchor.RotationTracking = rotation;
        anchor.ScaleTracking = scale;
        head.SetActive(true);
        var applied = 0;
        anchor.OnDidApplyAnchor += _ => applied++;

        mesh.BendAmount = 45f;
        dock.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        dock.UpdateDock();

        // Two changes and one UpdateDock give a single report, so changing the bend or the scale
        // must not apply the anchor by itself.
        Assert.Equal(1, applied);
        var expected = dock.TransformPoint(new Vector2(0f, 2f));
        Assert.True(Vector2.Distance(expected, anchor.Position) < 1e-4f);
        Assert.Equal(turns, MathF.Abs(head.Transform.Rotation.Z) > 1e-3f);
        Assert.Equal(scales, head.Transform.LocalScale.X > 1.01f);
    }

    [Fact]
    public void An_anchor_without_a_dock_still_reports_and_one_at_the_origin_does_not_turn()
    {
        var loose = Make("Loose").AddComponent<BendyAnchor>();
        var heard = 0;
        loose.OnDidApplyAnchor += _ => heard++;
        loose.ApplyAnchor();
        Assert.Equal(1, heard);

        var (mesh, dock, _) = Reed();
        var seed = Make("Seed", x: 1f);
        seed.SetActive(false);
        seed.AddComponent<Moveable>();
        var anchor = seed.AddComponent<BendyAnchor>();
        anchor.Dock = dock;
        anchor.RotationTracking = 1f;
        seed.SetActive(true);
        mesh.BendAmount = 30f;
        dock.UpdateDock();
        // The second update proves that the warning comes once: the seed shares the dock's x and
        // height 0, so its offset is zero on both updates.
        dock.UpdateDock();
        Assert.Equal(Quaternion.Identity, seed.Transform.Rotation);
        Assert.Single(Warnings, w => w.Contains("origin"));
    }
}
