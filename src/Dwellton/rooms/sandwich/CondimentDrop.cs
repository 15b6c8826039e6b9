/*
 * Carries the template of the layer a drop turns into, and shows a random frame of its animation
 * so that drops differ. Landing code calls GetNewCondimentObject for a live copy.
 */
using Engine;
using WendleMesh;

namespace Dwellton;

/// <summary>A falling drop of a condiment; it becomes a condiment layer where it lands.</summary>
public class CondimentDrop : Behaviour
{
    public SceneObject? Prefab_Condiment;
    [Serialized] MeshAnimator? m_MeshAnimator;

    public MeshAnimator? MeshAnimator { get => m_MeshAnimator; set => m_MeshAnimator = value; }

    /// <summary>
    /// Reads the template's own component, not a copy; changing it would change later layers.
    /// </summary>
    public Condiment? Condiment => Prefab_Condiment.Exists() ? Prefab_Condiment.GetComponent<Condiment>() : null;

    protected override void OnCreate()
    {
        // An animation with no frames is left alone, as there is no index to draw.
        if (!m_MeshAnimator.Exists() || m_MeshAnimator.Animation is not { FrameCount: > 0 } animation) return;
        m_MeshAnimator.Stop(RandomSource.Range(0, animation.FrameCount));
    }

    public Condiment? GetNewCondimentObject()
    {
        if (!Prefab_Condiment.Exists()) return null;
        var copy = RoomCopy.Make(Prefab_Condiment, this, Transform.Position);
        copy.SetActive(true);
        return copy.GetComponent<Condiment>();
    }
}
