/*
 * Tests the renderer bounds helpers, which move a box of no size to its object's position and
 * leave other boxes where they are. FixEmptyBounds is tried directly with sizes around the zero
 * tolerance, and GetBounds on an object before and after it gets a mesh.
 */
using System.Numerics;
using Engine;
using WendleUtils;

namespace Wendle.Tests.Core.Utils;

public class RendererExtensionsTests : WorldTest
{
    /// <summary>
    /// The size itself is kept in each case and only the centre may move. A box with just one flat
    /// side, like the last row, is not empty.
    /// </summary>
    public static TheoryData<Vector3, bool> Sizes => new()
    {
        { Vector3.Zero, true },
        { new Vector3(5e-6f, 0f, 0f), true },   // inside the engine's zero tolerance
        { new Vector3(1e-3f, 0f, 0f), false },
        { new Vector3(2f, 1f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void An_empty_box_moves_to_the_objects_position(Vector3 size, bool moved)
    {
        var box = new Bounds(new Vector3(0f, 0f, 0f), size);
        var position = new Vector3(4f, 5f, 6f);
        var result = RendererExtensions.FixEmptyBounds(box, position);
        Assert.Equal(moved ? position : Vector3.Zero, result.Center);
        Assert.Equal(size, result.Size);
    }

    [Fact]
    public void GetBounds_gives_the_drawn_box_or_an_empty_one_at_the_object()
    {
        var obj = new SceneObject("shape");
        obj.Transform.Position = new Vector3(4f, 5f, 6f);
        obj.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        var filter = obj.AddComponent<MeshFilter>();
        var renderer = obj.AddComponent<MeshRenderer>();

        // The filter has no mesh yet, so there is nothing to draw and the box falls back to the
        // object's position.
        var empty = renderer.GetBounds();
        Assert.Equal(obj.Transform.Position, empty.Center);
        Assert.Equal(Vector3.Zero, empty.Size);

        filter.SharedMesh = Primitives.Quad;
        var drawn = renderer.GetBounds();
        Assert.Equal(obj.Transform.Position, drawn.Center);
        // The unit quad has no depth, so a scale of (2, 3, 1) gives a depth of 0.
        Assert.Equal(new Vector3(2f, 3f, 0f), drawn.Size);
        Assert.Throws<ArgumentNullException>(() => RendererExtensions.GetBounds(null!));
    }
}
