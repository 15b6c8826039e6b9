using System.Numerics;
using Engine;

namespace WendleUtils;

/// <summary>
/// A unit quad coloured from <see cref="From"/> to <see cref="To"/>, across or down. The vertices,
/// triangles and 8-bit vertex colours are kept up to date every frame; putting them into a mesh named
/// "Gradient" on the object's mesh filter waits for the engine's meshes.
/// </summary>
public class Gradient : Behaviour
{
    public GradientOrientation Orientation = GradientOrientation.Vertical;
    public Color From = Color.Black;
    public Color To = Color.White;

    readonly Color32[] m_Colors = new Color32[4];
    Vector3[]? m_Vertices;
    int[]? m_Triangles;

    internal Vector3[]? Vertices => m_Vertices;
    internal int[]? Triangles => m_Triangles;
    internal Color32[] Colors => m_Colors;

    protected override void OnUpdate() => UpdateColors();

    internal void UpdateColors()
    {
        if (m_Vertices == null)
        {
            // Top left, top right, bottom right, bottom left.
            m_Vertices = new[] { new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(-0.5f, -0.5f, 0f) };
            m_Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        }
        m_Colors[0] = From;
        m_Colors[2] = To;
        bool horizontal = Orientation == GradientOrientation.Horizontal;
        m_Colors[1] = horizontal ? To : From;
        m_Colors[3] = horizontal ? From : To;
    }
}
