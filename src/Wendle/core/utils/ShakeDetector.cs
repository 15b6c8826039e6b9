using System.Numerics;
using Engine;

namespace WendleUtils;

/// <summary>
/// Raises <see cref="ShakeDetected"/> on every fixed step where the acceleration jumps away from its
/// low-pass filtered value by at least the allowance (squared, in g²). There is no hold-off.
/// </summary>
public class ShakeDetector : Behaviour
{
    [Serialized] float m_ShakeAllowance = 5f;

    public float LowPassFilterFactor;
    public Vector3 LowPassValue;

    public event Action<ShakeDetector>? ShakeDetected;

    /// <summary>The squared jump in g² that counts as a shake.</summary>
    public float ShakeAllowance
    {
        get => m_ShakeAllowance;
        set => m_ShakeAllowance = value;
    }

    /// <summary>The device's acceleration in g.</summary>
    protected virtual Vector3 Acceleration => Input.Acceleration;

    protected override void OnStart()
    {
        LowPassFilterFactor = 1f / 60f;
        LowPassValue = Acceleration;
    }

    protected override void OnFixedUpdate()
    {
        var a = Acceleration;
        LowPassValue = Vector3.Lerp(LowPassValue, a, Math.Clamp(LowPassFilterFactor, 0f, 1f));
        if ((a - LowPassValue).LengthSquared() >= m_ShakeAllowance) ShakeDetected?.Invoke(this);
    }
}
