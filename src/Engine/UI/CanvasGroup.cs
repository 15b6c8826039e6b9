namespace Engine;

/// <summary>
/// Fades, disables or lets clicks through everything below it on a canvas: alpha multiplies down the tree,
/// and a group that is not interactable or does not block raycasts turns that off for the whole subtree
/// (unless a group below ignores its parents).
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float m_Alpha = 1f;

    public float Alpha
    {
        get => m_Alpha;
        set => m_Alpha = EngineMath.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts afresh instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}
