using Engine;
using WendlePlayset.Core;
using WendlePlayset.Rigs;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;

namespace Dwellton.Content.Playset;

/// <summary>
/// Runs the yard once per frame, late in the frame, until the playset run loop replaces it: the springs and the
/// swing, then the rigs, then the spot and socket managers (whose drivers move the held, falling and floored pieces).
/// </summary>
public sealed class YardStepper : Behaviour
{
    RotationSpring[] m_RotationSprings = Array.Empty<RotationSpring>();
    StretchSpring[] m_StretchSprings = Array.Empty<StretchSpring>();
    ScaleSpring[] m_ScaleSprings = Array.Empty<ScaleSpring>();
    Pendulum[] m_Pendulums = Array.Empty<Pendulum>();

    protected override void OnStart()
    {
        // Springs of a rig are its part drivers' to step, once.
        m_RotationSprings = GetComponentsInChildren<RotationSpring>().Where(static s => !InRig(s)).ToArray();
        m_StretchSprings = GetComponentsInChildren<StretchSpring>().Where(static s => !InRig(s)).ToArray();
        m_ScaleSprings = GetComponentsInChildren<ScaleSpring>().Where(static s => !InRig(s)).ToArray();
        m_Pendulums = GetComponentsInChildren<Pendulum>();
    }

    static bool InRig(Component c) => c.GetComponentInParent<RigDriver>() != null;

    protected override void OnLateUpdate()
    {
        foreach (var s in m_RotationSprings) s.ApplySpring();
        foreach (var s in m_StretchSprings) s.ApplySpring();
        foreach (var s in m_ScaleSprings) s.ApplySpring();
        foreach (var p in m_Pendulums) p.ApplyPendulum();
        RigManager.Instance?.UpdateRigs();
        SpotManager.Instance?.UpdateDrivers();
        SocketManager.Instance?.UpdateDrivers();
    }
}
