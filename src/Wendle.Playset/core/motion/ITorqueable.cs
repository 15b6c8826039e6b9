namespace WendlePlayset.Core;

/// <summary>Takes a twist, in radians per frame times mass.</summary>
public interface ITorqueable
{
    void ApplyTorque(float torque);
}
