namespace Engine;

/// <summary>
/// Fades, disables or lets clicks through everything below it on a canvas: alpha multiplies down the tree,
/// and a group that is not interactable or does not block raycasts turns that off for the whole subtree
/// (unless a group below ignores its parents).
/// </summary>
public sealed class CanvasGroup : Behaviour, ISerializationHooks
{
    [Serialized] float m_Alpha = 1f;
    [Serialized] bool m_Interactable = true;
    [Serialized] bool m_BlocksRaycasts = true;
    [Serialized] bool m_IgnoreParentGroups;

    public float Alpha
    {
        get => m_Alpha;
        set => m_Alpha = EngineMath.Clamp01(value);
    }

    public bool Interactable
    {
        get => m_Interactable;
        set => m_Interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => m_BlocksRaycasts;
        set => m_BlocksRaycasts = value;
    }

    /// <summary>Starts afresh instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups
    {
        get => m_IgnoreParentGroups;
        set => m_IgnoreParentGroups = value;
    }

    void ISerializationHooks.OnBeforeSerialize() { }

    void ISerializationHooks.OnAfterDeserialize() => Alpha = m_Alpha;
}
