/*
 * Listens to the depth group on its own object and, when an element's depth is set, gives that
 * element's touch area a priority based on its index. The subscription lasts only while the
 * component is enabled.
 */
using Engine;
using WendleTouch;
using WendleUtils;

namespace WendleApp;

/// <summary>Ranks the touch areas of a depth group by their place in it: the front-most element is asked first.</summary>
public sealed class DepthGroupTouchAreaPrioritizer : Behaviour
{
    public int BasePriority;

    DepthGroup? m_DepthGroup;
    /// <summary>
    /// Remembers that the lookup was made, even if it found nothing, so a group added later goes
    /// unnoticed.
    /// </summary>
    bool m_Looked;

    public DepthGroup? DepthGroup
    {
        get
        {
            if (!m_Looked)
            {
                m_DepthGroup = GetComponent<DepthGroup>();
                m_Looked = true;
            }
            return m_DepthGroup;
        }
    }

    protected override void OnEnable()
    {
        if (DepthGroup is { } group) group.OnSetElementDepth += UpdatePriority;
    }

    protected override void OnDisable()
    {
        if (DepthGroup is { } group) group.OnSetElementDepth -= UpdatePriority;
    }

    public void UpdatePriority(DepthGroup group, IDepthGroupElement element)
    {
        if (element is not Component component || component.GetComponent<TouchArea>() is not { } area) return;
        int index = -1;
        var elements = group.Elements;
        for (int i = 0; i < elements.Count; i++)
            if (ReferenceEquals(elements[i], element)) { index = i; break; }
        // Only the base is clamped: a base of 5000 with index 3 gives 1003.
        area.Priority = Math.Clamp(BasePriority, -1000, 1000) + index;
    }
}
