using System.Numerics;
using Engine;

namespace WendleUtils;

/// <summary>
/// A unit quad coloured from <see cref="From"/> to <see cref="To"/>, across or down: a mesh named "Gradient"
/// put on the object's mesh filter (a filter, and a mesh renderer when the object has no renderer, are added
/// if missing), whose 8-bit vertex colours follow the two colours every frame.
/// </summary>
public class Gradient : Behaviour
{
    public GradientOrientation Orientation = GradientOrientation.Vertical;
    public Color From = Color.Black;
    public Color To = Color.White;

    readonly Color32[] m_Colors = new Color32[4];
    Mesh? m_Mesh;
    Vector3[]? m_Vertices;
    int[]? m_Triangles;

    internal Vector3[]? Vertices => m_Vertices;
    internal int[]? Triangles => m_Triangles;
    internal Color32[] Colors => m_Colors;
    internal Mesh? Mesh => m_Mesh;

    protected override void OnUpdate() => UpdateColors();

    protected override void OnDestroy()
    {
        if (m_Mesh.Exists()) Destroy(m_Mesh);
        m_Mesh = null;
    }

    internal void UpdateColors()
    {
        bool created = false;
        if (!m_Mesh.Exists())
        {
            CreateMesh();
            created = true;
        }
        Color32 from = From, to = To;
        bool horizontal = Orientation == GradientOrientation.Horizontal;
        Color32 second = horizontal ? to : from, fourth = horizontal ? from : to;
        if (!created && m_Colors[0] == from && m_Colors[1] == second && m_Colors[2] == to && m_Colors[3] == fourth) return;
        m_Colors[0] = from;
        m_Colors[1] = second;
        m_Colors[2] = to;
        m_Colors[3] = fourth;
        m_Mesh!.SetColors(m_Colors);
    }

    void CreateMesh()
    {
        // Top left, top right, bottom right, bottom left.
        m_Vertices ??= new[] { new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(-0.5f, -0.5f, 0f) };
        m_Triangles ??= new[] { 0, 1, 2, 0, 2, 3 };
        m_Mesh = new Mesh("Gradient");
        m_Mesh.SetVertices(m_Vertices);
        m_Mesh.SetTriangles(m_Triangles);
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.SharedMesh = m_Mesh;
        if (GetComponent<Renderer>() == null) SceneObject.AddComponent<MeshRenderer>();
    }
}
