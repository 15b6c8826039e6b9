/*
 * Measures the straight-line distance between the two transforms' positions afresh at each read of
 * IsActive and compares it with the limit, keeping no state between reads.
 */
using System.Numerics;
using Engine;

namespace Dwellton.FSM;

/// <summary>Compares the distance between two objects (in all three axes) with a limit.</summary>
public class SF_Distance : StateFlag
{
    [Serialized] Transform? m_Target;
    [Serialized] Transform? m_From;
    [Serialized] float m_Distance = 0.1f;
    [Serialized] DistanceConditionType m_DistanceCondition = DistanceConditionType.LessThan;

    public Transform? Target { get => Lookup.Alive(m_Target); set => m_Target = value; }
    public Transform? From { get => Lookup.Alive(m_From); set => m_From = value; }
    public float Distance { get => m_Distance; set => m_Distance = value; }
    public DistanceConditionType DistanceCondition { get => m_DistanceCondition; set => m_DistanceCondition = value; }

    public override bool IsActive
    {
        get
        {
            // A missing end gives false under either condition, so MoreThan does not hold for an
            // absent target.
            if (Target is not { } target || From is not { } from) return false;
            float d = Vector3.Distance(target.Position, from.Position);
            // Both comparisons are strict: with a limit of 2, a distance of exactly 2 satisfies
            // neither LessThan nor MoreThan.
            return m_DistanceCondition switch
            {
                DistanceConditionType.LessThan => d < m_Distance,
                DistanceConditionType.MoreThan => d > m_Distance,
                _ => false,
            };
        }
    }
}
