using Dwellton.Puppet;
using Engine;
using WendleTouch;

namespace Dwellton.FSM.Puppet;

/// <summary>Holds while this object's touch area overlaps a character.</summary>
public class SF_IsOverPuppet : StateFlag
{
    [Serialized] bool m_Invert;
    TouchArea? m_TouchArea;

    public bool Invert { get => m_Invert; set => m_Invert = value; }

    /// <summary>The touch area on this object or above it, searched for at each use until found.</summary>
    public TouchArea? TouchArea => m_TouchArea.Exists() ? m_TouchArea : m_TouchArea = GetComponentInParent<TouchArea>(includeInactive: true);

    public override bool IsActive
    {
        get
        {
            var area = TouchArea;
            if (area == null || PuppetRegistry.Instance == null) return m_Invert;
            return PuppetUtil.GetPuppet(area.Bounds) != null ? !m_Invert : m_Invert;
        }
    }
}
