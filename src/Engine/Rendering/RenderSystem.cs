using System.Numerics;

namespace Engine;

/// <summary>
/// Keeps the enabled cameras and renderers and, in the drawing phase, builds one sorted draw list per camera, running
/// every item's vertex stage. Lists into render textures are drawn by the device at once; the frame (screen lists and
/// immediate drawing) is handed to <see cref="Graphics.Backend"/> at the end of the frame, after the immediate GUI.
/// </summary>
internal sealed class RenderSystem : IWorldSystem
{
    readonly List<Camera> m_Cameras = new();
    readonly List<Renderer> m_Renderers = new();
    readonly List<TextMesh> m_Texts = new();
    readonly List<IDrawContributor> m_Contributors = new();
    readonly FrameDrawList m_Frame = new();
    readonly DrawList m_OnDemand = new();
    readonly List<IPostRenderHandler> m_Handlers = new();
    readonly List<QueuedMesh> m_Queued = new();
    // Copies of the blocks given with queued meshes, reused frame after frame so a steady frame allocates nothing.
    readonly List<MaterialPropertyBlock> m_QueuedBlocks = new();
    int m_QueuedBlockCount;
    readonly List<Renderer> m_VisibilityChanged = new();

    /// <summary>A mesh given to <see cref="Graphics.DrawMesh(Mesh, in Matrix4x4, Material?, int, Camera?, MaterialPropertyBlock?)"/> for this frame.</summary>
    readonly record struct QueuedMesh(Mesh Mesh, Matrix4x4 Matrix, Material? Material, int Layer, Camera? Camera, MaterialPropertyBlock? Block, int SortingOrder);

    // Queued meshes sort after renderers among equals, in the order they were queued.
    const long QueuedSerialBase = long.MaxValue / 2;
    Camera[] m_Sorted = new Camera[4];
    long m_NextSerial;
    Material? m_DefaultMaterial;
    Mesh? m_BlitQuad;

    public RenderSystem()
    {
        Immediate = new ImmediateDrawing(this);
    }

    /// <summary>How many drawing phases have run; renderers stamp it to answer IsVisible.</summary>
    public int DrawCount { get; private set; }

    public FrameDrawList Frame => m_Frame;

    public ImmediateDrawing Immediate { get; }

    public TemporaryRenderTextures Temporaries { get; } = new();

    public MaterialPropertyBlock BlitBlock { get; } = new();

    /// <summary>A 1 x 1 quad from (0, 0) to (1, 1) for blits.</summary>
    public Mesh BlitQuad => m_BlitQuad.Exists() ? m_BlitQuad : m_BlitQuad = Primitives.CreateQuad(Vector2.Zero, "Blit quad");

    public int CameraCount => m_Cameras.Count;

    public int RendererCount => m_Renderers.Count;

    /// <summary>What renderers without a material draw with.</summary>
    public Material DefaultMaterial => m_DefaultMaterial.Exists() ? m_DefaultMaterial : m_DefaultMaterial = new Material { Name = "Default-VertexColor" };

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
        // The first serial stays: re-enabled renderers keep their place among equals.
        if (renderer.m_Serial == 0) renderer.m_Serial = ++m_NextSerial;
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
        if (renderer.m_WasVisible)
        {
            renderer.m_WasVisible = false;
            renderer.NotifyVisibility(false);
        }
    }

    public void AddText(TextMesh text)
    {
        if (!m_Texts.Contains(text)) m_Texts.Add(text);
    }

    public void RemoveText(TextMesh text) => m_Texts.Remove(text);

    public Camera? FindMainCamera()
    {
        foreach (var c in m_Cameras)
            if (c.CompareTag(Camera.MainCameraTag)) return c;
        return null;
    }

    public Camera[] CopyCameras() => m_Cameras.ToArray();

    public void AddContributor(IDrawContributor contributor)
    {
        if (!m_Contributors.Contains(contributor)) m_Contributors.Add(contributor);
    }

    // ---- the frame ----

    void IWorldSystem.Draw() => BuildFrame();

    /// <summary>
    /// Queues a mesh for every camera's list of this frame (or one camera's), drawn like a renderer's. The block's
    /// values are copied now, so the caller may change it for its next draw at once.
    /// </summary>
    public void Queue(Mesh mesh, in Matrix4x4 matrix, Material? material, int layer, Camera? camera, MaterialPropertyBlock? block, int sortingOrder)
        => m_Queued.Add(new QueuedMesh(mesh, matrix, material, Math.Clamp(layer, 0, 31), camera, CopyOf(block), sortingOrder));

    MaterialPropertyBlock? CopyOf(MaterialPropertyBlock? block)
    {
        if (block == null || block.IsEmpty) return null;
        if (m_QueuedBlockCount == m_QueuedBlocks.Count) m_QueuedBlocks.Add(new MaterialPropertyBlock());
        var copy = m_QueuedBlocks[m_QueuedBlockCount++];
        copy.CopyFrom(block);
        return copy;
    }

    void IWorldSystem.FrameEnd()
    {
        m_Queued.Clear();
        m_QueuedBlockCount = 0;
        Graphics.Backend?.Present(m_Frame);
        if (Graphics.Backend is SoftwareRenderer software && ScreenCapture.TakeRequest() is { } path) WriteCapture(software, path);
        Temporaries.Age(World.Current.FrameCount);
    }

    void IWorldSystem.Dispose()
    {
        m_Frame.Clear();
        m_Queued.Clear();
        m_QueuedBlocks.Clear();
        m_QueuedBlockCount = 0;
        m_Cameras.Clear();
        foreach (var r in m_Renderers) r.m_Slot = -1;
        m_Renderers.Clear();
        m_Texts.Clear();
        m_Contributors.Clear();
        Temporaries.Clear();
        Camera.Current = null;
    }

    static void WriteCapture(SoftwareRenderer software, string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            FileWrites.WriteAllBytes(path, software.EncodeToPNG());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot '{path}' could not be written: {ex.Message}");
        }
    }

    public void BuildFrame()
    {
        DrawCount++;
        m_Frame.Begin(World.Current.FrameCount, Screen.Width, Screen.Height);
        Immediate.FrameStart();
        for (int i = 0; i < m_Texts.Count; i++) m_Texts[i].RefreshIfNeeded();
        int cameraCount = SortCameras();
        try
        {
            for (int i = 0; i < cameraCount; i++)
            {
                var camera = m_Sorted[i];
                if (!camera.IsActiveAndEnabled) continue;
                var list = m_Frame.Next();
                Collect(camera, list);
                if (list.Target != null) Graphics.Device.Render(list);
                PostRender(camera);
                Camera.RaiseRendered(camera);
            }
        }
        finally
        {
            Camera.Current = null;
            Array.Clear(m_Sorted, 0, cameraCount);
        }
        Immediate.FrameLists();
        NotifyVisibilityChanges();
    }

    // Changes are gathered first: a handler may switch renderers off, which reorders the renderer list.
    void NotifyVisibilityChanges()
    {
        int stamp = DrawCount;
        for (int i = 0; i < m_Renderers.Count; i++)
        {
            var r = m_Renderers[i];
            if ((r.m_VisibleDraw == stamp) != r.m_WasVisible) m_VisibilityChanged.Add(r);
        }
        for (int i = 0; i < m_VisibilityChanged.Count; i++)
        {
            var r = m_VisibilityChanged[i];
            bool visible = r.m_VisibleDraw == stamp && r.m_Slot >= 0;
            if (visible == r.m_WasVisible) continue;
            r.m_WasVisible = visible;
            r.NotifyVisibility(visible);
        }
        m_VisibilityChanged.Clear();
    }

    /// <summary>Runs the camera object's post-render handlers with GL aimed at the camera; GL and the active target are put back after.</summary>
    void PostRender(Camera camera)
    {
        camera.SceneObject.GetComponents(m_Handlers);
        if (m_Handlers.Count == 0) return;
        var previousTarget = RenderTexture.Active;
        RenderTexture.Active = camera.TargetTexture;
        Immediate.Push();
        Immediate.SetViewport(camera.PixelRect);
        Immediate.SetProjection(camera.ProjectionMatrix);
        Immediate.Modelview = camera.WorldToCameraMatrix;
        foreach (var handler in m_Handlers)
        {
            if (handler is Behaviour { IsActiveAndEnabled: false }) continue;
            try { handler.OnPostRender(camera); }
            catch (Exception ex) { Log.Exception(ex, handler as EngineObject); }
        }
        m_Handlers.Clear();
        Immediate.Pop();
        RenderTexture.Active = previousTarget;
    }

    /// <summary>Camera.Render(): into its texture at once, or onto the screen as part of this frame.</summary>
    public void RenderNow(Camera camera)
    {
        for (int i = 0; i < m_Texts.Count; i++) m_Texts[i].RefreshIfNeeded();
        var previous = Camera.Current;
        try
        {
            if (camera.TargetTexture != null)
            {
                Collect(camera, m_OnDemand);
                Graphics.Device.Render(m_OnDemand);
                m_OnDemand.Release();
                // A render on demand runs the camera's post-render handlers and the notice, like a frame's.
                PostRender(camera);
                Camera.RaiseRendered(camera);
            }
            else
            {
                Collect(camera, m_Frame.Next());
                PostRender(camera);
                Camera.RaiseRendered(camera);
                Immediate.FrameLists();
            }
        }
        finally
        {
            Camera.Current = previous;
        }
    }

    /// <summary>Cameras into render textures first, then the rest; each part in ascending depth, ties in the order they were enabled.</summary>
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

    static bool Before(Camera a, Camera b)
    {
        bool ta = a.TargetTexture != null, tb = b.TargetTexture != null;
        if (ta != tb) return ta;
        return a.Depth < b.Depth || (a.Depth == b.Depth && a.m_Serial < b.m_Serial);
    }

    void Collect(Camera camera, DrawList list)
    {
        Camera.Current = camera;
        var view = camera.WorldToCameraMatrix;
        var projection = camera.ProjectionMatrix;
        list.BeginCamera(camera, view, projection);
        var viewProjection = list.ViewProjectionMatrix;
        var cameraTransform = camera.Transform;
        var eye = cameraTransform.Position;
        var forward = cameraTransform.Forward;
        int mask = camera.CullingMask;
        int stamp = DrawCount;
        float time = (float)World.Current.Time;
        var defaultMaterial = DefaultMaterial;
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
            if (!material.Exists()) material = r.FallbackMaterial ?? defaultMaterial;
            float depth = Vector3.Dot(bounds.Center - eye, forward);
            var localToWorld = r.MeshInSceneSpace ? Matrix4x4.Identity : r.Transform.LocalToWorldMatrix;
            list.Add(r, mesh, localToWorld, material, r.m_Block, depth, r.SortingOrder, r.m_Serial, time);
        }
        for (int i = 0; i < m_Queued.Count; i++)
        {
            var q = m_Queued[i];
            if (q.Camera != null && q.Camera != camera) continue;
            if ((mask & (1 << q.Layer)) == 0 || q.Mesh.m_IsDestroyed || !q.Mesh.IsDrawable) continue;
            var bounds = Renderer.Transformed(q.Mesh.Bounds, q.Matrix);
            if (!InFrustum(bounds, viewProjection)) continue;
            var material = q.Material.Exists() ? q.Material : defaultMaterial;
            float depth = Vector3.Dot(bounds.Center - eye, forward);
            list.Add(null, q.Mesh, q.Matrix, material, q.Block, depth, q.SortingOrder, QueuedSerialBase + i, time);
        }
        foreach (var c in m_Contributors) c.AddCameraItems(camera, list);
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
