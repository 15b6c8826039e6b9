/*
 * Checks the pixels that cameras, blits and immediate drawing leave in render textures and on a
 * software-rendered screen. Most tests draw into a small target, copy it to a texture with
 * ReadBack and compare single pixels. PixelCamera and Block line scene units up with pixels, so
 * the expected positions can be worked out by hand. RenderTexture.Active is shared state: GL
 * calls, DrawMeshNow and ReadPixels work on whichever target it names, so it must be set before
 * them.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Rendering.RenderTestScene;

namespace Engine.Tests.Rendering;

/// <summary>Headless render textures get real pixels from the software rasteriser, so these read them back.</summary>
public class RenderTextureTests : WorldTest
{
    static readonly Color32 Sky = new(0, 0, 255, 255);

    /// <summary>
    /// ReadPixels takes its data from the active target, so this one is made active for the copy.
    /// The previous target is put back afterwards, which lets a test read pixels in the middle of
    /// its drawing.
    /// </summary>
    static Texture2D ReadBack(RenderTexture rt)
    {
        var previous = RenderTexture.Active;
        RenderTexture.Active = rt;
        var t = new Texture2D(rt.Width, rt.Height);
        t.ReadPixels(new Rect(0, 0, rt.Width, rt.Height), 0, 0);
        RenderTexture.Active = previous;
        return t;
    }

    /// <summary>An 8 x 8 target seen by a camera with one scene unit per pixel: scene (0, 0) is the corner of pixel (4, 4).</summary>
    static (Camera Camera, RenderTexture Target) PixelCamera(int layer = 0)
    {
        var rt = new RenderTexture(8, 8);
        var cam = Camera("photo", new Vector3(0, 0, -10), cullingMask: 1 << layer);
        // The size is half the view height: 4 gives 8 units over 8 pixels.
        cam.OrthographicSize = 4f;
        cam.BackgroundColor = Sky;
        cam.TargetTexture = rt;
        return (cam, rt);
    }

    /// <summary>
    /// Places a block by its lower left corner. The quad is centred on its origin, so the position
    /// is the corner plus half the size: corner (-4, -4) and size (4, 8) give the centre (-2, 0),
    /// which covers pixel columns 0 to 3 of the 8 x 8 target.
    /// </summary>
    static MeshRenderer Block(string name, Vector2 min, Vector2 size, Material material, float z = 0f, int layer = 0)
    {
        var r = Shape(name, new Vector3(min + size * 0.5f, z), Primitives.Quad, layer);
        r.Transform.LocalScale = new Vector3(size, 1f);
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void A_camera_with_a_target_draws_into_it_during_the_frame_with_blending_texturing_and_no_seams()
    {
        var (_, rt) = PixelCamera();
        Block("red", new Vector2(-4, -4), new Vector2(4, 8), new Material(ShaderNames.VertexColorOpaque) { Color = Color.Red }, z: 2);
        // Half-transparent white over the middle: two triangles, so a seam would show as a doubly blended diagonal.
        Block("veil", new Vector2(-2, -2), new Vector2(4, 4), new Material { Color = new Color(1, 1, 1, 0.5f) }, z: 1);
        // Point filtering keeps the two texels apart. The block covers pixels (6, 6) and (7, 6),
        // so each shows one pure texel, green then yellow.
        var checker = new Texture2D(2, 1) { FilterMode = FilterMode.Point };
        checker.SetPixels32(new[] { new Color32(0, 255, 0, 255), new Color32(255, 255, 0, 255) });
        Block("checker", new Vector2(2, 2), new Vector2(2, 1), new Material(ShaderNames.TextureOpaque) { MainTexture = checker });

        Host.Step();
        var frame = Graphics.LastFrame!;
        Assert.Same(rt, frame[0].Target);
        var px = ReadBack(rt);

        Assert.Equal(new Color32(255, 0, 0, 255), px.GetPixel32(0, 0));
        Assert.Equal(Sky, px.GetPixel32(7, 0));
        // Veil over red and over sky: (255+255)/2 and (0+255)/2, alpha stays 1.
        var overRed = new Color32(255, 128, 128, 255);
        var overSky = new Color32(128, 128, 255, 255);
        // The veil covers pixels 2 to 5 both ways, with red under columns 2 and 3 and sky under 4
        // and 5. Checking the whole square includes the diagonal where its two triangles meet.
        for (int y = 2; y < 6; y++)
            for (int x = 2; x < 6; x++)
                Assert.Equal(x < 4 ? overRed : overSky, px.GetPixel32(x, y));
        // One pixel left of the veil, so the red must be unblended. The sky pixel at (6, 7) does
        // the same for the row above the checker.
        Assert.Equal(new Color32(255, 0, 0, 255), px.GetPixel32(1, 2));
        Assert.Equal(new Color32(0, 255, 0, 255), px.GetPixel32(6, 6));
        Assert.Equal(new Color32(255, 255, 0, 255), px.GetPixel32(7, 6));
        Assert.Equal(Sky, px.GetPixel32(6, 7));
    }

    [Fact]
    public void Render_on_demand_draws_a_disabled_camera_at_once_and_cameras_into_textures_come_first_in_the_frame()
    {
        var (cam, rt) = PixelCamera(layer: 3);
        var screen = Camera("screen", new Vector3(0, 0, -10), depth: -5);
        // Depth 10 against -5 would put this camera last. It still comes first because it draws
        // into a texture.
        cam.Depth = 10;
        var block = Block("block", new Vector2(0, 0), new Vector2(1, 1), new Material(ShaderNames.VertexColorOpaque) { Color = Color.Green }, layer: 3);
        Host.Step();
        Assert.Same(cam, Graphics.LastFrame![0].Camera);
        Assert.Same(screen, Graphics.LastFrame[1].Camera);

        cam.Enabled = false;
        block.Transform.Position = new Vector3(-3.5f, -3.5f, 0);
        // Moving the block does not touch the target. The old picture, with the block at pixel (4,
        // 4), stays until Render is called.
        Assert.Equal(new Color32(0, 255, 0, 255), ReadBack(rt).GetPixel32(4, 4));
        cam.Render();
        var px = ReadBack(rt);
        Assert.Equal(Sky, px.GetPixel32(4, 4));
        // The block's centre (-3.5, -3.5) covers -4 to -3 on both axes, which is pixel (0, 0).
        Assert.Equal(new Color32(0, 255, 0, 255), px.GetPixel32(0, 0));
    }

    [Fact]
    public void Blit_copies_texel_for_texel_through_a_material_and_leaves_the_destination_active()
    {
        var source = new Texture2D(4, 2);
        // Gives each of the eight texels its own colour, so a flipped or shifted copy would be
        // noticed. Texel (3, 0) has i = 3 and is (90, 165, 7).
        for (int i = 0; i < 8; i++) source.SetPixel32(i % 4, i / 4, new Color32((byte)(i * 30), (byte)(255 - i * 30), 7, 255));
        var rt = new RenderTexture(4, 2);

        Graphics.Blit(source, rt);
        // Checked before ReadBack, which changes the active target for a moment.
        Assert.Same(rt, RenderTexture.Active);
        Assert.Equal(source.GetPixels32(), ReadBack(rt).GetPixels32());

        var tint = new Material(ShaderNames.TextureOpaque) { Color = new Color(1f, 0f, 1f, 1f) };
        Graphics.Blit(source, rt, tint);
        var tinted = ReadBack(rt);
        // The tint multiplies channel by channel: (90, 165, 7) times (1, 0, 1) gives (90, 0, 7).
        Assert.Equal(new Color32(90, 0, 7, 255), tinted.GetPixel32(3, 0));
        // The blit supplies the source texture for its own draw only, so the material has no
        // texture left on it afterwards.
        Assert.Null(tint.MainTexture);
    }

    [Fact]
    public void Immediate_drawing_into_the_active_texture_uses_pixel_coordinates_and_gl_matrices()
    {
        var rt = new RenderTexture(8, 8);
        RenderTexture.Active = rt;
        GL.Clear(true, true, Sky);
        var green = new Material(ShaderNames.VertexColorOpaque) { Color = Color.Green };
        // A unit quad from (0, 0) scaled to 2 x 3 and moved to pixel (1, 2).
        var corner = Primitives.CreateQuad(Vector2.Zero);
        // These matrices apply from left to right, so the quad is scaled first and then moved. The
        // other order would scale the offset too and put the corner at (2, 6).
        Graphics.DrawMeshNow(corner, Matrix4x4.CreateScale(2, 3, 1) * Matrix4x4.CreateTranslation(1, 2, 0), green);
        GL.PushMatrix();
        GL.LoadOrtho();
        // LoadOrtho maps 0 to 1 across the target, so 0.75 is pixel 6 and the 0.25 wide quad
        // covers 2 pixels, 6 and 7.
        GL.MultMatrix(Matrix4x4.CreateTranslation(0.75f, 0.75f, 0));
        green.Color = Color.Red;
        // The next draw names no material, so it uses the one set here. The colour change must
        // come before this call and must not affect the green quad already drawn.
        green.SetPass();
        Graphics.DrawMeshNow(corner, Matrix4x4.CreateScale(0.25f));
        // Returns to the matrices saved by PushMatrix, which undoes both the ortho projection and
        // the move.
        GL.PopMatrix();
        RenderTexture.Active = null;

        var px = ReadBack(rt);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
            {
                var expected = x >= 6 && y >= 6 ? new Color32(255, 0, 0, 255)
                    : x is >= 1 and < 3 && y is >= 2 and < 5 ? new Color32(0, 255, 0, 255) : Sky;
                Assert.True(expected == px.GetPixel32(x, y), $"pixel ({x}, {y}): expected {expected}, got {px.GetPixel32(x, y)}");
            }
    }

    /// <summary>
    /// Both cases must light the same pixels, so one expected picture serves the two coordinate
    /// spaces.
    /// </summary>
    [Theory]
    [InlineData("pixels")]  // the target's pixel projection
    [InlineData("ortho")]   // 0..1 across the target, through a model-view move
    public void Immediate_lines_are_one_pixel_wide_between_their_ends(string space)
    {
        var rt = new RenderTexture(16, 16);
        RenderTexture.Active = rt;
        GL.Clear(true, true, Sky);
        // GL.Begin takes no material, so the vertices below are drawn with the one set here.
        new Material(ShaderNames.VertexColorOpaque).SetPass();
        GL.PushMatrix();
        float s = 1f;
        if (space == "ortho")
        {
            GL.LoadOrtho();
            // One sixteenth is one pixel of this target. The shift of -1 below cancels it: x 2
            // becomes (2 - 1) / 16 + 1 / 16 = 2 / 16, which is pixel 2 again.
            GL.MultMatrix(Matrix4x4.CreateTranslation(1f / 16f, 0f, 0f));
            s = 1f / 16f;
        }
        GL.Begin(GL.Lines);
        GL.Color(Color.Red);
        // Along row 4 from x 2 to x 12 (after the move in ortho space: the move adds one pixel).
        float shift = space == "ortho" ? -1f : 0f;
        // Half a pixel is added to y so that the line runs through the centres of row 4, not along
        // the edge between two rows.
        GL.Vertex3((2f + shift) * s, 4.5f * s, 0f);
        GL.Vertex3((12f + shift) * s, 4.5f * s, 0f);
        // Down column 9 from row 8 to row 14.
        GL.Color(Color.Green);
        GL.Vertex3((9.5f + shift) * s, 8f * s, 0f);
        GL.Vertex3((9.5f + shift) * s, 14f * s, 0f);
        GL.Vertex3(0f, 0f, 0f); // an unpaired vertex is left out
        GL.End();
        GL.PopMatrix();
        RenderTexture.Active = null;

        var px = ReadBack(rt);
        var red = new Color32(255, 0, 0, 255);
        var green = new Color32(0, 255, 0, 255);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                // The start pixel is lit and the end pixel is not: x 2 to 12 lights 2 to 11, and y
                // 8 to 14 lights 8 to 13.
                var expected = y == 4 && x is >= 2 and < 12 ? red : x == 9 && y is >= 8 and < 14 ? green : Sky;
                Assert.True(expected == px.GetPixel32(x, y), $"{space} pixel ({x}, {y}): expected {expected}, got {px.GetPixel32(x, y)}");
            }
    }

    [Fact]
    public void Temporary_textures_are_reused_by_size_and_freed_after_a_few_idle_frames()
    {
        var a = RenderTexture.GetTemporary(16, 16);
        var b = RenderTexture.GetTemporary(16, 16);
        Assert.NotSame(a, b);
        RenderTexture.ReleaseTemporary(a);
        // The released texture is handed out again for the same size, and a is in use from here
        // on. A request for another size must not get it.
        Assert.Same(a, RenderTexture.GetTemporary(16, 16));
        Assert.NotSame(a, RenderTexture.GetTemporary(16, 8));

        RenderTexture.ReleaseTemporary(b);
        // Steps past the number of frames that an idle texture is kept. Only b was released, so it
        // is destroyed while a, still held, survives.
        Host.Step(TemporaryRenderTextures.FramesKept + 2);
        Assert.False(b.Exists());
        Assert.True(a.Exists());

        // A texture made with new is not the pool's to take back, and the refusal is logged, not
        // thrown.
        RenderTexture.ReleaseTemporary(new RenderTexture(4, 4) { Name = "mine" });
        Assert.Contains(Errors, e => e.Text == "'mine' did not come from GetTemporary, so it cannot be released to the pool.");
    }

    [Fact]
    public void Reading_back_clips_to_both_textures_and_needs_an_active_target()
    {
        var rt = new RenderTexture(4, 4);
        RenderTexture.Active = rt;
        GL.Clear(false, true, Color.Red);
        var t = new Texture2D(4, 4);
        // Only a 2 x 2 corner of the target lies inside the requested rectangle. It lands at (1,
        // 1) to (2, 2), and the texture's other pixels keep their default value.
        t.ReadPixels(new Rect(2, 2, 4, 4), 1, 1);
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel32(1, 1));
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel32(2, 2));
        Assert.Equal(default, t.GetPixel32(3, 3));
        Assert.Equal(default, t.GetPixel32(0, 0));

        RenderTexture.Active = null;
        t.ReadPixels(new Rect(0, 0, 4, 4), 0, 0);
        Assert.Contains(Errors, e => e.Text.Contains("ReadPixels reads the active render texture, and none is active"));
    }

    [Fact]
    public void A_perspective_camera_shrinks_farther_things_and_drops_what_is_behind_it()
    {
        var rt = new RenderTexture(16, 16);
        var cam = Camera("eye", new Vector3(0, 0, -10));
        cam.Orthographic = false;
        cam.FieldOfView = 90f; // at distance d the view is 2d high
        cam.TargetTexture = rt;
        cam.BackgroundColor = Sky;
        var opaque = new Material(ShaderNames.VertexColorOpaque) { Color = Color.Red };
        // 5 units wide at distance 5 is half the view: the middle 8 x 8 pixels.
        var near = Block("near", new Vector2(-2.5f, -2.5f), new Vector2(5, 5), opaque, z: -5);
        Host.Step();
        var px = ReadBack(rt);
        // At distance 5 the view is 10 units over 16 pixels, so the square covers pixels 4 to 11.
        // The checks sit on both sides of that edge.
        Assert.Equal(new Color32(255, 0, 0, 255), px.GetPixel32(4, 4));
        Assert.Equal(new Color32(255, 0, 0, 255), px.GetPixel32(11, 11));
        Assert.Equal(Sky, px.GetPixel32(3, 8));
        Assert.Equal(Sky, px.GetPixel32(12, 8));

        // Twice as far, the same square covers a quarter of the width.
        near.Transform.Position = new Vector3(0, 0, 0);
        Host.Step();
        px = ReadBack(rt);
        // At distance 10 the view is 20 units, and 5 / 20 of 16 pixels is 4: pixels 6 to 9.
        Assert.Equal(new Color32(255, 0, 0, 255), px.GetPixel32(6, 6));
        Assert.Equal(Sky, px.GetPixel32(5, 8));
        Assert.Equal(Sky, px.GetPixel32(10, 8));
    }

    [Fact]
    public void On_the_screen_cameras_clear_only_their_viewport_and_depth_only_keeps_what_lower_cameras_drew()
    {
        Screen.SetSize(40, 20);
        var software = new SoftwareRenderer();
        Graphics.Backend = software;
        // The three cameras look at separate layers, and only layer 3 gets a shape. Blue and green
        // can therefore come only from the clears.
        var back = Camera("back", new Vector3(0, 0, -10), cullingMask: 1 << 1);
        back.BackgroundColor = Color.Blue;
        var left = Camera("left", new Vector3(0, 0, -10), depth: 1, cullingMask: 1 << 2);
        left.Rect = new Rect(0, 0, 0.5f, 1);
        left.BackgroundColor = Color.Green;
        var overlay = Camera("overlay", new Vector3(0, 0, -10), depth: 2, cullingMask: 1 << 3);
        overlay.ClearFlags = CameraClearFlags.DepthOnly;
        overlay.OrthographicSize = 10f; // one unit per pixel on a 20 pixel high screen
        // The overlay shows x -20 to 20 over 40 pixels, so x 15 to 20 fills columns 35 to 39 over
        // the full height.
        Block("dot", new Vector2(15, -10), new Vector2(5, 20), new Material(ShaderNames.VertexColorOpaque) { Color = Color.Red }, layer: 3);

        Host.Step();
        Assert.Equal((40, 20), (software.Width, software.Height));
        Assert.Equal(new Color32(0, 255, 0, 255), software.GetPixel(5, 10));
        // Column 25 is outside the left camera's half, so its green clear must not have reached
        // the blue there.
        Assert.Equal(new Color32(0, 0, 255, 255), software.GetPixel(25, 10));
        Assert.Equal(new Color32(255, 0, 0, 255), software.GetPixel(37, 10));
        var png = software.EncodeToPNG();
        // The 1 x 1 start size has to be replaced by the size of the image, or pixel (37, 3) could
        // not be read.
        var decoded = new Texture2D(1, 1);
        Assert.True(decoded.LoadImage(png));
        Assert.Equal(new Color32(255, 0, 0, 255), decoded.GetPixel32(37, 3));
    }
}
