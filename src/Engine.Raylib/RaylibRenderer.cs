using System.Numerics;
using RL = Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Draws the engine's draw lists. Vertices are transformed on the CPU straight to window pixels (y flipped here,
/// once) and packed, triangle by triangle, into one large managed buffer of positions and colours. A full buffer,
/// the end of a camera, or the end of the frame flushes it: two buffer uploads and one mesh draw. The GPU meshes
/// rotate through a small ring so an upload never waits for the draw that used the previous contents.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    const int BatchVertices = 3 * 8192;
    const int RingSize = 3;
    // Raylib's screen projection maps z in [-1, 0] into its clip range; the middle keeps every vertex clear of it.
    const float PixelDepth = -0.5f;

    readonly Vector3[] m_Positions = new Vector3[BatchVertices];
    readonly Color32[] m_Colors = new Color32[BatchVertices];
    readonly RL.Mesh[] m_Meshes = new RL.Mesh[RingSize];
    RL.Material m_Material;
    Vector3[] m_Projected = new Vector3[256];
    Color32[] m_Tinted = new Color32[256];
    bool[] m_Behind = new bool[256];
    int m_Count;
    int m_NextMesh;
    bool m_Disposed;

    public RaylibRenderer()
    {
        for (int i = 0; i < RingSize; i++)
        {
            var mesh = new RL.Mesh(BatchVertices, BatchVertices / 3);
            mesh.AllocVertices();
            mesh.AllocColors();
            mesh.AllocTexCoords();
            RL.Raylib.UploadMesh(ref mesh, true);
            m_Meshes[i] = mesh;
        }
        m_Material = RL.Raylib.LoadMaterialDefault();
    }

    /// <summary>Mesh draws issued in the last presented frame.</summary>
    public int DrawCalls { get; private set; }

    public void Present(FrameDrawList frame)
    {
        DrawCalls = 0;
        int screenHeight = frame.ScreenHeight;
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        for (int l = 0; l < frame.Count; l++)
        {
            var list = frame[l];
            var vp = list.PixelViewport;
            int x0 = (int)MathF.Round(vp.X), y0 = (int)MathF.Round(vp.Y);
            int x1 = (int)MathF.Round(vp.X + vp.Width), y1 = (int)MathF.Round(vp.Y + vp.Height);
            if (x1 <= x0 || y1 <= y0) continue;
            RL.Raylib.BeginScissorMode(x0, screenHeight - y1, x1 - x0, y1 - y0);
            if (list.ClearFlags == CameraClearFlags.SolidColor) RL.Raylib.ClearBackground(ToRaylib(list.BackgroundColor));
            var toPixels = list.ViewProjectionMatrix * ClipToPixels(vp, screenHeight);
            var items = list.Items;
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var item = ref items[i];
                if (item.Mesh.IsDestroyed) continue;
                Append(item.Mesh, item.LocalToWorld * toPixels, item.Color);
            }
            Flush();
            RL.Raylib.EndScissorMode();
        }
        RL.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Clip space to window pixels with the origin at the top left, as raylib's screen projection expects.</summary>
    static Matrix4x4 ClipToPixels(Rect vp, int screenHeight)
    {
        float hw = vp.Width * 0.5f, hh = vp.Height * 0.5f;
        return new Matrix4x4(
            hw, 0f, 0f, 0f,
            0f, -hh, 0f, 0f,
            0f, 0f, 0f, 0f,
            vp.X + hw, screenHeight - vp.Y - hh, PixelDepth, 1f);
    }

    void Append(Mesh mesh, in Matrix4x4 toPixels, Color tint)
    {
        var vertices = mesh.VertexSpan;
        var colors = mesh.VertexColors;
        var triangles = mesh.TriangleSpan;
        int n = vertices.Length;
        if (m_Projected.Length < n)
        {
            int size = Math.Max(n, m_Projected.Length * 2);
            m_Projected = new Vector3[size];
            m_Tinted = new Color32[size];
            m_Behind = new bool[size];
        }

        bool plain = tint.R >= 1f && tint.G >= 1f && tint.B >= 1f && tint.A >= 1f;
        int tr = Scale(tint.R), tg = Scale(tint.G), tb = Scale(tint.B), ta = Scale(tint.A);
        var white = new Color32(255, 255, 255, 255);
        for (int i = 0; i < n; i++)
        {
            var c = Vector4.Transform(vertices[i], toPixels);
            // Perspective vertices behind the eye would fold over; their triangles are dropped (no clipping yet).
            bool behind = c.W <= 1e-6f;
            m_Behind[i] = behind;
            float inv = behind ? 0f : 1f / c.W;
            m_Projected[i] = new Vector3(c.X * inv, c.Y * inv, PixelDepth);
            var vc = colors.IsEmpty ? white : colors[i];
            m_Tinted[i] = plain ? vc : new Color32(Mul(vc.R, tr), Mul(vc.G, tg), Mul(vc.B, tb), Mul(vc.A, ta));
        }

        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if (m_Behind[a] || m_Behind[b] || m_Behind[c]) continue;
            if (m_Count + 3 > BatchVertices) Flush();
            m_Positions[m_Count] = m_Projected[a];
            m_Colors[m_Count++] = m_Tinted[a];
            m_Positions[m_Count] = m_Projected[b];
            m_Colors[m_Count++] = m_Tinted[b];
            m_Positions[m_Count] = m_Projected[c];
            m_Colors[m_Count++] = m_Tinted[c];
        }
    }

    static int Scale(float f) => (int)(Math.Clamp(f, 0f, 1f) * 256f + 0.5f);

    static byte Mul(byte value, int scale) => (byte)Math.Min(255, (value * scale) >> 8);

    void Flush()
    {
        if (m_Count == 0) return;
        var mesh = m_Meshes[m_NextMesh];
        m_NextMesh = (m_NextMesh + 1) % RingSize;
        fixed (Vector3* positions = m_Positions)
            RL.Raylib.UpdateMeshBuffer(mesh, RL.Mesh.VboIdIndexVertices, positions, m_Count * sizeof(Vector3), 0);
        fixed (Color32* colors = m_Colors)
            RL.Raylib.UpdateMeshBuffer(mesh, RL.Mesh.VboIdIndexColors, colors, m_Count * sizeof(Color32), 0);
        mesh.VertexCount = m_Count;
        mesh.TriangleCount = m_Count / 3;
        RL.Raylib.DrawMesh(mesh, m_Material, Matrix4x4.Identity);
        m_Count = 0;
        DrawCalls++;
    }

    static RL.Color ToRaylib(Color c)
    {
        Color32 b = c;
        return new RL.Color(b.R, b.G, b.B, b.A);
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        foreach (var mesh in m_Meshes) RL.Raylib.UnloadMesh(mesh);
        // Keeps raylib's default shader and texture; frees only what the material itself holds.
        RL.Raylib.UnloadMaterial(m_Material);
    }
}
