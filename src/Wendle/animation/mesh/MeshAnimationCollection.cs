/*
 * Keeps an array of animations and hands out a by-name lookup built from it on first request.
 * Assigning different content stores a filtered array and drops the cached lookup, so the next
 * read rebuilds it; loading passes the stored array through that same setter.
 */
using Engine;
using WendleMesh.Internal;

namespace WendleMesh;

/// <summary>Mesh animations grouped by name: each once, none missing.</summary>
public class MeshAnimationCollection : OptionAsset
{
    [Serialized] MeshAnimation[]? m_Animations;
    Dictionary<string, MeshAnimation>? m_Dictionary;

    public MeshAnimation[]? Animations
    {
        get => m_Animations;
        set
        {
            var unique = ArrayUtil.UniqueAndNotNull(value);
            if (ArrayUtil.Equal(unique, m_Animations)) return;
            m_Animations = unique;
            m_Dictionary = null;
        }
    }

    /// <summary>A new copy of the name-to-animation map; of two with one name the first wins.</summary>
    public Dictionary<string, MeshAnimation> Dictionary
    {
        get
        {
            if (m_Dictionary == null)
            {
                m_Dictionary = new Dictionary<string, MeshAnimation>();
                if (m_Animations != null)
                    foreach (var a in m_Animations)
                        if (a != null) m_Dictionary.TryAdd(a.Name, a);
            }
            // Callers can change their copy without touching the cache.
            return new Dictionary<string, MeshAnimation>(m_Dictionary);
        }
    }

    public bool Contains(MeshAnimation? animation) => animation != null && m_Animations != null && Array.IndexOf(m_Animations, animation) >= 0;

    public void Normalize()
    {
        var stored = m_Animations;
        // Clearing the field first makes the setter compare with null, so a non-empty array that
        // is already unique still passes the early return and drops the cached lookup.
        m_Animations = null;
        Animations = stored;
    }

    protected override void OnLoaded() => Normalize();
}
