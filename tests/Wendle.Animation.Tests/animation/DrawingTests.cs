/*
 * Checks touch drawing at three levels: how finger events become strokes, how strokes reach a
 * texture, and which vertices a line is built from. The controller tests put a recording tool on
 * the board and compare its log, and the events raised, with expected text. The board tests wire
 * up a surface and a line tool and read pixels or warnings back. The line tests mostly feed points
 * and explicit time steps straight to the line code, so they need no frames. Where rendering must
 * happen, the headless host of the base class is stepped by hand.
 */
using System.Numerics;
using Engine;
using WendleDrawing;
using WendleTouch;

namespace Wendle.Animation.Tests.Animation;

public class DrawingControllerTests : AnimationTest
{
    /// <summary>Writes what the controller hands it: "b1" (began, finger 1), "m1", "e1", "c1", "r" (render).</summary>
    public sealed class ToolLog : Behaviour, IDrawingTool
    {
        public readonly List<string> Entries = new();
        public string Text => string.Join(" ", Entries);
        public void OnRender(DrawingSurface surface) => Entries.Add("r");
        /// <summary>
        /// Returning true accepts the touch, so a stroke missing from the log was held back by the
        /// controller and not by the tool.
        /// </summary>
        public bool OnTouchBegan(DrawingSurface surface, Touch touch) { Entries.Add("b" + touch.Identifier); return true; }
        public void OnTouchMoved(DrawingSurface surface, Touch touch) => Entries.Add("m" + touch.Identifier);
        public void OnTouchEnded(DrawingSurface surface, Touch touch) => Entries.Add("e" + touch.Identifier);
        public void OnTouchCancelled(DrawingSurface surface, Touch touch) => Entries.Add("c" + touch.Identifier);
    }

    /// <summary>
    /// Builds the board while it is inactive, so the render mode is set and both event handlers are
    /// attached before the components go live. The tool and the event list come back too, since the
    /// tests judge the controller by what reaches them.
    /// </summary>
    static (DrawingController Controller, ToolLog Tool, List<string> Events) Controller(DrawingControllerRenderMode mode = DrawingControllerRenderMode.Manual)
    {
        var go = new SceneObject("board");
        go.SetActive(false);
        // This board has no camera, and a surface told to initialize itself without one logs a
        // warning.
        go.AddComponent<DrawingSurface>().StartupMode = DrawingSurface.StartMode.None;
        var tool = go.AddComponent<ToolLog>();
        var controller = go.AddComponent<DrawingController>();
        controller.RenderMode = mode;
        var events = new List<string>();
        controller.DrawingBegan += _ => events.Add("began");
        controller.DrawingEnded += _ => events.Add("ended");
        go.SetActive(true);
        return (controller, tool, events);
    }

    /// <summary>
    /// Keeps one Touch per finger number, so the begin, move and end steps of a script all speak of
    /// the same touch. It is static and outlives a test, so each test using it clears it first.
    /// </summary>
    static readonly Dictionary<int, Touch> s_Fingers = new();

    /// <summary>
    /// The assignment in the last branch both stores the new touch and returns it.
    /// </summary>
    static Touch Finger(int id) => s_Fingers.TryGetValue(id, out var t) ? t : s_Fingers[id] = new Touch { Identifier = id };

    /// <summary>
    /// Plays a script of touches and compares what the tool heard with the events raised. In "x b2
    /// m2 X m2 m2 e2" the first b2 and m2 reach no tool; after X the next m2 arrives as "b2", the
    /// one after it as "m2", then "e2". In "b1 x b2 e2" finger 1 is still down when finger 2 lifts,
    /// so "ended" is not raised.
    /// </summary>
    [Theory]
    // script: b = began, m = moved, e = ended, c = cancelled, each with its finger; "x" refuses finger 2 until "X" allows it
    [InlineData("b1 m1 e1", "b1 m1 e1", "began ended")]
    [InlineData("b1 b2 m2 e1 e2", "b1 b2 m2 e1 e2", "began ended")]          // the second finger raises nothing
    [InlineData("x b2 m2 X m2 m2 e2", "b2 m2 e2", "began ended")]            // refused until a move is allowed
    [InlineData("x b2 e2", "", "ended")]                                     // a touch that never drew still ends
    [InlineData("b1 c1", "b1 e1", "began ended")]                            // a cancel reaches the tool as an end
    [InlineData("b1 x b2 e2", "b1", "began")]                                // another finger still draws: no end
    public void Drawing_touches_begin_and_end_in_brackets(string script, string tool, string events)
    {
        s_Fingers.Clear();
        var (controller, log, raised) = Controller();
        bool allowTwo = true;
        // The lambda captures the variable, not its value, so an "x" or "X" later in the script
        // changes the answer for touches already down.
        controller.IsAllowedToDrawWithTouch = t => t.Identifier != 2 || allowTwo;
        foreach (var step in script.Split(' '))
        {
            if (step == "x") { allowTwo = false; continue; }
            if (step == "X") { allowTwo = true; continue; }
            // Turns the digit into its number, '2' - '0' being 2, so a script can name only
            // fingers 0 to 9.
            var finger = Finger(step[1] - '0');
            switch (step[0])
            {
                // The controller must take a refused finger as well: it returns true although the
                // tool hears nothing, and a later move can then still start the stroke.
                case 'b': Assert.True(controller.OnTouchBegan(finger)); break;
                case 'm': controller.OnTouchMoved(finger); break;
                case 'e': controller.OnTouchEnded(finger); break;
                case 'c': controller.OnTouchCancelled(finger); break;
            }
        }
        Assert.Equal(tool, log.Text);
        Assert.Equal(events, string.Join(" ", raised));
    }

    /// <summary>
    /// Disabling the controller has to close what is open: the tool gets an end for both fingers,
    /// in the order they began, while listeners hear a single "ended" for the whole drawing. The
    /// touch list must be empty afterwards.
    /// </summary>
    [Fact]
    public void Disabling_mid_stroke_ends_every_stroke_and_raises_one_end()
    {
        s_Fingers.Clear();
        var (controller, log, raised) = Controller();
        controller.OnTouchBegan(Finger(1));
        controller.OnTouchBegan(Finger(2));
        controller.Enabled = false;
        Assert.Equal("b1 b2 e1 e2", log.Text);
        Assert.Equal("began ended", string.Join(" ", raised));
        Assert.Empty(controller.Touches);
    }

    /// <summary>
    /// Over three frames the manual mode renders nothing by itself, and the late mode renders once
    /// a frame.
    /// </summary>
    [Theory]
    [InlineData(DrawingControllerRenderMode.Manual, 0)]
    [InlineData(DrawingControllerRenderMode.LateInFrame, 3)]
    public void Render_modes(DrawingControllerRenderMode mode, int renders)
    {
        var (_, log, _) = Controller(mode);
        Host.Step(3);
        Assert.Equal(renders, log.Entries.Count(e => e == "r"));
    }

    /// <summary>
    /// Two cameras over two frames make 2 x 2 = 4 renders.
    /// </summary>
    [Fact]
    public void After_camera_render_renders_once_for_every_camera_that_renders()
    {
        var (_, log, _) = Controller(DrawingControllerRenderMode.AfterCameraRender);
        new SceneObject("one").AddComponent<Camera>();
        new SceneObject("two").AddComponent<Camera>();
        Host.Step(2);
        Assert.Equal(4, log.Entries.Count(e => e == "r"));
    }
}

public class DrawingBoardTests : AnimationTest
{
    /// <summary>
    /// Draws a line through the middle of the view and reads the texture back, then wipes the
    /// texture during a pause and expects the same picture after resuming. Both render modes must
    /// give the same pixels.
    /// </summary>
    [Theory]
    [InlineData(DrawingControllerRenderMode.LateInFrame)]
    [InlineData(DrawingControllerRenderMode.AfterCameraRender)]
    public void A_stroke_lands_in_the_surface_texture_and_survives_a_pause(DrawingControllerRenderMode mode)
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var board = new SceneObject("board");
        // Stays inactive until the camera, the materials and the render mode are set, so the
        // components start with their wiring complete.
        board.SetActive(false);
        board.Transform.Position = new Vector3(0f, 0f, 5f);
        var quad = new SceneObject("surface");
        quad.Transform.SetParent(board.Transform, false);
        quad.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad;
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderNames.Texture);
        var surface = quad.AddComponent<DrawingSurface>();
        surface.Camera = camera;
        var tool = board.AddComponent<LineDrawingTool>();
        tool.Material = new Material(ShaderNames.VertexColor);
        var controller = board.AddComponent<DrawingController>();
        controller.RenderMode = mode;
        board.SetActive(true);
        Host.Step();
        Assert.NotNull(surface.RenderTexture);
        // An orthographic size of 5 is half the view's height, so the view is 10 units high and 10
        // x aspect wide; the surface must have stretched its quad to that width.
        Assert.Equal(10f * camera.Aspect, quad.Transform.LocalScale.X, 3);

        // The stroke runs from 60 pixels left of the centre to 60 pixels right of it, so the
        // centre pixel lies under the ink and pixel (10, 10) stays background.
        var touch = new Touch { Identifier = 0, Position = new Vector2(Screen.Width / 2f - 60f, Screen.Height / 2f) };
        controller.OnTouchBegan(touch);
        // Renders the start of the stroke in a frame of its own; the move and the end then share
        // the next one.
        Host.Step();
        touch.Position = new Vector2(Screen.Width / 2f + 60f, Screen.Height / 2f);
        controller.OnTouchMoved(touch);
        controller.OnTouchEnded(touch);
        Host.Step();
        var drawn = surface.SaveToTexture2D()!;
        Assert.Equal((Screen.Width, Screen.Height), (drawn.Width, drawn.Height));
        Assert.Equal(new Color32(0, 0, 0, 255), drawn.GetPixel32(Screen.Width / 2, Screen.Height / 2));
        Assert.Equal(new Color32(255, 255, 255, 255), drawn.GetPixel32(10, 10));

        Host.SendPause(true);
        // Red differs from both the ink and the background, so a texture that was not put back
        // would fail both pixel checks below.
        surface.Color = new Color(1f, 0f, 0f, 1f);
        surface.Clear();   // what losing the texture's contents in the background looks like
        Host.SendPause(false);
        Assert.NotNull(surface.TemporaryTexture);   // put back a frame after resuming
        Host.Step(2);
        Assert.Null(surface.TemporaryTexture);
        var restored = surface.SaveToTexture2D()!;
        Assert.Equal(new Color32(0, 0, 0, 255), restored.GetPixel32(Screen.Width / 2, Screen.Height / 2));
        Assert.Equal(new Color32(255, 255, 255, 255), restored.GetPixel32(10, 10));
    }

    /// <summary>
    /// With no camera the surface cannot initialize and has no texture. The tool is then called
    /// directly and must get through a touch and a render without throwing, and both the pause copy
    /// and the saved picture must be null.
    /// </summary>
    [Fact]
    public void Without_a_texture_the_tool_draws_nothing_and_a_pause_keeps_nothing()
    {
        var go = new SceneObject("board");
        var surface = go.AddComponent<DrawingSurface>();
        surface.StartupMode = DrawingSurface.StartMode.InitializeSurface;
        var tool = go.AddComponent<LineDrawingTool>();
        Host.Step();
        Assert.Contains("Cannot initialize DrawingSurface without a camera", Warnings);
        tool.OnTouchBegan(surface, new Touch());
        tool.OnRender(surface);
        Host.SendPause(true);
        Host.SendPause(false);
        Assert.Null(surface.TemporaryTexture);
        Assert.Null(surface.SaveToTexture2D());
    }
}

public class LineDrawingTests : AnimationTest
{
    /// <summary>
    /// Its alpha of 1 becomes 255 in the vertex colours, which sets the solid core apart from the
    /// clear rim at 0.
    /// </summary>
    static readonly Color Ink = new(0.2f, 0.3f, 0.9f, 1f);

    /// <summary>
    /// Begins a line at the first point and moves it through the rest at 1/60 s a step, without
    /// ending or rendering it. At least one point is needed, as points[0] is read unconditionally.
    /// </summary>
    static Line Stroke(params Vector2[] points)
    {
        var line = new Line();
        line.OnTouchBegan(Ink, points[0], LineOptions.Default);
        for (int i = 1; i < points.Length; i++) line.OnTouchMoved(points[i], 1f / 60f);
        return line;
    }

    /// <summary>
    /// Raw points at 0, s and 2s have midpoints at 0.5s and 1.5s, so the curve between them is s
    /// long. For s = 5 that gives 5 steps, hence 6 smooth points counting the start, and the last
    /// one lies at 7.5.
    /// </summary>
    [Theory]
    [InlineData(5f, 5)]
    [InlineData(20f, 8)]    // at most 8 steps
    [InlineData(0.5f, 1)]   // at least 1
    public void Curve_steps_follow_the_distance_between_midpoints(float spacing, int steps)
    {
        var line = Stroke(Vector2.Zero, new Vector2(spacing, 0f), new Vector2(2f * spacing, 0f));
        line.OnRender(new LineGeometry());
        Assert.Equal(steps + 1, line.SmoothPointCount);
        Assert.Equal(new Vector2(1.5f * spacing, 0f), line.LastRenderedPoint);
    }

    [Fact]
    public void Close_points_are_dropped_and_only_sixteen_raw_points_fit_between_renders()
    {
        // Both later points lie within 0.01 of the first, too close to be kept, so one point
        // remains.
        var line = Stroke(Vector2.Zero, new Vector2(0.005f, 0f), new Vector2(0.01f, 0f));
        Assert.Equal(1, line.PointCount);
        var many = Stroke(Enumerable.Range(0, 30).Select(i => new Vector2(i * 0.1f, 0f)).ToArray());
        Assert.Equal(Line.MaxPoints, many.PointCount);
        many.OnRender(new LineGeometry());
        Assert.Equal(2, many.PointCount);   // the last two stay for the next render
    }

    [Fact]
    public void A_tap_draws_round_caps_of_the_smallest_half_width_plus_the_rim()
    {
        var line = Stroke(new Vector2(1f, 2f));
        var geometry = new LineGeometry();
        line.OnRender(geometry);
        Assert.Equal(150, geometry.VertexCount);   // one cap: 30 slices of 5
        // This counts indices, not triangles: 270 over 30 slices is 9 a slice, or three triangles.
        Assert.Equal(270, geometry.TriangleCount);
        // Takes just the vertices in use, as the array may be longer than the count.
        float radius = geometry.Vertices.Take(geometry.VertexCount).Max(v => Vector2.Distance(new Vector2(v.X, v.Y), new Vector2(1f, 2f)));
        Assert.Equal(0.1f + 0.01f, radius, 4);

        // Empties the geometry, so the counts below belong to the second render alone.
        geometry.Reset();
        line.OnTouchEnded(new Vector2(1f, 2f), 1f / 60f);   // lifting in a later frame draws the cap again
        line.OnRender(geometry);
        Assert.Equal(150, geometry.VertexCount);
        Assert.Contains(geometry.Colors.Take(geometry.ColorCount), c => c.A == 0);   // the feathered rim
    }

    /// <summary>
    /// Each step covers 80/60 units in 1/60 s, which is 80 units a second, and 120 steps give the
    /// width two seconds to settle. Rendering after every move uses up the raw points, which would
    /// otherwise reach the limit of Line.MaxPoints.
    /// </summary>
    [Fact]
    public void A_steady_stroke_at_80_units_a_second_settles_at_a_half_width_of_0_15()
    {
        var line = new Line();
        line.OnTouchBegan(Ink, Vector2.Zero, LineOptions.Default);
        var geometry = new LineGeometry();
        for (int i = 1; i <= 120; i++)
        {
            line.OnTouchMoved(new Vector2(i * 80f / 60f, 0f), 1f / 60f);
            line.OnRender(geometry);
        }
        Assert.Equal(0.15f, line.Points[^1].Weight, 3);
    }

    /// <summary>
    /// With a time step of 0, distance over time would be infinite or not a number. The points must
    /// keep 0.1, the half-width a tap starts with.
    /// </summary>
    [Fact]
    public void A_paused_clock_gives_no_speed_sample_and_widths_stay_numbers()
    {
        var line = new Line();
        line.OnTouchBegan(Ink, Vector2.Zero, LineOptions.Default);
        line.OnTouchMoved(new Vector2(1f, 0f), 0f);
        line.OnTouchMoved(new Vector2(2f, 0f), 0f);
        Assert.All(line.Points.ToArray(), p => Assert.Equal(0.1f, p.Weight, 5));
    }

    [Fact]
    public void A_reversal_adds_a_cap_at_the_turn()
    {
        // Out and nearly straight back: the curve through the turn bends by more than 90 degrees.
        var straight = Stroke(Vector2.Zero, new Vector2(10f, 0f), new Vector2(20f, 0f));
        // The stroke heads along (10, 0) and then (-10, 4), a turn of about 158 degrees.
        var back = Stroke(Vector2.Zero, new Vector2(10f, 0f), new Vector2(0f, 4f));
        var a = new LineGeometry();
        var b = new LineGeometry();
        straight.OnRender(a);
        // The straight stroke's midpoints are 10 apart, which is capped at 8 segments: 8 x 8 + 150
        // = 214 vertices. Subtracting the segments' share leaves the caps alone.
        back.OnRender(b);
        // Eight vertices per segment between smooth points, 150 per cap: the end cap, and for the reversal one more.
        Assert.Equal(150, a.VertexCount - 8 * (straight.SmoothPointCount - 1));
        Assert.Equal(300, b.VertexCount - 8 * (back.SmoothPointCount - 1));
    }

    /// <summary>
    /// Two points of half-width 1 with 0.5 of overdraw: vertex 0 lies at the core's edge, y = 1,
    /// and vertex 7 at the far rim, y = -(1 + 0.5). The first four vertices are solid and the last
    /// four clear. They form three strips, a core and two rims, of 6 indices each, hence 18.
    /// </summary>
    [Fact]
    public void Segments_carry_a_solid_core_and_a_clear_rim_on_each_side()
    {
        var segment = new LineSegment { Overdraw = 0.5f };
        segment.Update(new LinePoint(Ink, Vector2.Zero, 1f), new LinePoint(Ink, new Vector2(4f, 0f), 1f));
        Assert.Equal(new Vector2(0f, 1f), segment.NormalA);   // fresh: both normals are the pair's own
        var geometry = new LineGeometry();
        segment.Apply(geometry);
        Assert.Equal(new Vector3(0f, 1f, 0f), geometry.Vertices[0]);
        Assert.Equal(new Vector3(4f, -1.5f, 0f), geometry.Vertices[7]);
        Assert.Equal(new[] { 255, 255, 255, 255, 0, 0, 0, 0 }, geometry.Colors.Take(8).Select(c => (int)c.A));
        Assert.Equal(18, geometry.TriangleCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_point_on_the_view_edge_lands_on_the_texture_edge(bool underACamera)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        // Off the origin on purpose of the check: a view that the projection failed to cancel
        // would shift the points by (3, -2).
        camera.Transform.Position = new Vector3(3f, -2f, -10f);
        float halfWidth = 5f * camera.Aspect;
        var mesh = LineDrawingTool.MeshMatrix(camera);
        // Under a camera GL carries its view, which the projection cancels; outside one GL carries none.
        var gl = underACamera ? camera.WorldToCameraMatrix : Matrix4x4.Identity;
        var projection = LineDrawingTool.Projection(gl);
        // Points are measured from the middle of the view, not in scene units: the right edge maps
        // to (1, 0.5), the lower left corner to (0, 0) and the centre to (0.5, 0.5).
        foreach (var (point, uv) in new[] { (new Vector2(halfWidth, 0f), new Vector2(1f, 0.5f)), (new Vector2(-halfWidth, -5f), Vector2.Zero), (Vector2.Zero, new Vector2(0.5f)) })
        {
            // Vectors are rows here, so the product applies the mesh matrix first and the
            // projection last.
            var clip = Vector4.Transform(new Vector4(point, 0f, 1f), mesh * gl * projection);
            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            // Clip space runs from -1 to 1 and texture coordinates from 0 to 1, so -1 becomes 0, 0
            // becomes 0.5 and 1 stays 1.
            Assert.Equal(uv.X, (ndc.X + 1f) / 2f, 4);
            Assert.Equal(uv.Y, (ndc.Y + 1f) / 2f, 4);
        }
    }
}
