namespace Engine;

/// <summary>What kind of value a shader property holds.</summary>
public enum ShaderPropertyType
{
    Float,
    Color,
    Vector,
    Texture,
}
