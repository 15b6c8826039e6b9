/*
 * Writes a base stretch plus the sum of its sine curves to a Stretchable on this object or above
 * it. The base is taken when the flicker is enabled, and each UpdateStretch starts from it again,
 * so offsets do not pile up from step to step.
 */
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Effects.Fire;

/// <summary>A flame's flicker: its stretch swings around a base by a sum of sines.</summary>
public class FireFlameStretch : Behaviour
{
    [Serialized] bool m_StartEnabled = true;
    [Serialized] Stretchable? m_Stretchable;
    [Serialized] float m_BaseStretchScale;
    [Serialized] bool m_IsStretchEnabled;
    [Serialized] bool m_FlipDirection;
    [Serialized] FireSineCurve[]? m_SineCurves;

    public int DriverPriority => 0;

    public bool StartEnabled { get => m_StartEnabled; set => m_StartEnabled = value; }

    public bool IsStretchEnabled => m_IsStretchEnabled;

    public float BaseStretchScale { get => m_BaseStretchScale; set => m_BaseStretchScale = value; }

    public Stretchable? Stretchable
    {
        get => m_Stretchable.Exists() ? m_Stretchable : m_Stretchable = GetComponentInParent<Stretchable>();
        set => m_Stretchable = value;
    }

    public FireSineCurve[] SineCurves => m_SineCurves ??= GetComponents<FireSineCurve>();

    protected override void OnEnable()
    {
        if (Stretchable != null) m_BaseStretchScale = Stretchable.StretchScale;
        // With StartEnabled off the base is still taken, but m_IsStretchEnabled keeps the value it
        // had.
        if (m_StartEnabled) EnableStretch(false);
    }

    public void EnableStretch(bool flipDirection)
    {
        // Takes the present StretchScale as the base, swing included: a stretch left at 1.2
        // becomes a base of 1.2 unless Reset has put the old one back first.
        if (Stretchable != null) m_BaseStretchScale = Stretchable.StretchScale;
        m_IsStretchEnabled = true;
        m_FlipDirection = flipDirection;
    }

    /// <summary>
    /// Leaves the last stretch in place; Reset returns it to the base.
    /// </summary>
    public void DisableStretch() => m_IsStretchEnabled = false;

    public void Reset()
    {
        if (Stretchable != null) Stretchable.StretchScale = m_BaseStretchScale;
    }

    public void UpdateStretch()
    {
        var stretchable = Stretchable;
        if (!m_IsStretchEnabled || stretchable == null) return;
        var sum = 0f;
        foreach (var curve in SineCurves)
        {
            if (!curve.Exists()) continue;
            // Read before advancing, so the first step shows the authored phase: amplitude 0.1 at
            // phase 0.25 adds 0.1.
            sum += curve.Evaluate();
            curve.Advance();
        }
        stretchable.StretchScale = m_BaseStretchScale + sum;
    }
}
