/*
 * Checks which draw lists a frame gets, in what order, and what their items hold. Tests build a
 * scene with the RenderTestScene helpers, advance it with Host.Step, then read Graphics.LastFrame,
 * where index 0 is the first camera drawn. Queuer and GuiDrawer feed meshes in from behaviour
 * callbacks, and RecordingBackend notes what is presented. The allocation tests first run several
 * frames so that buffers reach their size before measuring.
 */
using System.Numerics;
using Engine;
using static Engine.Tests.Rendering.RenderTestScene;

namespace Engine.Tests.Rendering;

public class RenderSystemTests : WorldTest
{
    const int UiLayer = 8;

    /// <summary>
    /// Keeps plain values read during the call, so the phase is the one in force when the frame was
    /// presented and later changes to the frame cannot alter the record.
    /// </summary>
    sealed class RecordingBackend : IRenderBackend
    {
        public readonly List<(int Frame, int Lists, FramePhase Phase)> Presented = new();
        public void Present(FrameDrawList frame) => Presented.Add((frame.FrameCount, frame.Count, World.Current.Phase));
    }

    [Fact]
    public void Cameras_draw_in_depth_order_each_with_its_layers_back_to_front_and_ties_stable()
    {
        // Created before the scene camera but with the higher depth, so creation order alone would
        // give the wrong result. The two masks are complements, so a shape is seen by just one of
        // the cameras.
        var ui = Camera("ui camera", new Vector3(0, 0, -10), depth: 1, cullingMask: 1 << UiLayer);
        var scene = Camera("scene camera", new Vector3(0, 0, -10), depth: 0, cullingMask: ~(1 << UiLayer));

        Shape("near", new Vector3(0, 0, 1));
        // From the camera at z -10 the distances are 15 for far, 13 for the ties and 11 for near.
        // Sorting order decides only between equal distances: this shape follows the other two
        // ties, although it was created first, but still comes before near, whose order is 0.
        Shape("tie on top", new Vector3(0, 0, 3), sortingOrder: 1);
        Shape("tie first", new Vector3(0, 0, 3));
        Shape("far", new Vector3(0, 0, 5));
        Shape("tie second", new Vector3(0, 0, 3));
        var badge = Shape("badge", new Vector3(0, 0, 2), layer: UiLayer);
        // This shape and the next two are in view but must stay out of the lists, for a disabled
        // renderer, an inactive object and a mesh without triangles.
        Shape("switched off", Vector3.Zero).Enabled = false;
        Shape("inactive", Vector3.Zero).SceneObject.SetActive(false);
        Shape("no triangles", Vector3.Zero, new Mesh("empty"));
        // One shape lies far to the side of the view and the next is 10 units behind the camera,
        // so both are culled and report that they are not visible.
        var aside = Shape("far aside", new Vector3(100, 0, 0));
        var behind = Shape("behind the camera", new Vector3(0, 0, -20));

        Host.Step();

        var frame = Graphics.LastFrame!;
        Assert.Equal(2, frame.Count);
        Assert.Same(scene, frame[0].Camera);
        Assert.Same(ui, frame[1].Camera);
        Assert.Equal(new[] { "far", "tie first", "tie second", "tie on top", "near" }, Names(frame[0]));
        Assert.Equal(new[] { "badge" }, Names(frame[1]));
        Assert.True(badge.IsVisible);
        Assert.False(aside.IsVisible);
        Assert.False(behind.IsVisible);

        // Depth changes take effect the next frame, and equal keys keep their order frame after frame.
        ui.Depth = -1;
        Host.Step();
        Assert.Same(ui, Graphics.LastFrame![0].Camera);
        // With depth -1 the ui camera moved to index 0, so the scene camera's list is now at index
        // 1.
        Assert.Equal(new[] { "far", "tie first", "tie second", "tie on top", "near" }, Names(Graphics.LastFrame[1]));
    }

    /// <summary>
    /// Queues its mesh again on each update while Queue is set, because a queued mesh lasts for a
    /// single frame.
    /// </summary>
    sealed class Queuer : Behaviour
    {
        public Mesh Mesh = null!;
        public Material? Material;
        public Engine.Camera? Only;
        public int Layer;
        public bool Queue = true;

        protected override void OnUpdate()
        {
            // At z 4 the mesh is 14 units from the cameras, which puts it between far at 15 and
            // near at 11.
            if (Queue) Graphics.DrawMesh(Mesh, Matrix4x4.CreateTranslation(0, 0, 4), Material, Layer, Only);
        }
    }

    /// <summary>
    /// Expected names are in draw order, and Names writes "(immediate)" for an item without a
    /// renderer. In the second row the badge is 16 units away and the queued mesh 14, so the badge
    /// is drawn first.
    /// </summary>
    [Theory]
    [InlineData(0, null, "far,(immediate),near", "badge")]     // joins the scene camera's list, sorted by distance
    [InlineData(UiLayer, null, "far,near", "badge,(immediate)")] // its layer picks the cameras
    [InlineData(0, "ui camera", "far,near", "badge")]            // only the camera asked for, which does not see layer 0
    public void A_queued_mesh_joins_the_lists_of_the_cameras_that_see_it_for_one_frame(int layer, string? only, string scene, string ui)
    {
        var uiCamera = Camera("ui camera", new Vector3(0, 0, -10), depth: 1, cullingMask: 1 << UiLayer);
        Camera("scene camera", new Vector3(0, 0, -10), depth: 0, cullingMask: ~(1 << UiLayer));
        Shape("near", new Vector3(0, 0, 1));
        Shape("far", new Vector3(0, 0, 5));
        Shape("badge", new Vector3(0, 0, 6), layer: UiLayer);
        var material = new Material { Color = Color.Red };
        var q = new SceneObject("queuer").AddComponent<Queuer>();
        q.Mesh = Quad();
        q.Material = material;
        q.Layer = layer;
        // Null leaves the choice to the culling masks. A non-null name stands for the ui camera
        // here, whatever its text.
        q.Only = only == null ? null : uiCamera;

        Host.Step();
        var frame = Graphics.LastFrame!;
        Assert.Equal(scene, string.Join(",", Names(frame[0])));
        Assert.Equal(ui, string.Join(",", Names(frame[1])));
        // Items without a renderer are the queued ones. They must carry the colour of the material
        // and the matrix passed to DrawMesh.
        foreach (var item in frame[0].Items.ToArray().Concat(frame[1].Items.ToArray()))
            if (item.Renderer == null) Assert.Equal((Color.Red, 4f), (item.Color, item.LocalToWorld.Translation.Z));

        // Once queueing stops, the next frame must hold only the two shapes, which shows that the
        // earlier request was not kept.
        q.Queue = false;
        Host.Step();
        Assert.Equal("far,near", string.Join(",", Names(Graphics.LastFrame![0])));
    }

    [Fact]
    public void A_block_given_to_a_queued_mesh_may_be_changed_for_the_next_draw_at_once()
    {
        var camera = Camera("cam", new Vector3(0, 0, -10));
        var block = new MaterialPropertyBlock();
        var quad = Quad();
        for (int i = 0; i < 3; i++)
        {
            // One block is overwritten for each draw: 0.25, 0.5, then 0.75 red. The queue has to
            // take the values at the time of the call, or the three items would end up sharing the
            // block's last state.
            block.SetColor(Shader.ColorId, new Color(0.25f * (i + 1), 0f, 0f));
            Graphics.DrawMesh(quad, Matrix4x4.CreateTranslation(i, 0, 4), null, 0, null, block);
        }
        // Cleared before the frame is built, so the colours can no longer be read from the block
        // itself.
        block.Clear();

        Host.Step();

        // The quads are equally far from the camera, so the expected order is the order in which
        // they were queued.
        var reds = Graphics.LastFrame!.For(camera)!.Items.ToArray().Select(i => i.Color.R);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f }, reds);
    }

    [Fact]
    public void After_each_camera_draws_every_listener_hears_with_that_camera_current()
    {
        var back = Camera("back", new Vector3(0, 0, -10), depth: 0);
        var front = Camera("front", new Vector3(0, 0, -10), depth: 1);
        var heard = new List<string>();
        // The throwing listener is added first, so the second one is reached only if the exception
        // is caught per listener. Two cameras draw, hence two logged errors below.
        Engine.Camera.Rendered += _ => throw new InvalidOperationException("a broken listener");
        Engine.Camera.Rendered += c => heard.Add($"{c.Name} current={Engine.Camera.Current?.Name}");
        Host.Step();
        Assert.Equal(new[] { "back current=back", "front current=front" }, heard);
        Assert.Equal(2, Errors.Count(e => e.Text.Contains("a broken listener")));
        // Current is set only around a camera's own drawing and is null again after the step.
        Assert.Null(Engine.Camera.Current);
    }

    [Fact]
    public void Draw_items_carry_the_camera_setup_the_scene_matrix_and_the_material_colour()
    {
        var cam = Camera("cam", new Vector3(2, 1, -10));
        cam.BackgroundColor = new Color(0.5f, 0.7f, 0.9f);
        cam.ClearFlags = CameraClearFlags.DepthOnly;
        // The right half of the screen: on 1280 x 720 pixels this becomes x 640, width 640 and the
        // full height.
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        var tinted = Shape("tinted", new Vector3(2, 1, 0));
        tinted.SharedMaterial = new Material { Color = new Color(1f, 0.5f, 0.25f, 0.5f) };
        tinted.Transform.LocalScale = new Vector3(2, 3, 1);
        // One unit farther away than the tinted quad, so it is drawn first and is item 0. It has
        // no material, which gives it white.
        Shape("plain", new Vector3(2, 1, 1));

        Host.Step();

        var list = Graphics.LastFrame!.For(cam)!;
        Assert.Equal(CameraClearFlags.DepthOnly, list.ClearFlags);
        Assert.Equal(cam.BackgroundColor, list.BackgroundColor);
        Assert.Equal(new Rect(640, 0, 640, 720), list.PixelViewport);
        Assert.Equal(new[] { "plain", "tinted" }, Names(list));
        Assert.Equal(Color.White, list[0].Color);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.5f), list[1].Color);
        Assert.Equal(tinted.Transform.LocalToWorldMatrix, list[1].LocalToWorld);
        // The camera sees the tinted quad's centre in the middle of its half of the screen.
        var centre = Vector4.Transform(new Vector4(Vector3.Transform(Vector3.Zero, list[1].LocalToWorld), 1), list.ViewProjectionMatrix);
        // Dividing by W gives positions from -1 to 1 across the viewport. Camera and quad share x
        // 2 and y 1, so both results are 0, compared to four decimals.
        Assert.Equal(0f, centre.X / centre.W, 4);
        Assert.Equal(0f, centre.Y / centre.W, 4);
    }

    [Fact]
    public void The_backend_gets_each_frame_once_at_the_end_and_the_main_camera_is_the_first_enabled_tagged_one()
    {
        var backend = new RecordingBackend();
        Graphics.Backend = backend;
        var untagged = Camera("plain", new Vector3(0, 0, -10));
        var first = Camera("first main", new Vector3(0, 0, -10), tag: Engine.Camera.MainCameraTag);
        var second = Camera("second main", new Vector3(0, 0, -10), tag: Engine.Camera.MainCameraTag);

        Host.Step(2);
        // Each entry is the frame number, the number of camera lists and the phase. Three cameras
        // over two steps give exactly two entries.
        Assert.Equal(new[] { (1, 3, FramePhase.EndOfFrame), (2, 3, FramePhase.EndOfFrame) }, backend.Presented);
        Assert.Same(first, Engine.Camera.Main);

        // Main and AllCameras are read without another step, so they must react at once to a
        // disabled camera and to an inactive object.
        first.Enabled = false;
        Assert.Same(second, Engine.Camera.Main);
        second.SceneObject.SetActive(false);
        Assert.Null(Engine.Camera.Main);
        Assert.Equal(new[] { untagged }, Engine.Camera.AllCameras);
    }

    [Fact]
    public void Building_a_frame_allocates_nothing_once_warm()
    {
        Camera("a", new Vector3(0, 0, -10));
        Camera("b", new Vector3(0, 0, -10), depth: 1);
        // The remainders spread the shapes over x -8 to 7, y -3 to 3 and z 0 to 4 with three
        // sorting orders, so the sort meets many equal distances.
        for (int i = 0; i < 200; i++) Shape($"s{i}", new Vector3(i % 16 - 8, i % 7 - 3, i % 5), sortingOrder: i % 3);
        var system = World.Current.GetSystem<RenderSystem>()!;
        // Two builds outside the measurement let lists and sort buffers grow to their full size.
        system.BuildFrame();
        system.BuildFrame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) system.BuildFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards the measurement: the first camera's list must really hold the 200 shapes, not be
        // empty and therefore cheap.
        Assert.Equal(200, system.Frame[0].Count);
    }

    [Fact]
    public void Frames_with_text_blocks_render_textures_and_a_gui_pass_allocate_nothing_once_warm()
    {
        var main = Camera("main", new Vector3(0, 0, -10));
        // Draws into a texture that the main camera's shapes then sample, so a frame covers both
        // kinds of target.
        var photo = Camera("photo", new Vector3(0, 0, -10), depth: -1);
        photo.TargetTexture = new RenderTexture(32, 32);
        var block = new MaterialPropertyBlock();
        var textured = new Material(ShaderNames.Texture) { MainTexture = photo.TargetTexture };
        for (int i = 0; i < 50; i++)
        {
            var r = Shape($"s{i}", new Vector3(i % 10 - 5, i % 5 - 2, i % 3));
            // Even shapes use the textured material and every third one gets its own property
            // block, so the frame mixes the four combinations.
            if (i % 2 == 0) r.SharedMaterial = textured;
            block.SetColor(Material.ColorProperty, new Color(i / 50f, 0.5f, 0.5f));
            if (i % 3 == 0) r.SetPropertyBlock(block);
        }
        var text = new SceneObject("label").AddComponent<TextMesh>();
        text.Text = "Score <b>10</b> <color=#FF0000FF>!</color>";
        var quad = Primitives.Quad;
        new SceneObject("gui drawer").AddComponent<GuiDrawer>().Mesh = quad;
        // Whole frames are warmed up here, including the text and the gui pass, before twenty more
        // are measured.
        Host.Step(5);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, Graphics.LastFrame!.Count); // photo, main, gui
    }

    /// <summary>Draws a mesh in the GUI phase, from its repaint.</summary>
    sealed class GuiDrawer : Behaviour, IGuiHandler
    {
        public Mesh Mesh = null!;

        public void OnGui()
        {
            // Drawing is limited to the repaint event, so a call for another event type adds
            // nothing to the frame.
            if (GuiEvent.Current.Type == GuiEventType.Repaint) Graphics.DrawMeshNow(Mesh, Matrix4x4.CreateScale(20), null);
        }
    }
}
