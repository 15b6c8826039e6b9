/*
 * Turns immediate calls into draw list items. Draw asks ListFor for a list: with a render texture
 * active, the scratch list is rebuilt for that one draw and rendered at once; otherwise the item
 * joins a screen list in the frame. A list's projection and viewport are fixed when it begins, so
 * whatever changes them drops m_ScreenList and the next screen draw opens a new one. Begin,
 * AddVertex and End collect loose vertices, build one shared mesh and send it through Draw as
 * well.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The GL state and where immediate drawing goes: into the active render texture at once (through the device), or
/// onto the screen as lists appended to the frame, one list per run of draws with the same projection and viewport.
/// </summary>
internal sealed class ImmediateDrawing
{
    readonly RenderSystem m_System;
    readonly Stack<(Matrix4x4 Modelview, Matrix4x4 Projection, bool Pixel, Rect? Viewport)> m_Stack = new();
    readonly DrawList m_Scratch = new();
    /// <summary>
    /// Refilled by each End, even several times in a frame: Draw passes no renderer, so the list
    /// copies vertices and triangles instead of reading them from the mesh later.
    /// </summary>
    readonly Mesh m_GLMesh = new("GL");
    readonly List<Vector3> m_GLVertices = new();
    readonly List<Color32> m_GLColors = new();
    readonly List<Vector2> m_GLUvs = new();
    readonly List<int> m_GLTriangles = new();
    /// <summary>
    /// Separate from the collected lists because EndLines still reads those while it writes quad
    /// corners here.
    /// </summary>
    readonly List<Vector3> m_GLQuad = new();
    readonly List<Color32> m_GLQuadColors = new();
    readonly List<Vector2> m_GLQuadUvs = new();
    Matrix4x4 m_Projection = Matrix4x4.Identity;
    /// <summary>
    /// While true, m_Projection is ignored and the projection is worked out from the current
    /// viewport whenever it is read.
    /// </summary>
    bool m_PixelProjection = true;
    /// <summary>
    /// In pixels of the target; null means the whole of whichever target is active.
    /// </summary>
    Rect? m_Viewport;
    /// <summary>
    /// The screen list still open for appending; null makes the next screen draw start another.
    /// </summary>
    DrawList? m_ScreenList;
    long m_Serial;
    /// <summary>
    /// The mode given to Begin, or -1 outside Begin and End, when vertices are ignored.
    /// </summary>
    int m_Mode = -1;

    public ImmediateDrawing(RenderSystem system) => m_System = system;

    public Matrix4x4 Modelview { get; set; } = Matrix4x4.Identity;

    public Color VertexColor { get; set; } = Color.White;
    public Vector2 VertexUv { get; set; }

    /// <summary>At the start of each frame's drawing: identity, pixel projection, whole target.</summary>
    public void FrameStart()
    {
        // Pushes left unmatched in the last frame are dropped here. VertexColor and VertexUv are
        // not reset and carry over.
        m_Stack.Clear();
        Modelview = Matrix4x4.Identity;
        m_PixelProjection = true;
        m_Viewport = null;
        m_ScreenList = null;
        m_Mode = -1;
    }

    /// <summary>The frame's lists were thrown away; stop appending to one of them.</summary>
    public void FrameLists() => m_ScreenList = null;

    public void TargetChanged()
    {
        // A viewport is in the old target's pixels, so it goes back to the whole target;
        // model-view and projection choice stay.
        m_Viewport = null;
        m_ScreenList = null;
    }

    public void Push() => m_Stack.Push((Modelview, m_Projection, m_PixelProjection, m_Viewport));

    public void Pop()
    {
        if (m_Stack.Count == 0)
        {
            Log.Error("GL.PopMatrix without a matching GL.PushMatrix.");
            return;
        }
        var (mv, p, pixel, viewport) = m_Stack.Pop();
        Modelview = mv;
        m_Projection = p;
        m_PixelProjection = pixel;
        m_Viewport = viewport;
        m_ScreenList = null;
    }

    public void SetProjection(in Matrix4x4 projection)
    {
        m_Projection = projection;
        m_PixelProjection = false;
        m_ScreenList = null;
    }

    public void SetPixelProjection()
    {
        m_PixelProjection = true;
        m_ScreenList = null;
    }

    public void SetViewport(Rect pixels)
    {
        m_Viewport = pixels;
        m_ScreenList = null;
    }

    Rect CurrentViewport(RenderTexture? target)
        => m_Viewport ?? new Rect(0f, 0f, target?.Width ?? Screen.Width, target?.Height ?? Screen.Height);

    public Matrix4x4 CurrentProjection
    {
        get
        {
            if (!m_PixelProjection) return m_Projection;
            // The origin is the viewport's corner, not the target's: a 200 by 100 viewport at (50,
            // 20) gives x in 0..200 and y in 0..100.
            var vp = CurrentViewport(RenderTexture.Active);
            return Ortho(0f, vp.Width, 0f, vp.Height);
        }
    }

    /// <summary>Maps x in left..right and y in bottom..top onto the viewport; z is ignored.</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top)
    {
        float w = right - left, h = top - bottom;
        // An empty range would divide by zero below.
        if (MathF.Abs(w) < 1e-9f) w = 1e-9f;
        if (MathF.Abs(h) < 1e-9f) h = 1e-9f;
        // Row vectors, so the offsets sit in the last row. With left 0 and right 200, x = 150
        // becomes 150 * 0.01 - 1 = 0.5.
        return new Matrix4x4(
            2f / w, 0f, 0f, 0f,
            0f, 2f / h, 0f, 0f,
            0f, 0f, 0f, 0f,
            -(right + left) / w, -(top + bottom) / h, 0.5f, 1f);
    }

    // ---- drawing ----

    public void Draw(Mesh mesh, in Matrix4x4 matrix, Material? material, MaterialPropertyBlock? block)
    {
        if (mesh.m_IsDestroyed || !mesh.IsDrawable) return;
        material ??= m_System.DefaultMaterial;
        var target = RenderTexture.Active;
        var list = ListFor(target);
        // The matrix applies first, then the model-view. The vertex stage runs inside Add, so
        // later changes to the mesh or model-view don't reach this item.
        list.Add(null, mesh, matrix * Modelview, material, block, 0f, 0, ++m_Serial, (float)World.Current.Time);
        if (target != null) Graphics.Device.Render(list);
    }

    public void Clear(Color color)
    {
        var target = RenderTexture.Active;
        if (target != null)
        {
            m_Scratch.BeginImmediate(target, CurrentViewport(target), CurrentProjection);
            m_Scratch.SetClear(color);
            Graphics.Device.Render(m_Scratch);
            m_Scratch.Release();
            return;
        }
        // Clearing belongs to a whole list and happens before its items, so a clear needs a new
        // list; draws that follow with the same setup join it and land on top.
        var list = m_System.Frame.Next();
        list.BeginImmediate(null, CurrentViewport(null), CurrentProjection);
        list.SetClear(color);
        m_ScreenList = list;
    }

    /// <summary>
    /// The test against the frame's last list keeps call order: if another list was added since,
    /// appending to the older one would put this draw beneath it.
    /// </summary>
    DrawList ListFor(RenderTexture? target)
    {
        if (target != null)
        {
            target.EnsureCreated();
            m_Scratch.BeginImmediate(target, CurrentViewport(target), CurrentProjection);
            return m_Scratch;
        }
        // Keep appending to the last screen list while nothing that changes its setup happened.
        if (m_ScreenList != null && ReferenceEquals(m_System.Frame.Last, m_ScreenList)) return m_ScreenList;
        var list = m_System.Frame.Next();
        list.BeginImmediate(null, CurrentViewport(null), CurrentProjection);
        m_ScreenList = list;
        return list;
    }

    // ---- GL.Begin / End ----

    public void Begin(int mode)
    {
        if (mode != GL.Triangles && mode != GL.Quads && mode != GL.Lines)
        {
            Log.Error($"GL.Begin({mode}): only GL.Lines, GL.Triangles and GL.Quads are drawn.");
            // The vertices up to End are then ignored and End draws nothing.
            mode = -1;
        }
        m_Mode = mode;
        m_GLVertices.Clear();
        m_GLColors.Clear();
        m_GLUvs.Clear();
    }

    public void AddVertex(Vector3 position)
    {
        if (m_Mode < 0) return;
        m_GLVertices.Add(position);
        // Colour and UV are taken as they stand now, so they must be set before the vertex they
        // belong to.
        m_GLColors.Add(VertexColor);
        m_GLUvs.Add(VertexUv);
    }

    public void End()
    {
        int mode = m_Mode;
        // Reset before any return, so a second End without Begin draws nothing.
        m_Mode = -1;
        if (mode == GL.Lines)
        {
            EndLines();
            return;
        }
        if (mode < 0 || m_GLVertices.Count < 3) return;
        m_GLTriangles.Clear();
        int n = m_GLVertices.Count;
        if (mode == GL.Triangles)
            for (int i = 0; i + 2 < n; i += 3) { m_GLTriangles.Add(i); m_GLTriangles.Add(i + 1); m_GLTriangles.Add(i + 2); }
        else
            for (int i = 0; i + 3 < n; i += 4)
            {
                // Corners must go round the quad: 0, 1, 2, 3 gives triangles 0-1-2 and 0-2-3,
                // sharing the diagonal 0-2. Leftover vertices get no triangle.
                m_GLTriangles.Add(i); m_GLTriangles.Add(i + 1); m_GLTriangles.Add(i + 2);
                m_GLTriangles.Add(i); m_GLTriangles.Add(i + 2); m_GLTriangles.Add(i + 3);
            }
        m_GLMesh.Clear();
        m_GLMesh.SetVertices(m_GLVertices);
        m_GLMesh.SetColors(m_GLColors);
        m_GLMesh.SetUVs(m_GLUvs);
        m_GLMesh.SetTriangles(m_GLTriangles);
        // Positions were stored untransformed, so the model-view in force at End applies to the
        // whole batch.
        Draw(m_GLMesh, Matrix4x4.Identity, Graphics.PassMaterial.Exists() ? Graphics.PassMaterial : null, null);
    }

    /// <summary>
    /// Each pair of vertices becomes a quad one pixel wide: the ends go through the model-view and projection to
    /// pixels of the viewport, the quad is made there and drawn with the pixel projection.
    /// </summary>
    void EndLines()
    {
        // Drops an unpaired last vertex: 5 becomes 4.
        int n = m_GLVertices.Count & ~1;
        if (n < 2) return;
        var toClip = Modelview * CurrentProjection;
        var vp = CurrentViewport(RenderTexture.Active);
        m_GLTriangles.Clear();
        m_GLQuad.Clear();
        m_GLQuadColors.Clear();
        m_GLQuadUvs.Clear();
        for (int i = 0; i < n; i += 2)
        {
            if (!ToPixel(m_GLVertices[i], toClip, vp, out var a) || !ToPixel(m_GLVertices[i + 1], toClip, vp, out var b)) continue;
            var d = b - a;
            float length = d.Length();
            // A zero-length line still marks its pixel.
            var along = length > 1e-6f ? d / length * 0.5f : new Vector2(0.5f, 0f);
            // Half a pixel to each side: a line from (10, 5) to (20, 5) gets corners (10, 4.5),
            // (20, 4.5), (20, 5.5) and (10, 5.5).
            var across = new Vector2(-along.Y, along.X);
            // A point at (10, 5) grows to a one-pixel square, x 9.5..10.5 and y 4.5..5.5.
            if (length <= 1e-6f) { a -= along; b += along; }
            // Not derivable from i, since skipped pairs add no corners.
            int first = m_GLQuad.Count;
            m_GLQuad.Add(new Vector3(a - across, 0f));
            m_GLQuad.Add(new Vector3(b - across, 0f));
            m_GLQuad.Add(new Vector3(b + across, 0f));
            m_GLQuad.Add(new Vector3(a + across, 0f));
            var ca = m_GLColors[i];
            var cb = m_GLColors[i + 1];
            m_GLQuadColors.Add(ca); m_GLQuadColors.Add(cb); m_GLQuadColors.Add(cb); m_GLQuadColors.Add(ca);
            var ua = m_GLUvs[i];
            var ub = m_GLUvs[i + 1];
            m_GLQuadUvs.Add(ua); m_GLQuadUvs.Add(ub); m_GLQuadUvs.Add(ub); m_GLQuadUvs.Add(ua);
            m_GLTriangles.Add(first); m_GLTriangles.Add(first + 1); m_GLTriangles.Add(first + 2);
            m_GLTriangles.Add(first); m_GLTriangles.Add(first + 2); m_GLTriangles.Add(first + 3);
        }
        if (m_GLTriangles.Count == 0) return;
        m_GLMesh.Clear();
        m_GLMesh.SetVertices(m_GLQuad);
        m_GLMesh.SetColors(m_GLQuadColors);
        m_GLMesh.SetUVs(m_GLQuadUvs);
        m_GLMesh.SetTriangles(m_GLTriangles);
        // The corners are already in viewport pixels, so the caller's model-view and projection
        // must be set aside for this draw or they would apply twice.
        var modelview = Modelview;
        var projection = m_Projection;
        bool pixel = m_PixelProjection;
        Modelview = Matrix4x4.Identity;
        SetPixelProjection();
        Draw(m_GLMesh, Matrix4x4.Identity, Graphics.PassMaterial.Exists() ? Graphics.PassMaterial : null, null);
        Modelview = modelview;
        m_Projection = projection;
        m_PixelProjection = pixel;
        // Later draws use the restored projection and must not join the list made with the pixel
        // one.
        m_ScreenList = null;
    }

    /// <summary>
    /// Maps clip -1..1 to pixels from the viewport's corner: x = 0 in a 200 wide viewport gives
    /// 100. False when W is too near zero to divide by or the result is not finite; the caller then
    /// skips the whole line.
    /// </summary>
    static bool ToPixel(Vector3 point, in Matrix4x4 toClip, Rect viewport, out Vector2 pixel)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), toClip);
        pixel = default;
        if (clip.W <= 1e-6f && clip.W >= -1e-6f) return false;
        pixel = new Vector2((clip.X / clip.W + 1f) * 0.5f * viewport.Width, (clip.Y / clip.W + 1f) * 0.5f * viewport.Height);
        return float.IsFinite(pixel.X) && float.IsFinite(pixel.Y);
    }
}
