using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the live particles of the system on its object into camera-facing quads: scene-space
/// vertices, 8-bit colours, uvs and triangles in arrays it owns and reuses (they grow, never shrink).
/// Four vertices per particle, corners in the order bottom-left, bottom-right, top-right, top-left.
/// </summary>
public sealed class ParticleSystemRenderer : Behaviour
{
    Vector3[] m_Vertices = Array.Empty<Vector3>();
    Color32[] m_Colors = Array.Empty<Color32>();
    Vector2[] m_Uvs = Array.Empty<Vector2>();
    int[] m_Triangles = Array.Empty<int>();
    ParticleSystem? m_System;

    public Vector3[] Vertices => m_Vertices;
    public Color32[] Colors => m_Colors;
    public Vector2[] Uvs => m_Uvs;
    public int[] Triangles => m_Triangles;

    /// <summary>Vertices written by the last <see cref="BuildMesh(Vector3, Vector3)"/>; the arrays may be longer.</summary>
    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Scene-space box around the last built quads (empty at the object's position when there were none).</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Builds quads facing a camera looking along +z with y up (the game's 2D cameras).</summary>
    public void BuildMesh() => BuildMesh(Vector3.UnitX, Vector3.UnitY);

    /// <summary>Builds quads facing a camera with this rotation.</summary>
    public void BuildMesh(Quaternion cameraRotation)
        => BuildMesh(Vector3.Transform(Vector3.UnitX, cameraRotation), Vector3.Transform(Vector3.UnitY, cameraRotation));

    /// <summary>
    /// Builds one quad per live particle, spanned by the camera's right and up directions, turned by the
    /// particle's rotation (positive degrees turn counter-clockwise as the camera sees it).
    /// </summary>
    public void BuildMesh(Vector3 cameraRight, Vector3 cameraUp)
    {
        m_System ??= GetComponent<ParticleSystem>();
        var ps = m_System;
        if (ps == null || !ps.Exists())
        {
            m_System = null;
            VertexCount = IndexCount = 0;
            Bounds = new Bounds(Transform.Position, Vector3.Zero);
            return;
        }
        var particles = ps.LiveParticles;
        Reserve(particles.Length);
        var toWorld = ps.SimulationToWorld;
        bool identity = toWorld.IsIdentity;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var centre = identity ? p.Position : Vector3.Transform(p.Position, toWorld);
            float half = p.Size * 0.5f;
            var (sin, cos) = MathF.SinCos(p.Rotation * EngineMath.Deg2Rad);
            var r = (cameraRight * cos + cameraUp * sin) * half;
            var u = (cameraUp * cos - cameraRight * sin) * half;
            int v = 4 * i;
            m_Vertices[v] = centre - r - u;
            m_Vertices[v + 1] = centre + r - u;
            m_Vertices[v + 2] = centre + r + u;
            m_Vertices[v + 3] = centre - r + u;
            Color32 c = p.Color;
            m_Colors[v] = m_Colors[v + 1] = m_Colors[v + 2] = m_Colors[v + 3] = c;
            float extent = half * 1.4142137f; // covers any rotation
            min = Vector3.Min(min, centre - new Vector3(extent));
            max = Vector3.Max(max, centre + new Vector3(extent));
        }
        VertexCount = 4 * particles.Length;
        IndexCount = 6 * particles.Length;
        if (particles.Length == 0) Bounds = new Bounds(Transform.Position, Vector3.Zero);
        else
        {
            var b = new Bounds();
            b.SetMinMax(min, max);
            Bounds = b;
        }
    }

    void Reserve(int particles)
    {
        int old = m_Vertices.Length / 4;
        if (old >= particles) return;
        int size = Math.Max(particles, Math.Max(16, old * 2));
        Array.Resize(ref m_Vertices, 4 * size);
        Array.Resize(ref m_Colors, 4 * size);
        Array.Resize(ref m_Uvs, 4 * size);
        Array.Resize(ref m_Triangles, 6 * size);
        // Uvs and triangles never change for a slot, so they are written once here.
        for (int i = old; i < size; i++)
        {
            int v = 4 * i, t = 6 * i;
            m_Uvs[v] = new Vector2(0f, 0f);
            m_Uvs[v + 1] = new Vector2(1f, 0f);
            m_Uvs[v + 2] = new Vector2(1f, 1f);
            m_Uvs[v + 3] = new Vector2(0f, 1f);
            m_Triangles[t] = v;
            m_Triangles[t + 1] = v + 1;
            m_Triangles[t + 2] = v + 2;
            m_Triangles[t + 3] = v;
            m_Triangles[t + 4] = v + 2;
            m_Triangles[t + 5] = v + 3;
        }
    }
}
