/*
 * Checks drawing that is issued directly, through Graphics.DrawMeshNow and GL, instead of by scene
 * renderers. Calls from a GUI repaint or a post-render handler run inside Host.Step, and the tests
 * then read the draw lists in Graphics.LastFrame, which stand in drawing order and carry their own
 * projection and viewport. The GL test draws straight into a RenderTexture and reads its pixels
 * back, so it needs no frame.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Rendering.RenderTestScene;

namespace Engine.Tests.Rendering;

public class ImmediateDrawingTests : WorldTest
{
    /// <summary>Draws a marker quad over its camera's picture, in the camera's scene space.</summary>
    sealed class Marker : Behaviour, IPostRenderHandler
    {
        public static readonly Mesh Mesh = Quad("marker");
        public readonly List<string> Seen = new();

        public void OnPostRender(Camera camera)
        {
            // Records the camera passed in beside Camera.Current, so the test can see that both
            // name the same camera during the call.
            Seen.Add($"{camera.Name}:{Camera.Current?.Name}");
            Graphics.DrawMeshNow(Mesh, Matrix4x4.CreateTranslation(1, 2, 0), new Material { Color = Color.Yellow });
        }
    }

    /// <summary>Draws after the cameras, in the GUI phase: from a GUI handler's repaint.</summary>
    sealed class GuiPass
    {
        public Action? Draw;

        public GuiPass() => Engine.Tests.Gui.GuiProbe.Make("gui pass", () =>
        {
            // GUI handlers are also called for other event types; drawing only on Repaint keeps
            // input events from adding to the picture.
            if (GuiEvent.Current.Type == GuiEventType.Repaint) Draw?.Invoke();
        });
    }

    [Fact]
    public void Screen_drawing_in_the_gui_phase_lands_after_the_cameras_and_the_mesh_is_read_at_the_call()
    {
        Camera("cam", new Vector3(0, 0, -10));
        Shape("scene", Vector3.Zero);
        var scratch = Quad("scratch");
        var gui = new GuiPass();
        gui.Draw = () =>
        {
            Graphics.DrawMeshNow(scratch, Matrix4x4.CreateTranslation(100, 50, 0), null);
            // Changing the scratch mesh right after must not change what was drawn.
            scratch.Vertices = new[] { Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero };
            // Saves the pixel projection before LoadOrtho replaces it. Without the matching pop
            // the last quad would be drawn in the ortho space too.
            GL.PushMatrix();
            GL.LoadOrtho();
            Graphics.DrawMeshNow(Quad(), Matrix4x4.Identity, null);
            GL.PopMatrix();
            Graphics.DrawMeshNow(Quad(), Matrix4x4.CreateTranslation(10, 10, 0), null);
        };

        Host.Step();
        var frame = Graphics.LastFrame!;
        // One list for the camera, then one each for pixels, ortho and pixels again, since a
        // change of projection starts a new list.
        Assert.Equal(4, frame.Count);
        Assert.NotNull(frame[0].Camera);
        var pixels = frame[1];
        Assert.Null(pixels.Camera);
        Assert.Null(pixels[0].Renderer);
        // The quad's first corner is at (-0.5, -0.5), so moving it by (100, 50) gives (99.5,
        // 49.5). Had the mesh been read later, its zeroed vertices would give (100, 50).
        Assert.Equal(new Vector3(99.5f, 49.5f, 0), pixels.VerticesOf(pixels[0])[0].Position);
        // Pixel projection: screen pixel (100, 50) of 1280 x 720 in clip space.
        var clip = Vector4.Transform(new Vector4(100, 50, 0, 1), pixels.ViewProjectionMatrix);
        // Clip space runs from -1 to 1 across 1280 pixels, so pixel 100 is at 100 / 640 - 1 =
        // -0.84375.
        Assert.Equal(100f / 640f - 1f, clip.X, 5);
        Assert.Equal(50f / 360f - 1f, clip.Y, 5);
        Assert.Equal(new Rect(0, 0, 1280, 720), pixels.PixelViewport);
        // The ortho run got its own list; popping back to pixels started a third.
        Assert.Equal(1, frame[2].Count);
        // In the ortho space (1, 1) is the top right corner of the viewport, which is also (1, 1)
        // in clip space.
        var ortho = Vector4.Transform(new Vector4(1, 1, 0, 1), frame[2].ViewProjectionMatrix);
        Assert.Equal((1f, 1f), (ortho.X, ortho.Y));
        Assert.Equal(frame[1].ViewProjectionMatrix, frame[3].ViewProjectionMatrix);
    }

    [Fact]
    public void Post_render_handlers_draw_on_top_of_their_camera_in_its_scene_space()
    {
        var cam = Camera("cam", new Vector3(0, 0, -10));
        var marker = cam.SceneObject.AddComponent<Marker>();
        Shape("scene", Vector3.Zero);
        Host.Step();

        Assert.Equal(new[] { "cam:cam" }, marker.Seen);
        var frame = Graphics.LastFrame!;
        Assert.Equal(2, frame.Count);
        var over = frame[1];
        // Where the camera itself would put scene point (0.5, 1.5, 0), the marker's first corner.
        var expected = Vector4.Transform(new Vector4(0.5f, 1.5f, 0, 1), frame[0].ViewProjectionMatrix);
        // Comparing final clip positions, not matrices or vertices, keeps the check valid
        // whichever space the list stores its vertices in.
        var actual = Vector4.Transform(new Vector4(over.VerticesOf(over[0])[0].Position, 1), over.ViewProjectionMatrix);
        Assert.True(Vector4.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
        Assert.Equal(frame[0].PixelViewport, over.PixelViewport);
        // The material's color is expected in the vertices themselves, as Color.Yellow in bytes.
        Assert.Equal(new Color32(255, 235, 4, 255), over.VerticesOf(over[0])[0].Color);

        // A disabled handler is not called: Seen keeps its single entry and the second frame has
        // only the camera's list.
        marker.Enabled = false;
        Host.Step();
        Assert.Single(marker.Seen);
        Assert.Equal(1, Graphics.LastFrame!.Count);
    }

    [Fact]
    public void GL_quads_and_triangles_draw_with_the_pass_material_and_unbalanced_pops_are_reported()
    {
        var rt = new RenderTexture(4, 4);
        // GL draws into the active target with the material whose pass was set last, so both steps
        // come before the first Begin.
        RenderTexture.Active = rt;
        new Material(ShaderNames.VertexColorOpaque).SetPass();
        // Four vertices make one quad, here covering pixels 0 to 2 both ways. Coordinates are in
        // the target's pixels.
        GL.Begin(GL.Quads);
        GL.Color(Color.Red);
        GL.Vertex3(0, 0, 0);
        GL.Vertex3(2, 0, 0);
        GL.Vertex3(2, 2, 0);
        GL.Vertex3(0, 2, 0);
        GL.End();
        GL.Begin(GL.Triangles);
        GL.Color(Color.Blue);
        GL.Vertex3(4, 4, 0);
        GL.Vertex3(2, 4, 0);
        GL.Vertex3(4, 2, 0);
        GL.End();
        var t = new Texture2D(4, 4);
        t.ReadPixels(new Rect(0, 0, 4, 4), 0, 0);
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel32(1, 1));
        // The centre of pixel (3, 3) is (3.5, 3.5), inside the triangle's slanted edge from (2, 4)
        // to (4, 2). Pixel (3, 0) is touched by neither shape and keeps the default value.
        Assert.Equal(new Color32(0, 0, 255, 255), t.GetPixel32(3, 3));
        Assert.Equal(default, t.GetPixel32(3, 0));

        // Nothing was pushed in this test, so the pop has no partner; it is logged as an error and
        // does not throw.
        GL.PopMatrix();
        Assert.Contains(Errors, e => e.Text == "GL.PopMatrix without a matching GL.PushMatrix.");
    }
}
