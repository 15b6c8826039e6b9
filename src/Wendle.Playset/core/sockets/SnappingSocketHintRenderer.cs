/*
 * Runs after the camera renders: it turns the corners of the viewport into world positions,
 * collects the socket points between them from the acceptor's proximity maps, skips occupied or
 * blocked sockets and draws the mesh at the rest. Without a camera or an acceptor it stops before
 * the query; without a mesh or material it draws nothing.
 */
using System.Numerics;
using Engine;

namespace WendlePlayset.Sockets;

/// <summary>Draws a marker on every free, unblocked snapping socket in the camera's view, on top of what it drew.</summary>
public class SnappingSocketHintRenderer : Behaviour, IPostRenderHandler
{
    static bool s_IsEnabled = true;

    [Serialized] SnappingPieceAcceptor? m_SnappingPieceAcceptor;
    [Serialized] Material? m_Material;
    [Serialized] Mesh? m_Mesh;
    [Serialized] float m_MeshScale = 1f;
    Camera? m_Camera;
    /// <summary>
    /// Reused by each call so that the query need not allocate a list; it holds points only while
    /// RenderHints runs.
    /// </summary>
    readonly List<SocketProximityPoint> m_Points = new();

    static SnappingSocketHintRenderer() => EngineHost.RegisterStaticReset(static () => s_IsEnabled = true);

    /// <summary>Stored for scenes and tools; the renderer itself does not read it.</summary>
    public static bool IsEnabled
    {
        get => s_IsEnabled;
        set => s_IsEnabled = value;
    }

    public SnappingPieceAcceptor? SnappingPieceAcceptor
    {
        get => m_SnappingPieceAcceptor;
        set => m_SnappingPieceAcceptor = value;
    }

    public Material? Material
    {
        get => m_Material;
        set => m_Material = value;
    }

    public Mesh? Mesh
    {
        get => m_Mesh;
        set => m_Mesh = value;
    }

    public float MeshScale
    {
        get => m_MeshScale;
        // Only this setter clamps to 0..1, so 3 becomes 1; a serialized value reaches the field
        // unclamped.
        set => m_MeshScale = Math.Clamp(value, 0f, 1f);
    }

    public Camera? Camera => m_Camera.Exists() ? m_Camera : m_Camera = GetComponent<Camera>();

    void IPostRenderHandler.OnPostRender(Camera camera) => RenderHints();

    /// <summary>Draws the hints at once into the current target.</summary>
    public void RenderHints()
    {
        var camera = Camera;
        var acceptor = m_SnappingPieceAcceptor;
        if (camera == null || !acceptor.Exists()) return;
        var a = camera.ViewportToWorldPoint(Vector3.Zero);
        var b = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f));
        bool passSet = false;
        m_Points.Clear();
        // The query appends, hence the clear before it. A socket listed in two maps comes back
        // twice and is drawn twice.
        SocketProximityUtil.GetPoints(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), acceptor!.ProximityMaps, m_Points);
        var blockers = acceptor.BlockerMap;
        foreach (var point in m_Points)
        {
            var socket = point.Socket;
            if (socket == null || !m_Mesh.Exists() || !m_Material.Exists()) continue;
            if (!socket.IsEmpty || (blockers.Exists() && blockers!.IsBlocked(socket))) continue;
            // The material pass is set once, just before the first marker, so a view without free
            // sockets leaves the render state alone.
            if (!passSet)
            {
                m_Material!.SetPass(0);
                passSet = true;
            }
            var p = socket.Position;
            var matrix = Matrix4x4.CreateScale(m_MeshScale) * Matrix4x4.CreateTranslation(p.X, p.Y, camera.Depth);
            Graphics.DrawMeshNow(m_Mesh!, matrix);
        }
        m_Points.Clear();
    }
}
