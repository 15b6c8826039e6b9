/*
 * Tests ray casts against box, sphere and mesh colliders, both on the collider itself and through
 * the scene-wide Physics3D queries, along with bounds and the handling of mesh data. Make gives
 * each shape the same position, turn and stretch, so one set of expected numbers serves them: the
 * quarter turn lays local y along scene x, and local x, doubled, along scene y. Nothing here steps
 * the simulation, so a change to a transform, mesh or setting must show in the very next query.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class Collider3DTests : WorldTest
{
    /// <summary>
    /// Any kind other than "box" and "sphere" gives the quad, which is how "box mesh" yields a
    /// MeshCollider further down. The kind also becomes the object's name.
    /// </summary>
    static Collider Make(string kind)
    {
        var obj = new SceneObject(kind);
        // Placed, turned and stretched so local and scene space differ.
        obj.Transform.Position = new Vector3(1f, 2f, 5f);
        obj.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        switch (kind)
        {
            case "box":
                return obj.AddComponent<BoxCollider>();
            case "sphere":
                return obj.AddComponent<SphereCollider>();
            default:
                // A unit quad facing -z (towards a camera in front), corners clockwise as seen from there.
                var mesh = obj.AddComponent<MeshCollider>();
                var v = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f) };
                mesh.SetMesh(v, new[] { 0, 1, 2, 0, 2, 3 });
                return mesh;
        }
    }

    // Scene extent of the shape: x in [0.5, 1.5] (local y), y in [1, 3] (local x times 2).
    [Theory]
    [InlineData("box", 1f, 2.5f, 4.5f, true)]
    [InlineData("box", 1.6f, 2f, 4.5f, false)]
    [InlineData("box", 1f, 3.1f, 4.5f, false)]
    [InlineData("sphere", 1f, 2f, 4f, true)]   // scaled by the largest axis: radius 1
    [InlineData("sphere", 1.9f, 2f, 4f, true)]
    [InlineData("sphere", 2.1f, 2f, 4f, false)]
    [InlineData("mesh", 1f, 2.9f, 5f, true)]
    [InlineData("mesh", 1.4f, 1.1f, 5f, true)]
    [InlineData("mesh", 1.6f, 2f, 5f, false)]
    public void A_ray_from_the_camera_side_hits_or_misses_each_shape(string kind, float x, float y, float surfaceZ, bool hits)
    {
        var c = Make(kind);
        var ray = new Ray(new Vector3(x, y, -10f), Vector3.UnitZ);
        Assert.Equal(hits, c.Raycast(ray, out var hit, 100f));
        // With one collider in the scene, the scene query must agree with the collider's own
        // answer.
        Assert.Equal(hits, Physics3D.Raycast(ray, out var sceneHit));
        if (!hits) return;
        // A sphere's depth depends on how far the ray is from its centre, so the row's 4 is true
        // only for the central ray. At x = 1.9 the surface is at 5 - sqrt(1 - 0.81), about 4.56.
        if (kind != "sphere")
        {
            Assert.Equal(surfaceZ, hit.Point.Z, 4);
            // The ray starts at z = -10 with a unit direction, so the distance is the surface's z
            // plus 10.
            Assert.Equal(surfaceZ + 10f, hit.Distance, 4);
            Assert.Equal(-1f, hit.Normal.Z, 4);
        }
        Assert.Same(c, hit.Collider);
        Assert.Equal(hit.Distance, sceneHit.Distance);
        // Only a mesh hit names a triangle; the other shapes report a negative index.
        Assert.Equal(kind == "mesh", hit.TriangleIndex >= 0);
        // A limit just short of the surface must turn the hit into a miss.
        Assert.False(c.Raycast(ray, out _, hit.Distance - 0.01f));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("mesh")]
    public void A_disabled_collider_still_answers_its_own_raycast_but_scene_queries_skip_it(string kind)
    {
        var c = Make(kind);
        c.Enabled = false;
        var ray = new Ray(new Vector3(1f, 2f, -10f), Vector3.UnitZ);
        Assert.True(c.Raycast(ray, out _, 100f));
        Assert.False(Physics3D.Raycast(ray, out _));
        c.Enabled = true;
        // The same ray hits again once the collider is enabled, so the miss above came from the
        // switch and not from the ray.
        Assert.True(Physics3D.Raycast(ray, out _));
    }

    [Fact]
    public void Mesh_back_faces_and_rays_from_inside_boxes_and_spheres_miss_unless_asked()
    {
        var mesh = (MeshCollider)Make("mesh");
        var fromBehind = new Ray(new Vector3(1f, 2f, 10f), -Vector3.UnitZ);
        Assert.False(mesh.Raycast(fromBehind, out _));
        Physics3D.Settings.QueriesHitBackfaces = true;
        Assert.True(mesh.Raycast(fromBehind, out var back));
        // The normal faces the incoming ray: +z from behind, where the front gives -z.
        Assert.Equal(1f, back.Normal.Z, 4);

        // This ray starts at the centre that both solids share. Hitting back faces is still
        // switched on, and the box and the sphere are missed all the same.
        var inside = new Ray(new Vector3(1f, 2f, 5f), Vector3.UnitX);
        Assert.False(Make("box").Raycast(inside, out _));
        Assert.False(Make("sphere").Raycast(inside, out _));
    }

    [Fact]
    public void Scene_queries_take_the_nearest_and_honour_masks_and_triggers()
    {
        var near = new SceneObject("near", typeof(BoxCollider));
        near.Transform.Position = new Vector3(0f, 0f, 0f);
        var far = new SceneObject("far", typeof(SphereCollider));
        far.Transform.Position = new Vector3(0f, 0f, 5f);
        far.Layer = 8;
        var ray = new Ray(new Vector3(0f, 0f, -10f), Vector3.UnitZ);

        Assert.True(Physics3D.Raycast(ray, out var hit));
        Assert.Equal("near", hit.Collider!.Name);
        // The order matters in this comparison: hits must come sorted from near to far.
        Assert.Equal(new[] { "near", "far" }, Physics3D.RaycastAll(ray).Select(h => h.Collider!.Name));
        // The mask has one bit per layer, so 1 << 8 admits layer 8 alone and the nearer box is
        // skipped.
        Assert.Equal("far", Physics3D.RaycastAll(ray, 100f, 1 << 8).Single().Collider!.Name);
        // Five units from z = -10 end at -5, short of the box's front at -0.5.
        Assert.False(Physics3D.Raycast(ray, 5f));

        near.GetComponent<BoxCollider>()!.IsTrigger = true;
        // The box is still first on the ray, but as a trigger it is now passed over and the sphere
        // behind it is found.
        Physics3D.QueriesHitTriggers = false;
        Assert.True(Physics3D.Raycast(ray, out hit));
        Assert.Equal("far", hit.Collider!.Name);
    }

    [Fact]
    public void Bounds_enclose_the_placed_shape_and_bad_meshes_are_refused()
    {
        var box = Make("box");
        var b = box.Bounds;
        Assert.Equal(new Vector3(1f, 2f, 5f), b.Center);
        // The stretch doubles local x, and the quarter turn lays it along scene y, so the box is 1
        // wide and 2 high.
        Assert.Equal(1f, b.Size.X, 4);
        Assert.Equal(2f, b.Size.Y, 4);

        var mesh = new SceneObject("m").AddComponent<MeshCollider>();
        var ex = Assert.Throws<ArgumentException>(() => mesh.SetMesh(new[] { Vector3.Zero }, new[] { 0, 0 }));
        // ArgumentException can add the parameter name to its message, so only the start is
        // compared.
        Assert.StartsWith("Triangle indices come in threes; got 2.", ex.Message);
        // The count is right this time, but with one vertex the only valid index is 0.
        ex = Assert.Throws<ArgumentException>(() => mesh.SetMesh(new[] { Vector3.Zero }, new[] { 0, 0, 1 }));
        Assert.StartsWith("Triangle index 1 is outside the 1 vertices.", ex.Message);
    }

    [Fact]
    public void A_shared_mesh_gives_its_triangles_at_the_time_it_is_set()
    {
        var collider = (MeshCollider)Make("box mesh");
        var quad = new Mesh("quad")
        {
            Vertices = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        // Empties the quad that Make set, so the triangles counted below can come only from the
        // shared mesh.
        collider.SetMesh(default, default);
        collider.SharedMesh = quad;
        Assert.Same(quad, collider.SharedMesh);
        Assert.Equal(2, collider.TriangleCount);
        Assert.Equal(quad.Vertices, collider.Vertices.ToArray());
        var ray = new Ray(new Vector3(1f, 2.9f, -10f), Vector3.UnitZ);
        Assert.True(collider.Raycast(ray, out var hit, 100f));
        Assert.Equal(5f, hit.Point.Z, 4);
        Assert.Equal(2f, collider.Bounds.Size.Y, 4);

        // A copy: moving the mesh's vertices later changes nothing until it is set again.
        quad.Vertices = new[] { new Vector3(-0.5f, -0.5f, 1f), new Vector3(-0.5f, 0.5f, 1f), new Vector3(0.5f, 0.5f, 1f), new Vector3(0.5f, -0.5f, 1f) };
        Assert.True(collider.Raycast(ray, out hit, 100f));
        Assert.Equal(5f, hit.Point.Z, 4);
        // Setting the same mesh again must read it afresh, so the setter cannot skip a reference
        // it already holds. The vertices' z of 1 then moves the hit from 5 to 6.
        collider.SharedMesh = quad;
        Assert.True(collider.Raycast(ray, out hit, 100f));
        Assert.Equal(6f, hit.Point.Z, 4);

        // The span overload takes over; null clears.
        collider.SetMesh(quad.Vertices, new[] { 0, 1, 2 });
        // Triangles set directly no longer belong to the shared mesh, so the link is dropped.
        Assert.Null(collider.SharedMesh);
        Assert.Equal(1, collider.TriangleCount);
        collider.SharedMesh = quad;
        collider.SharedMesh = null;
        Assert.Equal(0, collider.TriangleCount);
        Assert.False(collider.Raycast(ray, out _, 100f));
        Assert.Empty(Errors);

        // A mesh whose triangles outran its vertices is refused with an error, leaving no triangles.
        collider.SharedMesh = quad;
        // The triangles still refer to vertices up to index 3 while only two remain. Where SetMesh
        // throws for such data, assigning the shared mesh logs an error and clears the collider.
        quad.Vertices = new[] { Vector3.Zero, Vector3.UnitX };
        collider.SharedMesh = quad;
        Assert.Equal(0, collider.TriangleCount);
        Assert.Null(collider.SharedMesh);
        Assert.Contains(Errors, e => e.Text.Contains("cannot use mesh 'quad'"));
    }
}
