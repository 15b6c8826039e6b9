using Engine;
using WendleMesh;

namespace Dwellton;

/// <summary>Parks its mesh animator on a random frame at start, so props sharing one animation rest apart.</summary>
public class RandomMeshAnimatorFrameOnStart : Behaviour
{
    MeshAnimator? m_MeshAnimator;

    public MeshAnimator? MeshAnimator => m_MeshAnimator.Exists() ? m_MeshAnimator : m_MeshAnimator = GetComponent<MeshAnimator>();

    protected override void OnStart()
    {
        var animator = MeshAnimator;
        int count = animator?.Animation?.FrameCount ?? 0;
        if (animator == null || count == 0) return;
        animator.Stop(RandomSource.Range(0, count));
    }
}
