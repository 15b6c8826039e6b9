/*
 * Gives a drop a random frame of its animation whenever it is enabled, so that drops differ.
 */
using Dwellton.Depth;
using Engine;
using WendleMesh;

namespace Dwellton;

/// <summary>A falling drop of syrup or a pinch of sprinkles.</summary>
public class IcecreamDrop : Behaviour
{
    [Serialized] MeshAnimator? m_MeshAnimator;
    [Serialized] Layer? m_Layer;

    public MeshAnimator? MeshAnimator => m_MeshAnimator.Exists() ? m_MeshAnimator : m_MeshAnimator = GetComponentInChildren<MeshAnimator>();
    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponent<Layer>();

    protected override void OnEnable()
    {
        // The pattern also demands at least one frame, as there would be nothing to draw from
        // otherwise.
        if (MeshAnimator is { Animation: { FrameCount: > 0 } animation } animator) animator.Stop(RandomSource.Range(0, animation.FrameCount));
    }
}
