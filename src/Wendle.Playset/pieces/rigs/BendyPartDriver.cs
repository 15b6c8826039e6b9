/*
 * Runs one bendy part of a rig as a step of its rig driver. Enabling adds the part to the driver
 * and disabling removes it. On each UpdateDriver call the springs move first, the mesh then takes
 * its bend and scale from the arm and stretchable they act on, and the dock is updated last. The
 * springs are either set or looked up once on this object.
 */
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Effects.Bendy;

namespace WendlePlayset.Rigs;

/// <summary>A bendy part's step: its springs, then the mesh bent by the arm's angle and scaled with its stretch, then its dock.</summary>
public class BendyPartDriver : Behaviour, IPartDriver
{
    [Serialized] BendyDock? m_BendyDock;
    [Serialized] BendyMesh? m_BendyMesh;
    [Serialized] RotationSpring? m_RotationSpring;
    [Serialized] StretchSpring? m_StretchSpring;
    [Serialized] int m_DriverPriority;
    RigDriver? m_RigDriver;
    /// <summary>
    /// Records that the search was made, so a part that has no such spring does not repeat the
    /// component lookup on every update.
    /// </summary>
    bool m_DidSearchRotationSpring;
    bool m_DidSearchStretchSpring;

    public BendyDock? BendyDock { get => m_BendyDock; set => m_BendyDock = value; }
    public BendyMesh? BendyMesh { get => m_BendyMesh; set => m_BendyMesh = value; }

    /// <summary>Searched for on this object once, when not set.</summary>
    public RotationSpring? RotationSpring
    {
        get
        {
            // After one search the getter relies on what was found or set: if that is missing or
            // gone it gives null, until a spring is set.
            if (!m_RotationSpring.Exists() && !m_DidSearchRotationSpring)
            {
                m_DidSearchRotationSpring = true;
                m_RotationSpring = GetComponent<RotationSpring>();
            }
            return m_RotationSpring.Exists() ? m_RotationSpring : null;
        }
        set => m_RotationSpring = value;
    }

    public StretchSpring? StretchSpring
    {
        get
        {
            if (!m_StretchSpring.Exists() && !m_DidSearchStretchSpring)
            {
                m_DidSearchStretchSpring = true;
                m_StretchSpring = GetComponent<StretchSpring>();
            }
            return m_StretchSpring.Exists() ? m_StretchSpring : null;
        }
        set => m_StretchSpring = value;
    }

    public int DriverPriority
    {
        get => m_DriverPriority;
        // Limited to -10..10, so 25 becomes 10. The change goes through PartDriverUtil together
        // with the rig driver because the priority decides when this step runs among the others.
        set => PartDriverUtil.ChangePriority(this, this, RigDriver, ref m_DriverPriority, Math.Clamp(value, -10, 10));
    }

    public RigDriver? RigDriver => PartDriverUtil.FindRigDriver(this, ref m_RigDriver);

    public void UpdateDriver()
    {
        var rotation = RotationSpring;
        var stretch = StretchSpring;
        // Both springs must be applied before the mesh is updated, or it would show the angle and
        // stretch of the previous step.
        rotation?.ApplySpring();
        stretch?.ApplySpring();
        UpdateBendyMesh(m_BendyMesh, rotation, stretch);
        // Last, so that whatever follows the dock reacts to this step's pose.
        if (m_BendyDock.Exists()) m_BendyDock!.UpdateDock();
    }

    /// <summary>Bend = degrees per unit of length; an arm of length 0 keeps its last bend rather than an infinite one.</summary>
    public static void UpdateBendyMesh(BendyMesh? bendyMesh, RotationSpring? rotationSpring, StretchSpring? stretchSpring)
    {
        if (!bendyMesh.Exists()) return;
        var stretchable = stretchSpring.Exists() ? stretchSpring!.Stretchable : null;
        // Without a stretchable the mesh keeps the scale it has.
        if (stretchable.Exists()) bendyMesh!.Transform.LocalScale = stretchable!.Transform.LocalScale;
        var arm = rotationSpring.Exists() ? rotationSpring!.Rotatable : null;
        // An arm at 30 degrees with length 2 gives a bend of 15.
        if (arm.Exists() && arm!.Length != 0f) bendyMesh!.BendAmount = arm.Degrees / arm.Length;
    }

    /// <summary>
    /// A part with no rig driver is simply not registered.
    /// </summary>
    public void RegisterWithRigDriver(RigDriver? driver) => driver?.Add(this);

    public void DeregisterFromRigDriver(RigDriver? driver) => driver?.Remove(this);

    protected override void OnEnable() => RegisterWithRigDriver(RigDriver);

    protected override void OnDisable() => DeregisterFromRigDriver(RigDriver);
}
