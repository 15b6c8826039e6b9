/*
 * Drives several gait parts as one, and is itself a cycle, so compounds can nest. The first use
 * collects the cycles on the direct children together with the speed scale beside them. SetPhase
 * then passes on how far the phase moved, while SetBlend passes on the same value to each child
 * that can blend.
 */
using Engine;
using WendleUtils;

namespace WendlePlayset.Walking;

/// <summary>Feeds one phase change and one blend to the cycles on its direct children.</summary>
public class CompoundCycle : Behaviour, ICycle, IBlend
{
    [Serialized] float m_Phase;
    [Serialized] float m_PreviousPhase;
    [Serialized] bool m_IsBlendEnabled;
    [Serialized] float m_Blend;
    Dictionary<ICycle, CycleSpeedScale?>? m_Cycles;
    /// <summary>
    /// Holds the same cycles as m_Cycles, in child order, so that they are driven in a fixed
    /// sequence.
    /// </summary>
    List<ICycle>? m_Order;

    /// <summary>
    /// Switching this does not reach the children until the next SetBlend.
    /// </summary>
    public bool IsBlendEnabled { get => m_IsBlendEnabled; set => m_IsBlendEnabled = value; }

    public float Phase { get => m_Phase; set => SetPhase(value); }

    public float Blend { get => GetBlend(); set => SetBlend(value); }

    public float GetBlend() => m_IsBlendEnabled ? m_Blend : 1f;

    public IReadOnlyDictionary<ICycle, CycleSpeedScale?> Cycles
    {
        get
        {
            Build();
            return m_Cycles!;
        }
    }

    public float GetSpeedScale(ICycle cycle)
    {
        Build();
        return m_Cycles!.TryGetValue(cycle, out var scale) && scale.Exists() ? scale!.SpeedScale : 1f;
    }

    public void SetPhase(float value)
    {
        Build();
        float change = MathUtil.WrappedPeriodic(value - m_PreviousPhase, 1f);
        // Children get a change, not the phase itself, so each keeps its own starting offset and a
        // scaled child does not jump when the compound wraps. A change of 0.1 moves a child with
        // scale 2 by 0.2.
        foreach (var cycle in m_Order!) cycle.Phase = cycle.Phase + change * GetSpeedScale(cycle);
        m_Phase = m_PreviousPhase = CycleMath.Wrap01(value);
    }

    public void SetBlend(float value)
    {
        Build();
        m_Blend = CycleMath.Clamp01(value);
        float b = GetBlend();
        foreach (var cycle in m_Order!)
        {
            if (cycle is IBlend blend) blend.Blend = b;
        }
    }

    // Direct children only: a nested compound passes the change further down itself.
    void Build()
    {
        // The children are read once; cycles added later are not picked up.
        if (m_Cycles != null) return;
        m_Cycles = new Dictionary<ICycle, CycleSpeedScale?>();
        m_Order = new List<ICycle>();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            var scale = child.GetComponent<CycleSpeedScale>();
            foreach (var cycle in child.GetComponents<ICycle>())
            {
                if (m_Cycles.TryAdd(cycle, scale)) m_Order.Add(cycle);
            }
        }
    }
}
