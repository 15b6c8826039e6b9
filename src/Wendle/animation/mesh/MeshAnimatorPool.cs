using Engine;

namespace WendleMesh;

/// <summary>Hands out its animators at random, each once per round, and never the last of a round first in the next.</summary>
public class MeshAnimatorPool : Behaviour
{
    [Serialized] List<MeshAnimator>? m_AllAnimators = new();
    List<MeshAnimator>? m_UnusedAnimators;

    /// <summary>A new list starts a new round.</summary>
    public List<MeshAnimator>? AllAnimators
    {
        get => m_AllAnimators;
        set
        {
            m_AllAnimators = value;
            m_UnusedAnimators = null;
        }
    }

    public List<MeshAnimator>? UnusedAnimators
    {
        get => m_UnusedAnimators;
        set => m_UnusedAnimators = value;
    }

    public MeshAnimator? NextAnimator
    {
        get
        {
            if (m_AllAnimators == null || m_AllAnimators.Count == 0) return null;
            if (m_UnusedAnimators == null || m_UnusedAnimators.Count == 0) m_UnusedAnimators = new List<MeshAnimator>(m_AllAnimators);
            if (m_UnusedAnimators.Count == 1)
            {
                var last = m_UnusedAnimators[0];
                m_UnusedAnimators = new List<MeshAnimator>(m_AllAnimators);
                // A pool of one has nothing else to give.
                if (m_UnusedAnimators.Count > 1) m_UnusedAnimators.Remove(last);
                return last;
            }
            int index = RandomSource.Range(0, m_UnusedAnimators.Count);
            var result = m_UnusedAnimators[index];
            m_UnusedAnimators.RemoveAt(index);
            return result;
        }
    }
}
