using System.Numerics;

namespace Engine;

/// <summary>A property a shader declares: its name, id, kind and the value a material has until it sets one.</summary>
public readonly struct ShaderProperty
{
    internal ShaderProperty(string name, ShaderPropertyType type, Vector4 defaultValue)
    {
        Name = name;
        Id = Shader.PropertyToId(name);
        Type = type;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public int Id { get; }
    public ShaderPropertyType Type { get; }

    /// <summary>Floats use X; colours are (r, g, b, a); textures have no default (they read as none: white where sampled).</summary>
    public Vector4 DefaultValue { get; }

    public float DefaultFloat => DefaultValue.X;
    public Color DefaultColor => new(DefaultValue.X, DefaultValue.Y, DefaultValue.Z, DefaultValue.W);
}
