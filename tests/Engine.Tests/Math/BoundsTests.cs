/*
 * Checks the axis-aligned box Bounds together with Ray and Ray2D. Nearly all box tests measure
 * against one shared box, s_Box, whose half sizes 1, 2 and 3 differ per axis so that mixed-up axes
 * show. Faces count as part of the box throughout, for points, touching boxes and rays alike.
 * Tests that grow a box work on a copy, because Bounds is a value type.
 */
using System.Numerics;

namespace Engine.Tests.Math;

public class BoundsTests
{
    // Min (-1, -2, -3), max (1, 2, 3).
    static readonly Bounds s_Box = new(Vector3.Zero, new Vector3(2f, 4f, 6f));

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 2f, 3f, true)]       // corners count
    [InlineData(-1f, -2f, -3f, true)]
    [InlineData(1.01f, 0f, 0f, false)]
    [InlineData(0f, 0f, -3.01f, false)]
    public void Contains_includes_the_faces(float x, float y, float z, bool inside)
        => Assert.Equal(inside, s_Box.Contains(new Vector3(x, y, z)));

    /// <summary>
    /// At x = 2.5 the other box of size 2 starts at 1.5, past the face at 1. The box at (1.5, 2.5,
    /// 3.5) with size 1 starts at exactly (1, 2, 3), so a single shared corner is enough.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, true)]
    [InlineData(2f, 0f, 0f, 2f, true)]      // faces touch at x = 1
    [InlineData(2.5f, 0f, 0f, 2f, false)]
    [InlineData(1.5f, 2.5f, 3.5f, 1f, true)] // corner overlap
    [InlineData(0f, 5f, 0f, 1f, false)]
    public void Intersects_counts_touching(float cx, float cy, float cz, float size, bool hit)
    {
        var other = new Bounds(new Vector3(cx, cy, cz), new Vector3(size));
        // Asked both ways round, since the answer must not depend on which box is the receiver.
        Assert.Equal(hit, s_Box.Intersects(other));
        Assert.Equal(hit, other.Intersects(s_Box));
    }

    [Fact]
    public void Encapsulate_Expand_and_SetMinMax_grow_as_expected()
    {
        var b = s_Box;
        b.Encapsulate(new Vector3(3f, 0f, -5f));
        Assert.Equal(new Vector3(-1f, -2f, -5f), b.Min);
        Assert.Equal(new Vector3(3f, 2f, 3f), b.Max);

        b.Encapsulate(Vector3.Zero);  // already inside: unchanged
        Assert.Equal(new Vector3(3f, 2f, 3f), b.Max);

        // This box spans 9 to 11 in y and -1 to 1 in x and z, so only the upper y limit moves.
        b.Encapsulate(new Bounds(new Vector3(0f, 10f, 0f), new Vector3(2f)));
        Assert.Equal(new Vector3(3f, 11f, 3f), b.Max);
        Assert.Equal(new Vector3(-1f, -2f, -5f), b.Min);

        var e = s_Box;
        // The amount is added to the full size, so each face moves out by half of it, here 1.
        e.Expand(2f);
        Assert.Equal(new Vector3(4f, 6f, 8f), e.Size);
        Assert.Equal(Vector3.Zero, e.Center);

        var m = default(Bounds);
        m.SetMinMax(new Vector3(1f, 1f, 1f), new Vector3(3f, 5f, 7f));
        Assert.Equal(new Vector3(2f, 3f, 4f), m.Center);
        Assert.Equal(new Vector3(1f, 2f, 3f), m.Extents);
        // Setting Max keeps Min in place, so centre and size have to change together.
        m.Max = new Vector3(5f, 5f, 7f);
        Assert.Equal(new Vector3(1f, 1f, 1f), m.Min);
    }

    /// <summary>
    /// In rows that miss, the distance is not compared. In the row with slope 0.2 the ray is only
    /// at y = -4 when it leaves the box's x range, well below the bottom at -2. Rays parallel to a
    /// face have direction components of 0, where a plain division by the direction could give 0 /
    /// 0 for an origin on the face.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> RayCases => new()
    {
        { new(-5f, 0f, 0f), Vector3.UnitX, true, 4f },               // straight in through x = -1
        { new(-5f, 0f, 0f), new(10f, 0f, 0f), true, 4f },            // direction gets normalized
        { new(0f, 0f, 0f), Vector3.UnitZ, true, 0f },                // starts inside
        { new(-5f, 0f, 0f), -Vector3.UnitX, false, 0f },             // pointing away
        { new(-5f, 3f, 0f), Vector3.UnitX, false, 0f },              // parallel, above the box
        { new(-5f, 2f, 0f), Vector3.UnitX, true, 4f },               // parallel, on the top face
        { new(-4f, -5f, 0f), Vector3.Normalize(new(1f, 1f, 0f)), true, 3f * MathF.Sqrt(2f) }, // enters at (-1, -2)
        { new(-4f, -5f, 0f), Vector3.Normalize(new(1f, 0.2f, 0f)), false, 0f },
        { new(0f, 10f, 0f), -Vector3.UnitY, true, 8f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void IntersectRay_reports_entry_distance(Vector3 origin, Vector3 direction, bool hit, float distance)
    {
        var ray = new Ray(origin, direction);
        Assert.Equal(hit, s_Box.IntersectRay(ray, out float d));
        if (hit)
        {
            Assert.Equal(distance, d, 1e-4f);
            // Confirms the distance independently: the point reached must lie on or in the box.
            Assert.True(s_Box.SqrDistance(ray.GetPoint(d)) < 1e-6f);
        }
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f)]
    [InlineData(4f, 0f, 0f, 1f, 0f, 0f, 9f)]
    [InlineData(2f, 3f, -5f, 1f, 2f, -3f, 6f)]
    public void ClosestPoint_and_SqrDistance(float px, float py, float pz, float cx, float cy, float cz, float sqr)
    {
        // Each coordinate is clamped to the box by itself: (2, 3, -5) becomes (1, 2, -3), and the
        // squared distance is 1 + 1 + 4 = 6.
        var p = new Vector3(px, py, pz);
        Assert.Equal(new Vector3(cx, cy, cz), s_Box.ClosestPoint(p));
        Assert.Equal(sqr, s_Box.SqrDistance(p), 1e-5f);
    }

    [Fact]
    public void Rays_normalize_their_direction_and_keep_zero_zero()
    {
        var r = new Ray(Vector3.One, new Vector3(0f, 0f, 5f));
        Assert.Equal(Vector3.UnitZ, r.Direction);
        Assert.Equal(new Vector3(1f, 1f, 3f), r.GetPoint(2f));
        // A zero vector has no length to divide by, so it has to stay zero rather than become NaN.
        r.Direction = Vector3.Zero;
        Assert.Equal(Vector3.Zero, r.Direction);

        // (3, 4) has length 5, so the stored direction is (0.6, 0.8) and a distance of 5 leads
        // back to (3, 4).
        var r2 = new Ray2D(Vector2.Zero, new Vector2(3f, 4f));
        Assert.Equal(new Vector2(0.6f, 0.8f), r2.Direction);
        Assert.Equal(new Vector2(3f, 4f), r2.GetPoint(5f));
    }
}
