using System.Numerics;

namespace Engine;

/// <summary>
/// A shader name plus named properties (colours, vectors, floats). The only shader so far is
/// <see cref="VertexColorShader"/>: vertex colour times <see cref="Color"/>, alpha blended, drawn back to front.
/// </summary>
public sealed class Material : EngineObject
{
    public const string VertexColorShader = "Engine/VertexColor";
    public const string ColorProperty = "_Color";

    readonly Dictionary<string, Vector4> m_Vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    Color m_Color = Color.White;
    string m_Shader;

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
}
