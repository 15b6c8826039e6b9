/*
 * Assigns one material to a set of mesh renderers, from OnStart when the flag is set or whenever
 * Swap is called. The renderers are the configured array, or else are gathered from the children
 * on first use and kept.
 */
using Engine;

namespace Dwellton.Utils;

/// <summary>Puts one material on its mesh renderers (only on those using the original one, when that is set).</summary>
public class MaterialSwap : Behaviour
{
    [Serialized] Material? m_Material;
    [Serialized] MeshRenderer?[]? m_Renderers;
    [Serialized] bool m_SwapOnStart = true;
    [Serialized] Material? m_OriginalMaterial;

    public Material? Material { get => m_Material; set => m_Material = value; }

    public Material? OriginalMaterial { get => m_OriginalMaterial; set => m_OriginalMaterial = value; }

    public bool SwapOnStart { get => m_SwapOnStart; set => m_SwapOnStart = value; }

    public MeshRenderer?[] Renderers
    {
        get
        {
            // An empty array counts as unset, so the search repeats on each read until it finds a
            // renderer.
            if (m_Renderers is { Length: > 0 }) return m_Renderers;
            return m_Renderers = GetComponentsInChildren<MeshRenderer>(true);
        }
        set => m_Renderers = value;
    }

    protected override void OnStart()
    {
        if (m_SwapOnStart) Swap();
    }

    public void Swap()
    {
        foreach (var r in Renderers)
        {
            if (!r.Exists()) continue;
            if (m_OriginalMaterial != null && r.SharedMaterial != m_OriginalMaterial) continue;
            r.SharedMaterial = m_Material;
        }
    }
}
