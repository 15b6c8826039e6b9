using System.Numerics;

namespace Engine;

/// <summary>
/// A shader name plus named properties (colours, vectors, floats). The only shader so far is
/// <see cref="VertexColorShader"/>: vertex colour times <see cref="Color"/>, alpha blended, drawn back to front.
/// </summary>
public sealed class Material : EngineObject, ISerializationHooks
{
    public const string VertexColorShader = "Engine/VertexColor";
    public const string ColorProperty = "_Color";

    readonly Dictionary<string, Vector4> m_Vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    Color m_Color = Color.White;
    [Serialized] string m_Shader;
    // The properties as content stores them; the dictionaries are the live form.
    [Serialized] string[] m_VectorNames = Array.Empty<string>();
    [Serialized] Vector4[] m_VectorValues = Array.Empty<Vector4>();
    [Serialized] string[] m_FloatNames = Array.Empty<string>();
    [Serialized] float[] m_FloatValues = Array.Empty<float>();

    /// <summary>For the serializer: a material read from content.</summary>
    Material() : this(VertexColorShader) { }

    public Material(string shader = VertexColorShader)
    {
        m_Shader = string.IsNullOrEmpty(shader) ? VertexColorShader : shader;
        Name = m_Shader;
        m_Vectors[ColorProperty] = new Vector4(1f, 1f, 1f, 1f);
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        m_Shader = source.m_Shader;
        Name = source.Name;
        m_Color = source.m_Color;
        foreach (var kv in source.m_Vectors) m_Vectors[kv.Key] = kv.Value;
        foreach (var kv in source.m_Floats) m_Floats[kv.Key] = kv.Value;
    }

    /// <summary>Name of the shader the material draws with.</summary>
    public string Shader
    {
        get => m_Shader;
        set => m_Shader = string.IsNullOrEmpty(value) ? VertexColorShader : value;
    }

    /// <summary>The "_Color" property: multiplies every vertex colour. White by default.</summary>
    public Color Color
    {
        get => m_Color;
        set => SetColor(ColorProperty, value);
    }

    public bool HasProperty(string name) => m_Vectors.ContainsKey(name) || m_Floats.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        m_Vectors[name] = new Vector4(value.R, value.G, value.B, value.A);
        if (name == ColorProperty) m_Color = value;
    }

    /// <summary>The colour property, or clear black when the material has none of that name.</summary>
    public Color GetColor(string name)
        => m_Vectors.TryGetValue(name, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Clear;

    public void SetVector(string name, Vector4 value)
    {
        m_Vectors[name] = value;
        if (name == ColorProperty) m_Color = new Color(value.X, value.Y, value.Z, value.W);
    }

    public Vector4 GetVector(string name) => m_Vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetFloat(string name, float value) => m_Floats[name] = value;

    public float GetFloat(string name) => m_Floats.TryGetValue(name, out var f) ? f : 0f;

    /// <summary>Copies every property value from another material; the shader stays.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (var kv in source.m_Vectors) SetVector(kv.Key, kv.Value);
        foreach (var kv in source.m_Floats) m_Floats[kv.Key] = kv.Value;
    }

    void ISerializationHooks.OnBeforeSerialize()
    {
        m_VectorNames = m_Vectors.Keys.Order(StringComparer.Ordinal).ToArray();
        m_VectorValues = Array.ConvertAll(m_VectorNames, n => m_Vectors[n]);
        m_FloatNames = m_Floats.Keys.Order(StringComparer.Ordinal).ToArray();
        m_FloatValues = Array.ConvertAll(m_FloatNames, n => m_Floats[n]);
    }

    void ISerializationHooks.OnAfterDeserialize()
    {
        m_Shader = string.IsNullOrEmpty(m_Shader) ? VertexColorShader : m_Shader;
        for (int i = 0; i < Math.Min(m_VectorNames.Length, m_VectorValues.Length); i++)
            if (m_VectorNames[i] != null) SetVector(m_VectorNames[i], m_VectorValues[i]);
        for (int i = 0; i < Math.Min(m_FloatNames.Length, m_FloatValues.Length); i++)
            if (m_FloatNames[i] != null) m_Floats[m_FloatNames[i]] = m_FloatValues[i];
    }
}
