/*
 * Runs one wing as a step of its rig's pass. Enabling registers it with the nearest RigDriver
 * above, and UpdateDriver then advances the flapper and applies the spring. Either component may
 * be absent, in which case its half is skipped.
 */
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Rigs.Bird;

/// <summary>A wing's part step: the flap, then its rotation spring, which softens the stroke.</summary>
public class BirdWingDriver : Behaviour, IPartDriver
{
    [Serialized] BirdWingFlapper? m_Flapper;
    [Serialized] RotationSpring? m_Spring;
    [Serialized] int m_DriverPriority;
    RigDriver? m_RigDriver;

    public int DriverPriority
    {
        get => m_DriverPriority;
        set => PartDriverUtil.ChangePriority(this, this, RigDriver, ref m_DriverPriority, value);
    }

    public BirdWingFlapper? Flapper => m_Flapper.Exists() ? m_Flapper : m_Flapper = GetComponent<BirdWingFlapper>();

    public RotationSpring? Spring => m_Spring.Exists() ? m_Spring : m_Spring = GetComponent<RotationSpring>();

    public RigDriver? RigDriver => PartDriverUtil.FindRigDriver(this, ref m_RigDriver);

    public void UpdateDriver()
    {
        // The flapper writes the arm's angle for this pass, so it has to run before the spring is
        // applied.
        Flapper?.UpdateFlapper();
        Spring?.ApplySpring();
    }

    public void RegisterWithRigDriver(RigDriver? driver) => driver?.Add(this);

    public void DeregisterFromRigDriver(RigDriver? driver) => driver?.Remove(this);

    protected override void OnEnable() => RegisterWithRigDriver(RigDriver);

    protected override void OnDisable() => DeregisterFromRigDriver(RigDriver);
}
