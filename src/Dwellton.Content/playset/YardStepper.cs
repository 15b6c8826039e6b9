/*
 * Steps the springs and pendulums found under its object, but only while it is registered with the
 * spot manager, which happens on enable and ends on disable. The lists are filled once at start
 * and are empty until then, so an earlier step does nothing.
 */
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Spots;

namespace Dwellton.Content.Playset;

/// <summary>The yard's props as one spot driver: its springs and the swing, stepped once a frame in the playset loop's spot pass.</summary>
public sealed class YardStepper : Behaviour, ISpotDriver
{
    RotationSpring[] m_RotationSprings = Array.Empty<RotationSpring>();
    StretchSpring[] m_StretchSprings = Array.Empty<StretchSpring>();
    ScaleSpring[] m_ScaleSprings = Array.Empty<ScaleSpring>();
    Pendulum[] m_Pendulums = Array.Empty<Pendulum>();
    /// <summary>
    /// Remembers the manager that was joined, so disabling leaves that same one even if the current
    /// instance has changed.
    /// </summary>
    SpotManager? m_Registered;

    public int DriverPriority => 10;

    protected override void OnEnable()
    {
        m_Registered = SpotManager.Instance;
        m_Registered?.AddDriver(this);
    }

    protected override void OnDisable()
    {
        if (m_Registered.Exists()) m_Registered!.RemoveDriver(this);
        m_Registered = null;
    }

    protected override void OnStart()
    {
        // Parts added under this object after start are not picked up.
        m_RotationSprings = GetComponentsInChildren<RotationSpring>();
        m_StretchSprings = GetComponentsInChildren<StretchSpring>();
        m_ScaleSprings = GetComponentsInChildren<ScaleSpring>();
        m_Pendulums = GetComponentsInChildren<Pendulum>();
    }

    public void UpdateDriver()
    {
        foreach (var s in m_RotationSprings) s.ApplySpring();
        foreach (var s in m_StretchSprings) s.ApplySpring();
        foreach (var s in m_ScaleSprings) s.ApplySpring();
        foreach (var p in m_Pendulums) p.ApplyPendulum();
    }
}
