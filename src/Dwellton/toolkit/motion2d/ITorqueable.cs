namespace Dwellton.Motion2D;

/// <summary>Anything that can be turned by a torque.</summary>
public interface ITorqueable
{
    void ApplyTorque(float torque);
}
