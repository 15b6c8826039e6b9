using System.Numerics;

namespace Engine;

/// <summary>
/// Immediate-drawing state: a model-view and a projection matrix with a stack, the viewport, clears, and simple
/// triangle and quad drawing with the material of the last <see cref="Material.SetPass"/>. Every frame starts with an
/// identity model-view, the pixel projection of the target (origin bottom left) and the whole target as viewport.
/// </summary>
public static class GL
{
    /// <summary>Pairs of vertices, each pair a line one pixel wide.</summary>
    public const int Lines = 1;
    public const int Triangles = 4;
    public const int Quads = 7;

    static ImmediateDrawing State => World.Current.System<RenderSystem>().Immediate;

    public static void PushMatrix() => State.Push();

    public static void PopMatrix() => State.Pop();

    /// <summary>Model-view to identity.</summary>
    public static void LoadIdentity() => State.Modelview = Matrix4x4.Identity;

    /// <summary>Projection so that (0, 0) is the viewport's bottom left and (1, 1) its top right.</summary>
    public static void LoadOrtho() => State.SetProjection(ImmediateDrawing.Ortho(0f, 1f, 0f, 1f));

    /// <summary>Projection in the viewport's pixels, origin bottom left.</summary>
    public static void LoadPixelMatrix() => State.SetPixelProjection();

    public static void LoadPixelMatrix(float left, float right, float bottom, float top)
        => State.SetProjection(ImmediateDrawing.Ortho(left, right, bottom, top));

    /// <summary>Any projection to clip space (row vectors; x and y in -1..1 across the viewport), a camera's for instance.</summary>
    public static void LoadProjectionMatrix(in Matrix4x4 projection) => State.SetProjection(projection);

    /// <summary>Applies <paramref name="matrix"/> before the current model-view.</summary>
    public static void MultMatrix(in Matrix4x4 matrix) => State.Modelview = matrix * State.Modelview;

    public static Matrix4x4 Modelview
    {
        get => State.Modelview;
        set => State.Modelview = value;
    }

    /// <summary>The projection immediate drawing uses now.</summary>
    public static Matrix4x4 Projection => State.CurrentProjection;

    /// <summary>Draws into this part of the target (pixels, origin bottom left) from now on.</summary>
    public static void Viewport(Rect pixels) => State.SetViewport(pixels);

    /// <summary>Fills the viewport of the active target with a colour (depth is never kept, so clearing it does nothing).</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color backgroundColor)
    {
        if (clearColor) State.Clear(backgroundColor);
    }

    // ---- vertices one by one ----

    /// <summary>Starts collecting vertices: <see cref="Triangles"/> (three each) or <see cref="Quads"/> (four each).</summary>
    public static void Begin(int mode) => State.Begin(mode);

    public static void Color(Color color) => State.VertexColor = color;

    public static void TexCoord2(float u, float v) => State.VertexUv = new Vector2(u, v);

    public static void Vertex3(float x, float y, float z) => State.AddVertex(new Vector3(x, y, z));

    public static void Vertex(Vector3 position) => State.AddVertex(position);

    /// <summary>Draws what was collected since <see cref="Begin"/>.</summary>
    public static void End() => State.End();
}
