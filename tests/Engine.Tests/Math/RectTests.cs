/*
 * Checks Rect, given as x, y, width and height, for hit tests, overlap, edge setters and
 * normalized coordinates. The tests measure against one shared box, s_Box, whose minimum edges
 * belong to it and whose maximum edges do not.
 */
using System.Numerics;

namespace Engine.Tests.Math;

public class RectTests
{
    static readonly Rect s_Box = new(1f, 2f, 4f, 3f); // x 1..5, y 2..5

    [Theory]
    [InlineData(3f, 3f, true)]
    [InlineData(1f, 2f, true)]      // min corner is inside
    [InlineData(5f, 3f, false)]     // max edges are outside
    [InlineData(3f, 5f, false)]
    [InlineData(0.99f, 3f, false)]
    [InlineData(4.99f, 4.99f, true)]
    public void Contains_includes_min_edges_and_excludes_max_edges(float x, float y, bool inside)
    {
        Assert.Equal(inside, s_Box.Contains(new Vector2(x, y)));
        // The z of 99 must have no influence on the answer.
        Assert.Equal(inside, s_Box.Contains(new Vector3(x, y, 99f)));
    }

    [Theory]
    [InlineData(2f, 3f, 1f, 1f, true)]      // inside
    [InlineData(4f, 4f, 5f, 5f, true)]      // across a corner
    [InlineData(5f, 2f, 1f, 1f, false)]     // touching the right edge
    [InlineData(-3f, 2f, 4f, 3f, false)]    // touching the left edge
    [InlineData(0f, 0f, 10f, 10f, true)]    // around
    [InlineData(1f, 6f, 4f, 1f, false)]     // above
    public void Overlaps_needs_shared_area(float x, float y, float w, float h, bool overlaps)
    {
        var other = new Rect(x, y, w, h);
        Assert.Equal(overlaps, s_Box.Overlaps(other));
        // Overlap has to give the same answer from either side.
        Assert.Equal(overlaps, other.Overlaps(s_Box));
    }

    [Fact]
    public void Inverted_rects_count_only_when_allowed()
    {
        // Starting at x = 5 with width -4 runs back to 1, so the minimum lies above the maximum
        // and a plain test finds nothing inside.
        var inverted = new Rect(5f, 5f, -4f, -3f); // same area as s_Box
        Assert.False(inverted.Contains(new Vector3(3f, 3f, 0f)));
        Assert.True(inverted.Contains(new Vector3(3f, 3f, 0f), allowInverse: true));
        Assert.False(inverted.Overlaps(s_Box));
        Assert.True(inverted.Overlaps(s_Box, allowInverse: true));
    }

    [Fact]
    public void Edges_are_set_one_at_a_time_and_keep_the_others()
    {
        // This is a copy; s_Box is still expected to have its old centre further down.
        var r = s_Box;
        // Moving the left edge from 1 to 0 leaves the right one at 5, so the width grows from 4 to
        // 5.
        r.XMin = 0f;
        Assert.Equal(new Rect(0f, 2f, 5f, 3f), r);
        r.YMax = 10f;
        Assert.Equal(new Rect(0f, 2f, 5f, 8f), r);
        // The maximum corner stays at (5, 10), which makes the size (4, 9).
        r.Min = new Vector2(1f, 1f);
        Assert.Equal(new Vector2(5f, 10f), r.Max);
        // Unlike the edge setters, setting the centre moves the rect and keeps its size, so Min
        // becomes minus half the size.
        r.Center = Vector2.Zero;
        Assert.Equal(new Vector2(4f, 9f), r.Size);
        Assert.Equal(new Vector2(-2f, -4.5f), r.Min);

        Assert.Equal(new Rect(1f, 2f, 4f, 3f), Rect.MinMaxRect(1f, 2f, 5f, 5f));
        Assert.Equal(new Vector2(3f, 3.5f), s_Box.Center);
        Assert.Equal(default, Rect.Zero);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 3f, 3.5f)]
    [InlineData(0f, 1f, 1f, 5f)]
    [InlineData(-1f, 2f, 1f, 5f)]    // clamped
    public void Normalized_coordinates_map_both_ways(float nx, float ny, float px, float py)
    {
        Assert.Equal(new Vector2(px, py), Rect.NormalizedToPoint(s_Box, new Vector2(nx, ny)));
        var back = Rect.PointToNormalized(s_Box, new Vector2(px, py));
        // Going back gives the clamped input: (-1, 2) maps to the corner (1, 5), which reads as
        // (0, 1).
        Assert.Equal(new Vector2(EngineMath.Clamp01(nx), EngineMath.Clamp01(ny)), back);
    }
}
