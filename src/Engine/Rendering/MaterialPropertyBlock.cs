/*
 * Keeps float, vector and texture overrides in three separate dictionaries keyed by property id;
 * calls that take a name turn it into an id through Shader.PropertyToId first. Colours live in the
 * vector dictionary, so a colour and a vector set under one id replace each other. The public
 * getters turn an absent entry into zero, clear or null, while the internal TryGet methods also
 * report whether the entry is there. Setters and Clear move m_Version on without comparing old and
 * new values.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Property values for one renderer that override its material's without copying the material. A renderer keeps its
/// own copy: change the block, then give it back with <see cref="Renderer.SetPropertyBlock"/>.
/// </summary>
public sealed class MaterialPropertyBlock
{
    readonly Dictionary<int, float> m_Floats = new();
    readonly Dictionary<int, Vector4> m_Vectors = new();
    readonly Dictionary<int, Texture?> m_Textures = new();

    /// <summary>Moves on with every change, so cached vertex stages know to run again.</summary>
    internal int m_Version;

    /// <summary>
    /// Counts entries, not usable values: a texture set to null or destroyed later still makes the
    /// block non-empty.
    /// </summary>
    public bool IsEmpty => m_Floats.Count == 0 && m_Vectors.Count == 0 && m_Textures.Count == 0;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToId(name), value);
    public void SetFloat(int id, float value)
    {
        m_Floats[id] = value;
        m_Version++;
    }

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToId(name), value);
    public void SetVector(int id, Vector4 value)
    {
        m_Vectors[id] = value;
        m_Version++;
    }

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToId(name), value);
    public void SetColor(int id, Color value) => SetVector(id, new Vector4(value.R, value.G, value.B, value.A));
    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToId(name), value);
    public void SetTexture(int id, Texture? value)
    {
        m_Textures[id] = value;
        m_Version++;
    }

    public float GetFloat(string name) => GetFloat(Shader.PropertyToId(name));
    /// <summary>
    /// An unset float and one stored as 0 both read as 0; HasProperty tells them apart.
    /// </summary>
    public float GetFloat(int id) => m_Floats.TryGetValue(id, out float f) ? f : 0f;
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToId(name));
    public Vector4 GetVector(int id) => m_Vectors.TryGetValue(id, out var v) ? v : Vector4.Zero;
    public Color GetColor(string name) => GetColor(Shader.PropertyToId(name));
    public Color GetColor(int id) => m_Vectors.TryGetValue(id, out var v) ? new Color(v.X, v.Y, v.Z, v.W) : Color.Clear;
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToId(name));
    public Texture? GetTexture(int id) => m_Textures.TryGetValue(id, out var t) && t.Exists() ? t : null;

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToId(name));
    public bool HasProperty(int id) => m_Floats.ContainsKey(id) || m_Vectors.ContainsKey(id) || m_Textures.ContainsKey(id);

    public void Clear()
    {
        m_Floats.Clear();
        m_Vectors.Clear();
        m_Textures.Clear();
        // Goes up instead of restarting at 0, or a cache that remembered version 5 would match
        // again after five new changes.
        m_Version++;
    }

    internal bool TryGetFloat(int id, out float value) => m_Floats.TryGetValue(id, out value);
    internal bool TryGetVector(int id, out Vector4 value) => m_Vectors.TryGetValue(id, out value);

    internal bool TryGetTexture(int id, out Texture? value)
    {
        if (m_Textures.TryGetValue(id, out value))
        {
            // A null or destroyed texture still returns true with a null value, meaning "set to
            // none"; false means the block has no entry for the id.
            if (!value.Exists()) value = null;
            return true;
        }
        return false;
    }

    /// <summary>Makes this block hold exactly what another holds; no allocation once the dictionaries have room.</summary>
    internal void CopyFrom(MaterialPropertyBlock source)
    {
        // Without this check, Clear would empty the source before it is read.
        if (ReferenceEquals(source, this)) return;
        Clear();
        foreach (var kv in source.m_Floats) m_Floats[kv.Key] = kv.Value;
        foreach (var kv in source.m_Vectors) m_Vectors[kv.Key] = kv.Value;
        foreach (var kv in source.m_Textures) m_Textures[kv.Key] = kv.Value;
        m_Version++;
    }
}
