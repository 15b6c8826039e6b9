using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the live particles of the system on its object as camera-facing quads: scene-space vertices,
/// 8-bit colours, uvs and triangles in arrays it owns and reuses (they grow, never shrink), copied into
/// a mesh of its own. Four vertices per particle, corners in the order bottom-left, bottom-right,
/// top-right, top-left. Without a material it draws with <see cref="DefaultMaterial"/>.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    const int DefaultTextureSize = 32;
    static Material? s_DefaultMaterial;

    Vector3[] m_Vertices = Array.Empty<Vector3>();
    Color32[] m_Colors = Array.Empty<Color32>();
    Vector2[] m_Uvs = Array.Empty<Vector2>();
    int[] m_Triangles = Array.Empty<int>();
    ParticleSystem? m_Particles;
    Mesh? m_Mesh;
    // What the mesh was last built for while a camera was drawing; outside drawing it is built on every ask.
    int m_BuiltFrame = -1, m_BuiltDraw = -1;
    Quaternion m_BuiltRotation;

    static ParticleSystemRenderer() => EngineHost.RegisterStaticReset(static () => s_DefaultMaterial = null);

    public Vector3[] Vertices => m_Vertices;
    public Color32[] Colors => m_Colors;
    public Vector2[] Uvs => m_Uvs;
    public int[] Triangles => m_Triangles;

    /// <summary>Vertices written by the last <see cref="BuildMesh(Vector3, Vector3)"/>; the arrays may be longer.</summary>
    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>
    /// The shared look of particles without a material of their own: a soft white disc (a small texture
    /// whose alpha falls off smoothly from the centre) times the vertex colour, alpha blended.
    /// </summary>
    public static Material DefaultMaterial
    {
        get
        {
            if (s_DefaultMaterial.Exists() && s_DefaultMaterial.MainTexture.Exists()) return s_DefaultMaterial;
            s_DefaultMaterial = new Material(ShaderNames.Texture) { Name = "Default-Particle", MainTexture = CreateSoftDisc(DefaultTextureSize) };
            return s_DefaultMaterial;
        }
    }

    /// <summary>A white texture of the given size whose alpha is 1 at the centre and eases to 0 at the inscribed circle.</summary>
    internal static Texture2D CreateSoftDisc(int size)
    {
        var texture = new Texture2D(size, size) { Name = "Default-Particle", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        var pixels = texture.GetRawPixels();
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float t = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)MathF.Round(t * t * (3f - 2f * t) * 255f));
            }
        texture.Apply();
        return texture;
    }

    internal override bool MeshInSceneSpace => true;

    internal override Material? FallbackMaterial => DefaultMaterial;

    internal override bool MeshKeptThroughFrame => false;

    /// <summary>The quads facing the camera being drawn (or the 2D facing outside drawing); null while no particle is alive.</summary>
    internal override Mesh? MeshToDraw
    {
        get
        {
            var camera = Camera.Current;
            if (camera == null) BuildMesh();
            else
            {
                var rotation = camera.Transform.Rotation;
                int frame = World.Current.FrameCount, draw = m_System?.DrawCount ?? -1;
                // Cameras facing the same way in one drawing pass share one build.
                if (frame != m_BuiltFrame || draw != m_BuiltDraw || rotation != m_BuiltRotation)
                {
                    BuildMesh(rotation);
                    (m_BuiltFrame, m_BuiltDraw, m_BuiltRotation) = (frame, draw, rotation);
                }
            }
            return IndexCount > 0 ? m_Mesh : null;
        }
    }

    Mesh DrawMesh => m_Mesh.Exists() ? m_Mesh : m_Mesh = new Mesh($"{Name} Particles");

    internal override void EngineDestroy()
    {
        base.EngineDestroy();
        if (m_Mesh.Exists()) DestroyImmediate(m_Mesh);
        m_Mesh = null;
    }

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
        m_BuiltFrame = -1;
        m_Particles ??= GetComponent<ParticleSystem>();
        var ps = m_Particles;
        if (ps == null || !ps.Exists())
        {
            m_Particles = null;
            VertexCount = IndexCount = 0;
            DrawMesh.Clear();
            return;
        }
        var particles = ps.LiveParticles;
        Reserve(particles.Length);
        var toWorld = ps.SimulationToWorld;
        bool identity = toWorld.IsIdentity;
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
        }
        VertexCount = 4 * particles.Length;
        IndexCount = 6 * particles.Length;
        // Clearing first keeps the triangles valid whichever way the count went; the mesh has room already.
        var mesh = DrawMesh;
        mesh.Clear();
        if (particles.Length == 0) return;
        mesh.SetVertices(m_Vertices.AsSpan(0, VertexCount));
        mesh.SetColors(m_Colors.AsSpan(0, VertexCount));
        mesh.SetUVs(m_Uvs.AsSpan(0, VertexCount));
        mesh.SetTriangles(m_Triangles.AsSpan(0, IndexCount));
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
        // Filling the mesh once at full size gives it room for every later build.
        var mesh = DrawMesh;
        mesh.Clear();
        mesh.SetVertices(m_Vertices);
        mesh.SetColors(m_Colors);
        mesh.SetUVs(m_Uvs);
        mesh.SetTriangles(m_Triangles);
    }
}
