/*
 * Checks the point, circle, box, ray and line queries against a few colliders at known places.
 * Most tests build walls with the local Wall helper, run a query without stepping the world, and
 * compare the hits with positions worked out by hand. Two settings shape the answers, whether
 * queries hit triggers and whether a ray may start inside a collider, and tests switch them
 * partway through to compare both results.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class QueryTests : PhysicsTest
{
    public QueryTests() => Physics2D.Gravity = Vector2.Zero;

    /// <summary>
    /// Builds a square collider with no body, centred on y = 0. With the default size of 2 it
    /// reaches 1 unit each way from x. z does not move it in the plane but sets its depth, by which
    /// overlap results are ordered.
    /// </summary>
    static BoxCollider2D Wall(string name, float x, float z = 0f, int layer = 0, bool trigger = false, float size = 2f)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(x, 0f, z);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(size, size);
        box.IsTrigger = trigger;
        return box;
    }

    [Fact]
    public void Overlap_point_returns_the_nearest_collider_first_and_honours_masks_depths_and_triggers()
    {
        var back = Wall("back", 0f, z: 2f);
        var front = Wall("front", 0.5f, z: -1f);
        var hidden = Wall("hidden", 0f, layer: 2);
        var zone = Wall("zone", 0f, z: -3f, trigger: true);
        // This point lies inside all four walls, so only depth, layer, trigger flag and settings
        // decide what is returned.
        var p = new Vector2(0.2f, 0f);

        Assert.Same(zone, Physics2D.OverlapPoint(p));
        // Lowest z comes first: zone at -3, front at -1, back at 2. The wall on layer 2 is missing
        // because the default mask leaves that layer out; with AllLayers it appears at depth 0,
        // between front and back.
        Assert.Equal(new Collider2D[] { zone, front, back }, Physics2D.OverlapPointAll(p));
        Assert.Equal(new Collider2D[] { zone, front, hidden, back }, Physics2D.OverlapPointAll(p, Physics2D.AllLayers));
        // The range -2 to 0 drops zone and back. The wall on layer 2 has a depth inside the range
        // but is still kept out by the default mask.
        Assert.Equal(new Collider2D[] { front }, Physics2D.OverlapPointAll(p, minDepth: -2f, maxDepth: 0f));
        Assert.Same(hidden, Physics2D.OverlapPoint(p, 1 << 2));

        Physics2D.QueriesHitTriggers = false;
        Assert.Same(front, Physics2D.OverlapPoint(p));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5f, 0f)));

        var results = new List<Collider2D>();
        Assert.Equal(2, Physics2D.OverlapPointNonAlloc(p, results));
        Assert.Equal(new Collider2D[] { front, back }, results);
    }

    [Theory]
    [InlineData(1.4f, 0f, 0.5f, true)]
    [InlineData(1.6f, 0f, 0.5f, false)]
    [InlineData(1.4f, 1.4f, 0.5f, false)] // beyond the corner
    [InlineData(1.3f, 1.3f, 0.5f, true)]
    public void Overlap_circle_touches_the_shape_not_its_box(float x, float y, float radius, bool hits)
    {
        var wall = Wall("wall", 0f);
        // At (1.4, 1.4) the corner (1, 1) is about 0.57 away, more than the radius of 0.5,
        // although the circle's bounding box overlaps the wall. At (1.3, 1.3) it is about 0.42
        // away and hits.
        Assert.Equal(hits ? wall : null, Physics2D.OverlapCircle(new Vector2(x, y), radius));
    }

    [Theory]
    // The wall spans -1..1 on both axes; the box is unrotated and measured by its full size.
    [InlineData(2.4f, 0f, 3f, 1f, true)]
    [InlineData(2.6f, 0f, 3f, 1f, false)]
    [InlineData(1.9f, 1.9f, 2f, 2f, true)] // corners meet
    [InlineData(2.1f, 2.1f, 2f, 2f, false)]
    [InlineData(0f, 0f, 0f, 0f, true)] // a box of no size still finds what contains its centre
    public void Overlap_box_tests_the_shapes_against_a_box_of_full_size(float x, float y, float width, float height, bool hits)
    {
        var wall = Wall("wall", 0f);
        // A width of 3 centred on 2.4 starts at 0.9, inside the wall; centred on 2.6 it starts at
        // 1.1 and misses. Were the size read as a half extent, the second box would start at -0.4
        // and hit.
        Assert.Equal(hits ? wall : null, Physics2D.OverlapBox(new Vector2(x, y), new Vector2(width, height)));
    }

    [Fact]
    public void Overlap_box_fills_the_callers_list_nearest_first_by_layer_mask_and_reuses_its_shape()
    {
        var back = Wall("back", 0f, z: 2f);
        var front = Wall("front", 3f, z: -1f);
        Wall("other layer", 1.5f, layer: 3);
        var results = new List<Collider2D>();

        // The box covers x from 0.5 to 2.5, reaching both back (-1 to 1) and front (2 to 4). Mask
        // 1 is layer 0 alone, which leaves out the wall on layer 3.
        Assert.Equal(2, Physics2D.OverlapBoxNonAlloc(new Vector2(1.5f, 0f), new Vector2(2f, 1f), results, 1));
        Assert.Equal(new Collider2D[] { front, back }, results);

        results.Clear();
        Assert.Equal(1, Physics2D.OverlapBoxNonAlloc(new Vector2(1.5f, 0f), new Vector2(2f, 1f), results, 1 << 3));
        Assert.Equal("other layer", results[0].Name);

        // A second query of another size must not see the first one's shape.
        results.Clear();
        // This box covers only 1.4 to 1.6, the gap between back and front. With the earlier width
        // of 2 it would find all three walls.
        Assert.Equal(1, Physics2D.OverlapBoxNonAlloc(new Vector2(1.5f, 0f), new Vector2(0.2f, 0.2f), results, Physics2D.AllLayers));
        Assert.Equal("other layer", results[0].Name);
    }

    /// <summary>
    /// Columns are origin, direction, length, mask, expected name (null for a miss), distance and
    /// normal. A direction of (2, 0) still gives distance 4, so its length does not scale the
    /// result. The diagonal ray meets the corner (-1, 1) after 4 units on each axis, a distance of
    /// 4√2, and expects the top face's normal. A ray starting inside reports distance 0 and a
    /// normal facing back along it.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float, int, string?, float, Vector2> Rays => new()
    {
        { new(-5f, 0f), new(1f, 0f), float.PositiveInfinity, Physics2D.DefaultRaycastLayers, "near", 4f, new(-1f, 0f) },
        { new(-5f, 0f), new(2f, 0f), 10f, Physics2D.DefaultRaycastLayers, "near", 4f, new(-1f, 0f) },
        { new(-5f, 0f), new(1f, 0f), 3.9f, Physics2D.DefaultRaycastLayers, null, 0f, default },
        { new(-5f, 0f), new(-1f, 0f), float.PositiveInfinity, Physics2D.DefaultRaycastLayers, null, 0f, default },
        { new(-5f, 0f), new(1f, 0f), float.PositiveInfinity, 1 << 4, "far", 9f, new(-1f, 0f) },
        { new(-5f, 5f), new(1f, -1f), float.PositiveInfinity, Physics2D.DefaultRaycastLayers, "near", 4f * MathF.Sqrt(2f), new(0f, 1f) },
        { new(0f, 0f), new(1f, 0f), float.PositiveInfinity, Physics2D.DefaultRaycastLayers, "near", 0f, new(-1f, 0f) },
        { new(-5f, 0f), Vector2.Zero, float.PositiveInfinity, Physics2D.DefaultRaycastLayers, null, 0f, default },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_finds_the_nearest_hit_with_its_distance_and_normal(Vector2 origin, Vector2 direction, float distance, int mask, string? expected, float expectedDistance, Vector2 normal)
    {
        Wall("near", 0f);
        Wall("far", 5f, layer: 4);
        var hit = Physics2D.Raycast(origin, direction, distance, mask);
        if (expected == null)
        {
            // The misses end here, which also keeps the zero direction away from Normalize below,
            // where it would give NaN.
            Assert.False(hit);
            return;
        }
        Assert.True(hit);
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(expectedDistance, hit.Distance, 3);
        Assert.Equal(normal.X, hit.Normal.X, 3);
        Assert.Equal(normal.Y, hit.Normal.Y, 3);
        var dir = Vector2.Normalize(direction);
        Assert.Equal(origin.X + dir.X * expectedDistance, hit.Point.X, 3);
    }

    [Fact]
    public void Raycast_all_lists_each_collider_once_nearest_first_and_start_inside_follows_the_setting()
    {
        Wall("a", 0f);
        Wall("b", 5f);
        var capsule = new SceneObject("c");
        capsule.Transform.Position = new Vector3(10f, 0f, 0f);
        capsule.AddComponent<CapsuleCollider2D>().Size = new Vector2(1f, 3f);

        var names = Physics2D.RaycastAll(new Vector2(-5f, 0f), Vector2.UnitX).Select(h => h.Collider!.Name);
        Assert.Equal(new[] { "a", "b", "c" }, names);

        var inside = Physics2D.RaycastAll(new Vector2(0f, 0f), Vector2.UnitX);
        Assert.Equal(new[] { "a", "b", "c" }, inside.Select(h => h.Collider!.Name));
        // The ray starts at the centre of "a", which counts as a hit at distance 0. With the
        // setting turned off below, "a" is skipped and "b" is met at its left edge, x = 4.
        Assert.Equal(0f, inside[0].Distance);

        Physics2D.QueriesStartInColliders = false;
        Assert.Equal("b", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Collider!.Name);
        Assert.Equal(4f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Distance, 4);
    }

    [Fact]
    public void An_unlimited_ray_measures_far_hits_exactly()
    {
        Wall("far", 5000f);
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        // The wall's near side is at 5000 - 1 = 4999, where neighbouring float values are about
        // 0.0005 apart, so three decimals leave almost no room for error.
        Assert.Equal(4999f, hit.Distance, 3);
        // Fraction is the distance divided by the ray's length, so it is 0 for an endless ray and
        // 4999 / 10000 = 0.4999 for a limited one.
        Assert.Equal(0f, hit.Fraction);
        Assert.Equal(0.4999f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10000f).Fraction, 4);
    }

    [Fact]
    public void Queries_see_transforms_moved_by_code_before_any_step()
    {
        var wall = Wall("wall", 0f);
        // No step runs between this move and the queries, so they have to pick up the changed
        // transform themselves: the old place must be empty and the new one filled.
        wall.Transform.Position = new Vector3(20f, 0f, 0f);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(wall, Physics2D.OverlapPoint(new Vector2(20f, 0f)));
        Assert.Same(wall, Physics2D.Linecast(Vector2.Zero, new Vector2(30f, 0f)).Collider);

        // The same check for a collider that belongs to a dynamic body, moved through its
        // transform and not through the body.
        var rb = Ball("ball", new Vector2(-20f, 0f));
        rb.Transform.Position = new Vector3(-30f, 0f, 0f);
        Assert.Same(rb.SceneObject.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(-30f, 0f)));
    }
}
