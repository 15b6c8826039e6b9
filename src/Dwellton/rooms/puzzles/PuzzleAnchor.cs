using Engine;
using WendleMesh;

namespace Dwellton;

/// <summary>One place on a board. Its object is also the model of the piece that fits it.</summary>
public class PuzzleAnchor : Behaviour
{
    [Serialized] float m_MaximunSnapDistance = 0.3f;
    [Serialized] bool m_IsWheel;
    MeshAnimation?[]? m_Accepted;

    public float MaximunSnapDistance { get => m_MaximunSnapDistance; set => m_MaximunSnapDistance = value; }

    public bool IsWheel { get => m_IsWheel; set => m_IsWheel = value; }

    /// <summary>The pictures of every mesh animation source on the anchor's object, collected once.</summary>
    public MeshAnimation?[] AcceptedAnimations
    {
        get
        {
            if (m_Accepted != null) return m_Accepted;
            var sources = GetComponents<MeshAnimationSource>();
            m_Accepted = new MeshAnimation?[sources.Length];
            for (int i = 0; i < sources.Length; i++) m_Accepted[i] = sources[i].Animation;
            return m_Accepted;
        }
    }

    public bool Accepts(MeshAnimation? picture) => picture != null && Array.IndexOf(AcceptedAnimations, picture) >= 0;

    /// <summary>The picture a piece made from this place shows.</summary>
    public MeshAnimation? PieceAnimation => GetComponent<MeshAnimationSource>()?.Animation;

    /// <summary>The shape a piece made from this place is touched and rolled by.</summary>
    public Collider2D? PieceCollider => GetComponentInChildren<Collider2D>(includeInactive: true);
}
