/*
 * Sets the rest angle of an ankle's RotationSpring from the knee's turn and the foot's height
 * above the floor. Enabling the component registers it with RigDriver and disabling it deregisters
 * it; UpdateDriver is the step that does the work. It measures the height through FloorManager,
 * then has CalculateRestAngle blend between a flat foot and a pointed one. Angles are in degrees,
 * and only the spring's target is written here, not the ankle's transform.
 */
using System.Numerics;
using Engine;
using Dwellton.Motion2D;
using Dwellton.Puppet.Flooring;

namespace Dwellton.Puppet;

/// <summary>Tilts an ankle to the floor: the knee's turn reversed on the floor, pointed as the foot rises.</summary>
public class AnklePoser : Behaviour, IPuppetDriver
{
    [Serialized] RotationSpring? m_RotationSpring;
    [Serialized] Rotatable? m_KneeRotatable;
    [Serialized] Transform? m_FootLevel;
    [Serialized] Vector2 m_HeightRange = new(0.1f, 0.4f);
    [Serialized] float m_MaxAngle = 30f;
    [Serialized] float m_PenetrationAllowance = 0.1f;
    [Serialized] int m_DriverPriority;
    FloorManager? m_FloorManager;

    public RotationSpring? RotationSpring { get => m_RotationSpring; set => m_RotationSpring = value; }
    public Rotatable? KneeRotatable { get => m_KneeRotatable; set => m_KneeRotatable = value; }
    public Transform? FootLevel { get => m_FootLevel; set => m_FootLevel = value; }

    public Vector2 HeightRange
    {
        get => m_HeightRange;
        set => m_HeightRange = new Vector2(Math.Clamp(value.X, 0f, 1f), Math.Clamp(value.Y, 0f, 1f));
    }

    public float MaxAngle { get => m_MaxAngle; set => m_MaxAngle = Math.Clamp(value, 0f, 90f); }
    public float PenetrationAllowance { get => m_PenetrationAllowance; set => m_PenetrationAllowance = Math.Clamp(value, 0f, 1f); }
    public int DriverPriority { get => m_DriverPriority; set => m_DriverPriority = Math.Clamp(value, -100, 100); }

    /// <summary>
    /// A manager among the parents is preferred to the global current one, and the result is kept
    /// until it stops existing.
    /// </summary>
    public FloorManager? FloorManager
        => m_FloorManager.Exists() ? m_FloorManager : m_FloorManager = GetComponentInParent<FloorManager>(includeInactive: true) ?? FloorManager.Current;

    public Vector2 Position
    {
        get => new(Transform.Position.X, Transform.Position.Y);
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    public Vector2 FootPosition => m_FootLevel.Exists() ? new Vector2(m_FootLevel.Position.X, m_FootLevel.Position.Y) : Position;

    public float FloorY
    {
        get
        {
            var manager = FloorManager;
            if (manager == null) return 0f;
            var foot = FootPosition;
            // The probe starts above the foot, so a slightly sunken foot still looks from the
            // upper side: with the foot at -0.05 and an allowance of 0.1, it starts at 0.05 over a
            // floor at 0.
            var point = manager.GetFloorAt(new Vector2(foot.X, foot.Y + m_PenetrationAllowance));
            // Where no floor is found, height is measured from 0.
            return point.Floor != null ? point.Position.Y : 0f;
        }
    }

    public float HeightAboveFloor => FootPosition.Y - FloorY;

    public void UpdateDriver()
    {
        if (!m_RotationSpring.Exists() || m_RotationSpring.Rotatable == null || !m_KneeRotatable.Exists()) return;
        // The knee angle is wrapped first because its sign chooses which way the foot points.
        m_RotationSpring.RestAngle = CalculateRestAngle(HeightAboveFloor, Kit.WrapAngle(m_KneeRotatable.Transform.EulerAngles.Z), m_HeightRange, m_MaxAngle);
    }

    /// <summary>The ankle angle before the spring's own clamp.</summary>
    public static float CalculateRestAngle(float height, float kneeDegrees, Vector2 heightRange, float maxAngle)
    {
        // Equal ends would divide by zero; they give 0 instead, which leaves the foot flat at any
        // height.
        float t = heightRange.X == heightRange.Y ? 0f : Math.Clamp((height - heightRange.X) / (heightRange.Y - heightRange.X), 0f, 1f);
        float sign = kneeDegrees >= 0f ? 1f : -1f;
        // With the knee at 20, a range of 0.1 to 0.4 and a maximum of 30, height 0.1 gives -20,
        // 0.25 gives -25, and 0.4 or more gives -30. A knee at -20 mirrors these values.
        return -kneeDegrees + (-sign * maxAngle + kneeDegrees) * t;
    }

    public void Register() => RigDriver.Register(this);

    public void Deregister() => RigDriver.Deregister(this);

    protected override void OnEnable() => Register();

    protected override void OnDisable() => Deregister();
}
