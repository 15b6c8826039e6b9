using Engine;

namespace WendleMesh;

/// <summary>Holds the animation an animator on the same object shows; setting another one makes it pull.</summary>
public class MeshAnimationSource : Behaviour, IMeshAnimatorSource
{
    [Serialized] MeshAnimation? m_Animation;

    public MeshAnimation? Animation
    {
        get => m_Animation;
        set
        {
            if (ReferenceEquals(m_Animation, value)) return;
            m_Animation = value;
            GetComponent<MeshAnimator>()?.Pull(false);
        }
    }
}
