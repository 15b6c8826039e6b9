/*
 * OnEnable takes the target's present z angle as the start, and each Run updates the velocity,
 * adds it to the angle and writes the angle back. No time step enters the sum, so the speed of the
 * motion depends on how often Run is called.
 */
using System.Numerics;
using Engine;

namespace Dwellton.FSM;

/// <summary>Springs an object's z angle toward <see cref="GoToRotation"/> (upright unless set), one step per run.</summary>
public class SA_RotateUpToVector : StateAction
{
    [Serialized] Transform? m_TargetTransform;
    [Serialized] float m_Damper = 0.1f;
    [Serialized] float m_ForceStrength = 0.2f;
    [Serialized] float m_Ease = 3f;

    public Transform? TargetTransform { get => Lookup.Alive(m_TargetTransform); set => m_TargetTransform = value; }
    public float Ease { get => m_Ease; set => m_Ease = value; }
    public float Damper { get => m_Damper; set => m_Damper = value; }
    public float ForceStrength { get => m_ForceStrength; set => m_ForceStrength = Math.Clamp(value, 0f, 1f); }
    public float CurrentRotation { get; set; }
    public float GoToRotation { get; set; }
    public float Velocity { get; set; }

    protected override void OnEnable()
    {
        if (TargetTransform is not { } target) return;
        float z = target.EulerAngles.Z;
        // Angles above 180 become negative, so the spring goes the short way to upright: 350
        // starts as -10.
        CurrentRotation = z > 180f ? z - 360f : z;
    }

    public override void Run()
    {
        if (TargetTransform is not { } target) return;
        // With the defaults, from 10 at rest toward 0, the first run gives velocity -2 and angle
        // 8, the second -3.4 and 4.6.
        Velocity = m_ForceStrength * (GoToRotation - CurrentRotation) + Velocity * (1f - m_Damper);
        CurrentRotation += Velocity;
        target.EulerAngles = new Vector3(0f, 0f, CurrentRotation);
    }
}
