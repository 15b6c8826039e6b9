using System.Numerics;

namespace Engine;

/// <summary>
/// A shader (by name) and values for its properties: floats, colours, vectors and textures, by name or by id
/// (<see cref="Engine.Shader.PropertyToId"/>). A property the material has not set reads as the shader's default;
/// one neither of them knows reads as zero (clear black, no texture). An unknown shader name draws like
/// <see cref="ShaderNames.VertexColor"/> and logs a warning once.
/// </summary>
public sealed class Material : EngineObject, ISerializationHooks
{
    public const string VertexColorShader = ShaderNames.VertexColor;
    public const string ColorProperty = Engine.Shader.ColorProperty;
    public const string MainTextureProperty = Engine.Shader.MainTextureProperty;

    static readonly HashSet<string> s_WarnedShaders = new(StringComparer.Ordinal);

    readonly Dictionary<int, Vector4> m_Vectors = new();
    readonly Dictionary<int, float> m_Floats = new();
    readonly Dictionary<int, Texture?> m_Textures = new();
    Color m_Color = Color.White;
    [Serialized] string m_Shader;
    [Serialized] int m_RenderQueue = -1;
    // The properties as content stores them, by name; the dictionaries by id are the live form.
    [Serialized] string[] m_VectorNames = Array.Empty<string>();
    [Serialized] Vector4[] m_VectorValues = Array.Empty<Vector4>();
    [Serialized] string[] m_FloatNames = Array.Empty<string>();
    [Serialized] float[] m_FloatValues = Array.Empty<float>();
    [Serialized] string[] m_TextureNames = Array.Empty<string>();
    [Serialized] Texture?[] m_TextureValues = Array.Empty<Texture?>();
    Shader? m_Resolved;
    int m_ResolvedVersion = -1;
    /// <summary>Moves on with every property change, so cached vertex stages know to run again.</summary>
    internal int m_PropertyVersion;

    static Material()
    {
        EngineHost.RegisterStaticReset(static () => { lock (s_WarnedShaders) s_WarnedShaders.Clear(); });
    }

    /// <summary>For the serializer: a material read from content.</summary>
    Material() : this(VertexColorShader) { }

    public Material(string shader = VertexColorShader)
    {
        m_Shader = string.IsNullOrEmpty(shader) ? VertexColorShader : shader;
        Name = m_Shader;
        m_Vectors[Engine.Shader.ColorId] = Vector4.One;
    }

    public Material(Shader shader) : this(shader?.Name ?? VertexColorShader) { }

    /// <summary>A copy with the same shader, render queue and property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        m_Shader = source.m_Shader;
        Name = source.Name;
        m_Color = source.m_Color;
        m_RenderQueue = source.m_RenderQueue;
        foreach (var kv in source.m_Vectors) m_Vectors[kv.Key] = kv.Value;
        foreach (var kv in source.m_Floats) m_Floats[kv.Key] = kv.Value;
        foreach (var kv in source.m_Textures) m_Textures[kv.Key] = kv.Value;
    }

    /// <summary>Name of the shader the material draws with.</summary>
    public string Shader
    {
        get => m_Shader;
        set
        {
            m_Shader = string.IsNullOrEmpty(value) ? VertexColorShader : value;
            m_ResolvedVersion = -1;
            m_PropertyVersion++;
        }
    }

    /// <summary>The registered shader for <see cref="Shader"/>; the vertex-colour one when that name is unknown.</summary>
    public Shader ResolvedShader
    {
        get
        {
            if (m_Resolved != null && m_ResolvedVersion == Engine.Shader.s_Version) return m_Resolved;
            var found = Engine.Shader.Find(m_Shader);
            if (found == null)
            {
                bool first;
                lock (s_WarnedShaders) first = s_WarnedShaders.Add(m_Shader);
                if (first) Log.Warning($"Shader '{m_Shader}' is not registered; material '{Name}' draws with {VertexColorShader}.", this);
                found = Engine.Shader.Find(VertexColorShader)!;
            }
            m_Resolved = found;
            m_ResolvedVersion = Engine.Shader.s_Version;
            return found;
        }
    }

    /// <summary>At equal depth a lower queue draws first. Reads the shader's until set; set -1 to follow it again.</summary>
    public int RenderQueue
    {
        get => m_RenderQueue >= 0 ? m_RenderQueue : ResolvedShader.RenderQueue;
        set => m_RenderQueue = value < 0 ? -1 : value;
    }

    /// <summary>The "_Color" property: multiplies every vertex colour. White by default.</summary>
    public Color Color
    {
        get => m_Color;
        set => SetColor(Engine.Shader.ColorId, value);
    }

    /// <summary>The "_MainTex" property.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(Engine.Shader.MainTextureId);
        set => SetTexture(Engine.Shader.MainTextureId, value);
    }

    public bool HasProperty(string name) => HasProperty(Engine.Shader.PropertyToId(name));

    /// <summary>True if the shader declares it or the material has set it.</summary>
    public bool HasProperty(int id)
        => m_Vectors.ContainsKey(id) || m_Floats.ContainsKey(id) || m_Textures.ContainsKey(id) || ResolvedShader.HasProperty(id);

    // ---- colours and vectors ----

    public void SetColor(string name, Color value) => SetColor(Engine.Shader.PropertyToId(name), value);

    public void SetColor(int id, Color value) => SetVector(id, new Vector4(value.R, value.G, value.B, value.A));

    /// <summary>The colour property, or clear black when neither the material nor its shader has one of that name.</summary>
    public Color GetColor(string name) => GetColor(Engine.Shader.PropertyToId(name));

    public Color GetColor(int id)
    {
        var v = GetVector(id);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetVector(string name, Vector4 value) => SetVector(Engine.Shader.PropertyToId(name), value);

    public void SetVector(int id, Vector4 value)
    {
        m_Vectors[id] = value;
        m_PropertyVersion++;
        if (id == Engine.Shader.ColorId) m_Color = new Color(value.X, value.Y, value.Z, value.W);
    }

    public Vector4 GetVector(string name) => GetVector(Engine.Shader.PropertyToId(name));

    public Vector4 GetVector(int id)
    {
        if (m_Vectors.TryGetValue(id, out var v)) return v;
        return ResolvedShader.TryGetProperty(id, out var p) && p.Type is ShaderPropertyType.Color or ShaderPropertyType.Vector ? p.DefaultValue : Vector4.Zero;
    }

    // ---- floats ----

    public void SetFloat(string name, float value) => SetFloat(Engine.Shader.PropertyToId(name), value);

    public void SetFloat(int id, float value)
    {
        m_Floats[id] = value;
        m_PropertyVersion++;
    }

    public float GetFloat(string name) => GetFloat(Engine.Shader.PropertyToId(name));

    public float GetFloat(int id)
    {
        if (m_Floats.TryGetValue(id, out float f)) return f;
        return ResolvedShader.TryGetProperty(id, out var p) && p.Type == ShaderPropertyType.Float ? p.DefaultFloat : 0f;
    }

    // ---- textures ----

    public void SetTexture(string name, Texture? value) => SetTexture(Engine.Shader.PropertyToId(name), value);

    public void SetTexture(int id, Texture? value)
    {
        m_Textures[id] = value;
        m_PropertyVersion++;
    }

    /// <summary>The texture, or null when none is set (or it was destroyed).</summary>
    public Texture? GetTexture(string name) => GetTexture(Engine.Shader.PropertyToId(name));

    public Texture? GetTexture(int id) => m_Textures.TryGetValue(id, out var t) && t.Exists() ? t : null;

    /// <summary>Copies every property value from another material; the shader stays.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (var kv in source.m_Vectors) SetVector(kv.Key, kv.Value);
        foreach (var kv in source.m_Floats) m_Floats[kv.Key] = kv.Value;
        foreach (var kv in source.m_Textures) m_Textures[kv.Key] = kv.Value;
        m_PropertyVersion++;
    }

    /// <summary>Makes this the material that <see cref="Graphics.DrawMeshNow(Mesh, in Matrix4x4)"/> and <see cref="GL"/> draw with.</summary>
    public bool SetPass(int pass = 0)
    {
        Graphics.PassMaterial = this;
        return pass == 0;
    }

    void ISerializationHooks.OnBeforeSerialize()
    {
        m_VectorNames = Names(m_Vectors.Keys);
        m_VectorValues = Array.ConvertAll(m_VectorNames, n => m_Vectors[Engine.Shader.PropertyToId(n)]);
        m_FloatNames = Names(m_Floats.Keys);
        m_FloatValues = Array.ConvertAll(m_FloatNames, n => m_Floats[Engine.Shader.PropertyToId(n)]);
        m_TextureNames = Names(m_Textures.Keys);
        m_TextureValues = Array.ConvertAll(m_TextureNames, n => m_Textures[Engine.Shader.PropertyToId(n)]);
    }

    static string[] Names(IEnumerable<int> ids)
    {
        var names = ids.Select(Engine.Shader.IdToName).ToArray();
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    void ISerializationHooks.OnAfterDeserialize()
    {
        m_PropertyVersion++;
        m_Shader = string.IsNullOrEmpty(m_Shader) ? VertexColorShader : m_Shader;
        m_ResolvedVersion = -1;
        for (int i = 0; i < Math.Min(m_VectorNames.Length, m_VectorValues.Length); i++)
            if (m_VectorNames[i] != null) SetVector(m_VectorNames[i], m_VectorValues[i]);
        for (int i = 0; i < Math.Min(m_FloatNames.Length, m_FloatValues.Length); i++)
            if (m_FloatNames[i] != null) SetFloat(m_FloatNames[i], m_FloatValues[i]);
        for (int i = 0; i < Math.Min(m_TextureNames.Length, m_TextureValues.Length); i++)
            if (m_TextureNames[i] != null) SetTexture(m_TextureNames[i], m_TextureValues[i]);
    }
}
