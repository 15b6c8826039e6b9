/*
 * Steps one part of a rig. While enabled it is registered with the nearest RigDriver above it,
 * whose pass calls UpdateDriver. That applies whichever springs exist and only then updates the
 * dock, so followers such as PartAnchor see the transform after the springs have acted on it.
 */
using Engine;
using WendlePlayset.Core;

namespace WendlePlayset.Rigs;

/// <summary>The standard part step: the part's rotation, scale and stretch springs, then its dock, which carries the parts anchored to it.</summary>
public class PartDriver : Behaviour, IPartDriver
{
    [Serialized] Component? m_Dock;
    [Serialized] RotationSpring? m_RotationSpring;
    [Serialized] ScaleSpring? m_ScaleSpring;
    [Serialized] StretchSpring? m_StretchSpring;
    [Serialized] int m_DriverPriority;
    RigDriver? m_RigDriver;
    bool m_DidSearchRotationSpring;
    bool m_DidSearchScaleSpring;
    bool m_DidSearchStretchSpring;

    public int DriverPriority
    {
        get => m_DriverPriority;
        // ChangePriority takes the driver out of the rig before writing the field and puts it back
        // afterwards if it is active, so the value does not change while the driver sits in the
        // ordered registry.
        set => PartDriverUtil.ChangePriority(this, this, RigDriver, ref m_DriverPriority, value);
    }

    public IDock? Dock
    {
        get => m_Dock as IDock;
        set => m_Dock = value as Component;
    }

#pragma warning disable CS0618 // the older dock stays readable for content made with it
    public PartDock? PartDock
    {
        get => m_Dock as PartDock;
        set => m_Dock = value;
    }
#pragma warning restore CS0618

    public RotationSpring? RotationSpring
    {
        get
        {
            // The flag limits the component search to one attempt, so a part without this spring
            // does not search again on every step. A spring added after a failed search must be
            // assigned through the setter. A destroyed spring can still be returned here, which is
            // why UpdateDriver tests Exists again.
            if (m_RotationSpring.Exists() || m_DidSearchRotationSpring) return m_RotationSpring;
            m_DidSearchRotationSpring = true;
            return m_RotationSpring = GetComponent<RotationSpring>();
        }
        set => m_RotationSpring = value;
    }

    public ScaleSpring? ScaleSpring
    {
        get
        {
            if (m_ScaleSpring.Exists() || m_DidSearchScaleSpring) return m_ScaleSpring;
            m_DidSearchScaleSpring = true;
            return m_ScaleSpring = GetComponent<ScaleSpring>();
        }
        set => m_ScaleSpring = value;
    }

    public StretchSpring? StretchSpring
    {
        get
        {
            if (m_StretchSpring.Exists() || m_DidSearchStretchSpring) return m_StretchSpring;
            m_DidSearchStretchSpring = true;
            return m_StretchSpring = GetComponent<StretchSpring>();
        }
        set => m_StretchSpring = value;
    }

    public RigDriver? RigDriver => PartDriverUtil.FindRigDriver(this, ref m_RigDriver);

    public void UpdateDriver()
    {
        var rotation = RotationSpring;
        if (rotation.Exists()) rotation!.ApplySpring();
        var scale = ScaleSpring;
        if (scale.Exists()) scale!.ApplySpring();
        var stretch = StretchSpring;
        if (stretch.Exists()) stretch!.ApplySpring();
        var dock = Dock;
        // The cast through IDock bypasses the engine's lifetime check, so the dock is tested as a
        // Component before it is used.
        if (dock != null && ((Component)dock).Exists()) dock.UpdateDock();
    }

    public void RegisterWithRigDriver(RigDriver? driver) => driver?.Add(this);

    public void DeregisterFromRigDriver(RigDriver? driver) => driver?.Remove(this);

    protected override void OnEnable() => RegisterWithRigDriver(RigDriver);

    protected override void OnDisable() => DeregisterFromRigDriver(RigDriver);
}
