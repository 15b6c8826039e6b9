using System.Numerics;

namespace Engine;

/// <summary>
/// Keeps the enabled cameras and renderers and, in the drawing phase, builds one sorted draw list per camera.
/// The lists are handed to <see cref="Graphics.Backend"/> at the end of the frame, after the immediate GUI.
/// </summary>
internal sealed class RenderSystem : IWorldSystem
{
    readonly List<Camera> m_Cameras = new();
    readonly List<Renderer> m_Renderers = new();
    readonly FrameDrawList m_Frame = new();
    Camera[] m_Sorted = new Camera[4];
    long m_NextSerial;
    Material? m_DefaultMaterial;

    /// <summary>How many drawing phases have run; renderers stamp it to answer IsVisible.</summary>
    public int DrawCount { get; private set; }

    public FrameDrawList Frame => m_Frame;

    public int CameraCount => m_Cameras.Count;

    public int RendererCount => m_Renderers.Count;

    /// <summary>What renderers without a material draw with.</summary>
    public Material DefaultMaterial => m_DefaultMaterial ??= new Material { Name = "Default-VertexColor" };

    // ---- registration ----

    public void AddCamera(Camera camera)
    {
        if (m_Cameras.Contains(camera)) return;
        camera.m_Serial = ++m_NextSerial;
        m_Cameras.Add(camera);
    }

    public void RemoveCamera(Camera camera) => m_Cameras.Remove(camera);

    public void AddRenderer(Renderer renderer)
    {
        if (renderer.m_Slot >= 0) return;
        renderer.m_Serial = ++m_NextSerial;
        renderer.m_Slot = m_Renderers.Count;
        m_Renderers.Add(renderer);
    }

    public void RemoveRenderer(Renderer renderer)
    {
        int slot = renderer.m_Slot;
        if (slot < 0 || slot >= m_Renderers.Count || m_Renderers[slot] != renderer) return;
        // Order lives in the serial numbers, so a swap keeps removal O(1).
        int last = m_Renderers.Count - 1;
        var moved = m_Renderers[last];
        m_Renderers[slot] = moved;
        moved.m_Slot = slot;
        m_Renderers.RemoveAt(last);
        renderer.m_Slot = -1;
    }

    public Camera? FindMainCamera()
    {
        foreach (var c in m_Cameras)
            if (c.CompareTag(Camera.MainCameraTag)) return c;
        return null;
    }

    public Camera[] CopyCameras() => m_Cameras.ToArray();

    // ---- the frame ----

    void IWorldSystem.Draw() => BuildFrame();

    void IWorldSystem.FrameEnd() => Graphics.Backend?.Present(m_Frame);

    void IWorldSystem.Dispose()
    {
        m_Frame.Clear();
        m_Cameras.Clear();
        foreach (var r in m_Renderers) r.m_Slot = -1;
        m_Renderers.Clear();
        Camera.Current = null;
    }

    public void BuildFrame()
    {
        DrawCount++;
        m_Frame.Begin(World.Current.FrameCount, Screen.Width, Screen.Height);
        int cameraCount = SortCameras();
        try
        {
            for (int i = 0; i < cameraCount; i++)
            {
                var camera = m_Sorted[i];
                if (!camera.IsActiveAndEnabled) continue;
                Camera.Current = camera;
                Collect(camera, m_Frame.Next());
            }
        }
        finally
        {
            Camera.Current = null;
            Array.Clear(m_Sorted, 0, cameraCount);
        }
    }

    /// <summary>Cameras in ascending depth, ties in the order they were enabled. Insertion sort: there are few.</summary>
    int SortCameras()
    {
        int n = m_Cameras.Count;
        if (m_Sorted.Length < n) m_Sorted = new Camera[Math.Max(n, m_Sorted.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var c = m_Cameras[i];
            int j = i - 1;
            while (j >= 0 && Before(c, m_Sorted[j]))
            {
                m_Sorted[j + 1] = m_Sorted[j];
                j--;
            }
            m_Sorted[j + 1] = c;
        }
        return n;
    }

    static bool Before(Camera a, Camera b) => a.Depth < b.Depth || (a.Depth == b.Depth && a.m_Serial < b.m_Serial);

    void Collect(Camera camera, DrawList list)
    {
        var view = camera.WorldToCameraMatrix;
        var projection = camera.ProjectionMatrix;
        list.Begin(camera, view, projection);
        var viewProjection = list.ViewProjectionMatrix;
        var cameraTransform = camera.Transform;
        var eye = cameraTransform.Position;
        var forward = cameraTransform.Forward;
        int mask = camera.CullingMask;
        int stamp = DrawCount;
        for (int i = 0; i < m_Renderers.Count; i++)
        {
            var r = m_Renderers[i];
            if ((mask & (1 << r.SceneObject.Layer)) == 0) continue;
            var mesh = r.MeshToDraw;
            if (mesh == null) continue;
            var bounds = r.Bounds;
            if (!InFrustum(bounds, viewProjection)) continue;
            r.m_VisibleDraw = stamp;
            var material = r.SharedMaterial;
            if (!material.Exists()) material = DefaultMaterial;
            float depth = Vector3.Dot(bounds.Center - eye, forward);
            list.Add(new DrawItem(r, mesh, r.Transform.LocalToWorldMatrix, material, material.Color, depth, r.SortingOrder, r.m_Serial));
        }
        list.Sort();
    }

    /// <summary>False only when all eight corners are outside the same clip plane.</summary>
    internal static bool InFrustum(in Bounds bounds, in Matrix4x4 viewProjection)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        int all = 0b111111;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector4((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z, 1f);
            var c = Vector4.Transform(p, viewProjection);
            int code = 0;
            if (c.X < -c.W) code |= 1;
            if (c.X > c.W) code |= 2;
            if (c.Y < -c.W) code |= 4;
            if (c.Y > c.W) code |= 8;
            if (c.Z < 0f) code |= 16;
            if (c.Z > c.W) code |= 32;
            all &= code;
            if (all == 0) return true;
        }
        return false;
    }
}
