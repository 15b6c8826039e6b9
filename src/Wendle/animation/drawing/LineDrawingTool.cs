using System.Numerics;
using Engine;
using WendleTouch;

namespace WendleDrawing;

/// <summary>
/// Draws one stroke per finger into the surface's render texture: all new stroke geometry goes into one mesh and is
/// drawn once per render, on top of what the texture already holds.
/// </summary>
public class LineDrawingTool : Behaviour, IDrawingTool
{
    [Serialized] Color m_Color = Color.Black;
    LineGeometry? m_Geometry;
    Dictionary<int, Line>? m_Lines;
    [Serialized] Material? m_Material;
    Mesh? m_Mesh;
    [Serialized] LineOptions m_Options = LineOptions.Default;
    Action? m_Draw;
    DrawingSurface? m_DrawingOn;

    public Color Color
    {
        get => m_Color;
        set => m_Color = value;
    }

    public Material? Material
    {
        get => m_Material;
        internal set => m_Material = value;
    }

    public LineOptions Options
    {
        get => m_Options;
        set => m_Options = value;
    }

    LineGeometry Geometry => m_Geometry ??= new LineGeometry();

    Dictionary<int, Line> Lines => m_Lines ??= new Dictionary<int, Line>();

    public Line? FindLine(int key) => Lines.GetValueOrDefault(key);

    public Line CreateLine(int key) => Lines[key] = new Line();

    public Line FindOrCreateLine(int key) => FindLine(key) ?? CreateLine(key);

    public void SetLine(int key, Line? value)
    {
        if (value == null) Lines.Remove(key);
        else Lines[key] = value;
    }

    public void RemoveLine(int key) => Lines.Remove(key);

    public Vector2 GetLastRenderedPoint(Touch touch) => FindLine(touch.Identifier)?.LastRenderedPoint ?? Vector2.Zero;

    /// <summary>The touch on the surface's plane, in the local units of the surface's parent.</summary>
    public static Vector2 SurfacePoint(DrawingSurface surface, Touch touch)
    {
        var camera = surface.Camera;
        if (!camera.Exists()) return Vector2.Zero;
        var scene = CameraUtils.TouchToWorldPoint(touch, surface.CachedTransform, camera!);
        var parent = surface.CachedTransform.Parent;
        var local = parent != null ? parent.InverseTransformPoint(scene) : scene;
        return new Vector2(local.X, local.Y);
    }

    public bool OnTouchBegan(DrawingSurface surface, Touch touch)
    {
        FindOrCreateLine(touch.Identifier).OnTouchBegan(m_Color, SurfacePoint(surface, touch), m_Options);
        return true;
    }

    public void OnTouchMoved(DrawingSurface surface, Touch touch)
        => FindLine(touch.Identifier)?.OnTouchMoved(SurfacePoint(surface, touch), Clock.DeltaTime);

    public void OnTouchEnded(DrawingSurface surface, Touch touch)
        => FindLine(touch.Identifier)?.OnTouchEnded(SurfacePoint(surface, touch), Clock.DeltaTime);

    public void OnTouchCancelled(DrawingSurface surface, Touch touch) => OnTouchEnded(surface, touch);

    public void OnRender(DrawingSurface surface)
    {
        // Without a texture of its own the strokes would land on the screen: draw nothing.
        if (surface == null || surface.RenderTexture == null) return;
        var geometry = Geometry;
        geometry.Reset();
        foreach (var line in Lines.Values) line.OnRender(geometry);
        if (geometry.TriangleCount == 0) return;
        var mesh = m_Mesh ??= new Mesh("Lines");
        mesh.Clear();
        mesh.SetVertices(geometry.Vertices.AsSpan(0, geometry.VertexCount));
        mesh.SetTriangles(geometry.Triangles.AsSpan(0, geometry.TriangleCount));
        mesh.SetColors(geometry.Colors.AsSpan(0, geometry.ColorCount));
        mesh.RecalculateBounds();
        m_DrawingOn = surface;
        surface.Invoke(m_Draw ??= Draw);
        m_DrawingOn = null;
    }

    void Draw()
    {
        var surface = m_DrawingOn!;
        m_Material?.SetPass(0);
        GL.PushMatrix();
        GL.LoadProjectionMatrix(Projection(GL.Modelview));
        Graphics.DrawMeshNow(m_Mesh!, MeshMatrix(surface.Camera), m_Material);
        GL.PopMatrix();
    }

    /// <summary>
    /// x and y from 0 to 1 onto the target, with the view GL carries cancelled: under a rendering camera that is its
    /// view, so this is its camera-to-scene matrix before the orthographic one (row vectors apply left to right).
    /// </summary>
    public static Matrix4x4 Projection(in Matrix4x4 modelview)
    {
        var ortho = Matrix4x4.CreateOrthographicOffCenter(0f, 1f, 0f, 1f, -1f, 1f);
        return Matrix4x4.Invert(modelview, out var undo) ? undo * ortho : ortho;
    }

    /// <summary>Surface units around the parent's origin onto the texture's unit square: the view's edges go to 0 and 1.</summary>
    public static Matrix4x4 MeshMatrix(Camera? camera)
    {
        if (!camera.Exists()) return Matrix4x4.Identity;
        float height = 2f * camera!.OrthographicSize, width = height * camera.Aspect;
        return Matrix4x4.CreateScale(1f / width, 1f / height, 0f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0f);
    }

    protected override void OnDestroy()
    {
        if (m_Mesh != null) DestroyImmediate(m_Mesh);
        m_Mesh = null;
    }
}
