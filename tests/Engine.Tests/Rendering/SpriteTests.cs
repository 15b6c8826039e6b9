/*
 * Tests that a sprite renderer draws its region of a texture as one quad placed by the pivot, that
 * its settings survive copying, and that it is skipped when out of view. Picture supplies an equal
 * sprite to each test, two units on a side with the pivot in a corner, so that a flip visibly
 * moves the quad. The drawing tests build the scene, step the host once and then read the draw
 * list of their own camera.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Rendering.RenderTestScene;

namespace Engine.Tests.Rendering;

public class SpriteTests : WorldTest
{
    static Sprite Picture()
    {
        var texture = new Texture2D(64, 32) { Name = "sheet" };
        // The right half of the sheet, pivot at its bottom left, 16 pixels a unit: 2 x 2 units.
        return Sprite.Create(texture, new Rect(32, 0, 32, 32), Vector2.Zero, 16f);
    }

    [Theory]
    [InlineData(false, false, 0f, 2f, 0f, 2f)]   // from the pivot right and up
    [InlineData(true, false, -2f, 0f, 0f, 2f)]   // mirrored across the pivot
    [InlineData(false, true, 0f, 2f, -2f, 0f)]
    [InlineData(true, true, -2f, 0f, -2f, 0f)]
    public void A_sprite_is_one_quad_of_its_region_mirrored_across_the_pivot_and_facing_the_camera(bool flipX, bool flipY, float x0, float x1, float y0, float y1)
    {
        var cam = Camera("cam", new Vector3(0, 0, -10));
        var r = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        r.Sprite = Picture();
        r.Color = new Color(1f, 0.5f, 0.25f);
        r.FlipX = flipX;
        r.FlipY = flipY;
        Host.Step();

        var list = Graphics.LastFrame!.For(cam)!;
        var item = list[0];
        Assert.Same(r, item.Renderer);
        var v = list.VerticesOf(item).ToArray();
        Assert.Equal((x0, x1), (v.Min(p => p.Position.X), v.Max(p => p.Position.X)));
        Assert.Equal((y0, y1), (v.Min(p => p.Position.Y), v.Max(p => p.Position.Y)));
        Assert.Equal((0.5f, 1f), (v.Min(p => p.Uv.X), v.Max(p => p.Uv.X))); // the right half of the sheet
        // Every triangle still winds the same way as seen by the camera.
        var idx = list.IndicesOf(item).ToArray();
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = v[idx[t]].Position; var b = v[idx[t + 1]].Position; var c = v[idx[t + 2]].Position;
            // Mirroring a single axis reverses a triangle's winding unless its corners are
            // reordered. Both edges lie in the XY plane, so the sign of Z gives the turning
            // direction, which must stay positive for all four flip combinations.
            Assert.True(Vector3.Cross(b - a, c - a).Z > 0, $"triangle {t / 3} of flip {flipX}/{flipY} is turned over");
        }
    }

    [Theory]
    [InlineData("json")]
    [InlineData("clone")]
    public void A_sprite_renderer_keeps_its_sprite_colour_and_flips_in_copies(string path)
    {
        var source = new SceneObject("holder");
        var r = source.AddComponent<SpriteRenderer>();
        r.Sprite = Picture();
        r.Color = Color.Green;
        // Only X is flipped, so a copy that swapped the two flags would be noticed.
        r.FlipX = true;
        r.SortingOrder = 3;
        var copy = path == "json"
            ? ObjectTemplate.FromJson(ObjectTemplate.FromObject(source).ToJson()).Root
            : EngineObject.Instantiate(source);
        var c = copy.GetComponent<SpriteRenderer>()!;
        Assert.Equal((Color.Green, true, false, 3), (c.Color, c.FlipX, c.FlipY, c.SortingOrder));
        Assert.NotNull(c.Sprite);
        // The sprite is compared by region, scale and texture width and not by reference, so a
        // copy may hold a sprite of its own.
        Assert.Equal((new Rect(32, 0, 32, 32), 16f, 64), (c.Sprite!.Rect, c.Sprite.PixelsPerUnit, c.Sprite.Texture.Width));
    }

    [Fact]
    public void A_sprite_out_of_view_is_culled()
    {
        var cam = Camera("cam", new Vector3(0, 0, -10));
        var r = new SceneObject("aside").AddComponent<SpriteRenderer>();
        r.Sprite = Picture();
        // The sprite is only 2 units wide, so at x = 500 it is far from the view of a camera at x
        // = 0. The camera still gets a list, but an empty one.
        r.Transform.Position = new Vector3(500, 0, 0);
        Host.Step();
        Assert.Equal(0, Graphics.LastFrame!.For(cam)!.Count);
        Assert.False(r.IsVisible);
    }
}
