using System.Numerics;
using Engine;
using WendleUtils;

namespace Wendle.Tests.Core.Utils;

public class RendererExtensionsTests
{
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
}
