/*
 * Grows one poured topping by stepping its mesh animator one index at a time, with a bounce and a
 * splat effect as feedback. IsSameSyrup tells a caller whether two pours match, the case
 * IncreaseSyrup is for. The components are looked up on first use and kept in the serialized
 * fields.
 */
using Dwellton.Depth;
using Dwellton.Utils;
using Engine;
using WendleMesh;

namespace Dwellton;

/// <summary>A layer of syrup or sprinkles on a scoop; the same one poured again makes it grow.</summary>
public class IcecreamSyrup : Behaviour
{
    public SceneObject? Prefab_StackOnTopSplatParticles;
    [Serialized] Layer? m_Layer;
    [Serialized] MeshAnimationSource? m_MeshAnimationSource;
    [Serialized] MeshAnimator? m_MeshAnimator;
    [Serialized] BounceScale? m_BounceScale;

    public Layer? Layer => m_Layer.Exists() ? m_Layer : m_Layer = GetComponentInParent<Layer>(includeInactive: true);
    public MeshAnimationSource? MeshAnimationSource => m_MeshAnimationSource.Exists() ? m_MeshAnimationSource : m_MeshAnimationSource = GetComponentInChildren<MeshAnimationSource>(includeInactive: true);
    public MeshAnimator? MeshAnimator => m_MeshAnimator.Exists() ? m_MeshAnimator : m_MeshAnimator = GetComponentInChildren<MeshAnimator>(includeInactive: true);
    public BounceScale? BounceScale => m_BounceScale.Exists() ? m_BounceScale : m_BounceScale = GetComponentInChildren<BounceScale>(includeInactive: true);

    /// <summary>
    /// Matches by reference on the Animation of both sources; a missing syrup, or a missing source
    /// on either side, gives false.
    /// </summary>
    public bool IsSameSyrup(IcecreamSyrup syrup)
        => syrup.Exists() && MeshAnimationSource is { } mine && syrup.MeshAnimationSource is { } theirs && ReferenceEquals(mine.Animation, theirs.Animation);

    /// <summary>
    /// Growth stops at LastIndex: at index 1 with LastIndex 2 it plays 2, while at 2 it only
    /// bounces.
    /// </summary>
    public void IncreaseSyrup()
    {
        if (MeshAnimator is { } animator && animator.CurrentIndex < animator.LastIndex) animator.Play(animator.CurrentIndex + 1);
        BounceScale?.Bounce(0.1f);
    }

    public void EmitStackOnTopSplatParticles()
    {
        if (!Prefab_StackOnTopSplatParticles.Exists()) return;
        var copy = RoomCopy.Make(Prefab_StackOnTopSplatParticles, this, Transform.Position);
        copy.SetActive(true);
        if (Layer is { } layer && copy.GetComponent<Layer>() is { } own) layer.Add(own);
    }
}
